namespace Tavrolet.Engine;

/// <summary>
/// What a routine yields to wait. Waits are immutable and reusable: the routine records when it began,
/// so one instance may be yielded again and again (no allocation per wait).
/// Yielding null waits for the next frame.
/// </summary>
public abstract class YieldInstruction
{
    protected internal abstract bool IsDone(GameClock clock, double beganGameTime, double beganRealTime);
}

/// <summary>
/// Work that finishes outside the frame loop (a reply over the network, say): a routine yields it and resumes
/// on the first frame after it completed. Completion may be set from any thread.
/// </summary>
public abstract class PendingOperation : YieldInstruction
{
    public abstract bool IsComplete { get; }

    protected internal sealed override bool IsDone(GameClock clock, double beganGameTime, double beganRealTime) => IsComplete;
}

public static class Wait
{
    public static YieldInstruction GameSeconds(float seconds) => new WaitGameSeconds(seconds);
    public static YieldInstruction RealSeconds(float seconds) => new WaitRealSeconds(seconds);
    public static YieldInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>Yield this (or null) to resume on the next frame.</summary>
    public static readonly YieldInstruction? NextFrame = null;
}

/// <summary>Ends on the first frame at which this many scaled seconds have passed; frozen while the time scale is 0.</summary>
public sealed class WaitGameSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    protected internal override bool IsDone(GameClock clock, double beganGameTime, double beganRealTime) =>
        clock.Time - beganGameTime + GameClock.Epsilon >= Seconds;
}

/// <summary>Ends on the first frame at which this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;

    protected internal override bool IsDone(GameClock clock, double beganGameTime, double beganRealTime) =>
        clock.RealTime - beganRealTime + GameClock.Epsilon >= Seconds;
}

/// <summary>Tested once per frame, from the frame after the wait began.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    protected internal override bool IsDone(GameClock clock, double beganGameTime, double beganRealTime) => condition();
}
