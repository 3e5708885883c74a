using System.Globalization;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// How long a tap waits to be seen: from the step that read it to the end of the first present after it.
/// Taps read before that present count once, from the earliest, as a player sees them.
/// </summary>
public sealed class TapLatency
{
    readonly List<double> _waits = new();
    double? _pending;

    public int Count => _waits.Count;

    /// <summary>A step that read a tap, at <paramref name="at"/> seconds.</summary>
    public void Tapped(double at) => _pending ??= at;

    /// <summary>A picture presented at <paramref name="at"/> seconds.</summary>
    public void Presented(double at)
    {
        if (_pending is not double tap) return;
        _waits.Add(at - tap);
        _pending = null;
    }

    /// <summary>The wait in milliseconds at quantile <paramref name="q"/> (0 to 1); 0 when no tap was shown.</summary>
    public double Quantile(double q)
    {
        if (_waits.Count == 0) return 0;
        var sorted = _waits.Order().ToArray();
        return sorted[(int)Math.Round(q * (sorted.Length - 1))] * 1000;
    }

    public string Report() => _waits.Count == 0 ? "no tap shown" : string.Create(CultureInfo.InvariantCulture,
        $"{_waits.Count} taps shown, tap to present median {Quantile(0.5):0.0} ms, 95th percentile {Quantile(0.95):0.0} ms, most {Quantile(1):0.0} ms");
}
