using System.Diagnostics;

namespace Tavrolet.GameServer.Observability;

/// <summary>
/// An error that comes back on every request (a full disk refuses every write) is logged once per
/// <paramref name="interval"/> with the count of those left out, not with a stack trace each time.
/// </summary>
public sealed class RepeatedErrors(TimeSpan interval)
{
    readonly Lock _gate = new();
    string? _last;
    long _loggedAt;
    long _leftOut;

    /// <summary>True when <paramref name="error"/> is to be logged now; <paramref name="leftOut"/> counts the like ones that were not since.</summary>
    public bool ShouldLog(Exception error, out long leftOut)
    {
        var key = error.GetType().FullName + ": " + error.Message;
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            leftOut = 0;
            if (key == _last && Stopwatch.GetElapsedTime(_loggedAt, now) < interval)
            {
                _leftOut++;
                return false;
            }
            if (key == _last) leftOut = _leftOut;
            (_last, _loggedAt, _leftOut) = (key, now, 0);
            return true;
        }
    }
}
