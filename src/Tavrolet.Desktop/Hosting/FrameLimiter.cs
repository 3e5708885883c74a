using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Holds the loop to a target frame rate without vsync. It sleeps through the wait (microsecond sleeps
/// on Linux and macOS; on Windows millisecond sleeps, yielding only for the last sliver), so 900 frames
/// a second does not keep a core busy waiting. A frame that ran late does not make the next
/// ones hurry to catch up, unless a catch-up is asked for: frames that each stand for a fixed step of
/// game time then run without a wait until they are back on time (up to that much late), so the run
/// keeps to real time across the slow frames that draw.
/// </summary>
public sealed partial class FrameLimiter
{
    const double SpinSeconds = 0.0002;
    readonly Stopwatch _watch = Stopwatch.StartNew();
    readonly bool _microSleep = !OperatingSystem.IsWindows();
    double _nextFrame;

    /// <summary>
    /// Waits until the next frame is due at <paramref name="framesPerSecond"/> (0 or less: no limit); frames up to
    /// <paramref name="catchUpSeconds"/> late are run at once to get back on time.
    /// </summary>
    public void Wait(double framesPerSecond, double catchUpSeconds = 0)
    {
        double now = _watch.Elapsed.TotalSeconds;
        if (framesPerSecond <= 0)
        {
            _nextFrame = now;
            return;
        }
        double period = 1.0 / framesPerSecond;
        if (_nextFrame == 0 || now - _nextFrame > Math.Max(period, catchUpSeconds)) _nextFrame = now;
        double due = _nextFrame;
        _nextFrame += period;

        while (true)
        {
            double left = due - _watch.Elapsed.TotalSeconds;
            if (left <= 0) return;
            // Microsecond sleeps wake a few tens of microseconds late at worst: close enough for the whole wait.
            if (_microSleep) MicroSleep((uint)Math.Max(1, left * 1_000_000));
            else if (left > SpinSeconds && left > 0.002) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    static void MicroSleep(uint microseconds)
    {
        if (microseconds == 0) return;
        try { usleep(microseconds); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Thread.Sleep(0); }
    }

    [LibraryImport("libc", EntryPoint = "usleep")]
    private static partial int usleep(uint microseconds);
}
