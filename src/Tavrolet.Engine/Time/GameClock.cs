using System.Diagnostics;

namespace Tavrolet.Engine;

/// <summary>Where the clock reads real time from: a stopwatch in the game, a manual source in tests.</summary>
public interface ITimeSource
{
    /// <summary>Seconds since an arbitrary start.</summary>
    double Now { get; }
}

public sealed class StopwatchTimeSource : ITimeSource
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>Advanced by hand; the headless harness steps it by a fixed amount per frame.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// The game clock: real time read once per frame, scaled time = real time × time scale.
/// A real frame longer than 1/3 s counts as 1/3 s, so a stall does not teleport the game.
/// </summary>
public sealed class GameClock
{
    public const double MaxFrameSeconds = 1.0 / 3.0;

    /// <summary>Tolerance for "has W seconds passed", so sums of fixed steps end waits on the expected frame.</summary>
    public const double Epsilon = 1e-6;

    readonly ITimeSource _source;
    double _lastReal;
    bool _started;

    public GameClock(ITimeSource source) => _source = source;

    /// <summary>0 stops physics, pipes, game-time waits; 1 runs them.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start (capped frames).</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = 900;

    /// <summary>Display sync: 0 or −1 means frames are not tied to the display refresh.</summary>
    public int VSyncCount { get; set; }

    internal void Advance()
    {
        double now = _source.Now;
        double real = _started ? now - _lastReal : 0;
        _started = true;
        _lastReal = now;
        if (real < 0) real = 0;
        if (real > MaxFrameSeconds) real = MaxFrameSeconds;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)(real * TimeScale);
        RealTime += real;
        Time += real * TimeScale;
        FrameCount++;
    }
}
