namespace Tavrolet.Fairness;

/// <summary>A rectangle as it is drawn, in canvas units (y up).</summary>
public readonly record struct DrawnRect(float Left, float Bottom, float Right, float Top)
{
    public float CenterY => (Bottom + Top) / 2;

    public static DrawnRect Around(float centerX, float centerY, float width, float height) =>
        new(centerX - width / 2, centerY - height / 2, centerX + width / 2, centerY + height / 2);

    public DrawnRect Union(DrawnRect o) =>
        new(MathF.Min(Left, o.Left), MathF.Min(Bottom, o.Bottom), MathF.Max(Right, o.Right), MathF.Max(Top, o.Top));
}

/// <summary>One pipe pair as drawn: the upper pipe and the lower pipe, each with its cap.</summary>
public readonly record struct DrawnPair(DrawnRect Upper, DrawnRect Lower)
{
    public float Left => MathF.Min(Upper.Left, Lower.Left);
    public float Right => MathF.Max(Upper.Right, Lower.Right);
    /// <summary>Middle of the open space between the two pipes.</summary>
    public float GapCenterY => (Upper.Bottom + Lower.Top) / 2;
}

/// <summary>
/// A player who knows only what is on the screen: the bird's picture and the pipes' pictures, seen
/// <see cref="Delay"/> late. The player aims at the middle of the next gap, a little off each time as
/// a hand does, taps at most six times a second, and turns to the gap after it once the drawn bird
/// is wholly past the drawn pipes. The bird's speed is what its picture's last two moves show.
/// Feed it every frame; it keeps what it saw, so a caller may reuse its lists.
/// </summary>
public sealed class DrawnSightPilot
{
    public const float LateSeconds = 0.150f;
    public const float SlowSeconds = 0.300f;
    public const float MinTapInterval = 1f / 6f;
    /// <summary>How far ahead the player judges the bird's fall from its speed.</summary>
    const float Lead = 0.10f;
    const float AimSpread = 25f;

    readonly Random _hand;
    readonly Queue<Seen> _seen = new();
    readonly Stack<Seen> _spare = new();
    float _lastTap = float.NegativeInfinity;
    float _aimGapY = float.NaN, _aimRight;
    float _aimError;
    /// <summary>The moment seen just before the one in view.</summary>
    Seen? _before;

    public DrawnSightPilot(int seed, float delay = LateSeconds)
    {
        _hand = new Random(seed);
        Delay = delay;
    }

    public float Delay { get; }

    /// <summary>What was on the screen at one moment: the bird, and the pairs (their gap and extent).</summary>
    sealed class Seen
    {
        public float Time;
        public DrawnRect Bird;
        public readonly List<DrawnPair> Pairs = new();
    }

    /// <summary>
    /// One frame: <paramref name="time"/> in seconds, the bird's drawn rectangle and the pipe pairs drawn on
    /// the screen now. True to tap in this frame.
    /// </summary>
    public bool Decide(float time, DrawnRect bird, IReadOnlyList<DrawnPair> pairs)
    {
        var seen = _spare.Count > 0 ? _spare.Pop() : new Seen();
        seen.Time = time;
        seen.Bird = bird;
        seen.Pairs.Clear();
        for (int i = 0; i < pairs.Count; i++) seen.Pairs.Add(pairs[i]);
        _seen.Enqueue(seen);

        // The latest moment at least the delay old, and the one before it for the bird's motion.
        const float slack = 1e-4f;
        while (_seen.Count > 1 && time - Second().Time >= Delay - slack)
        {
            if (_before != null) _spare.Push(_before);
            _before = _seen.Dequeue();
        }
        var late = _seen.Peek();
        if (_before == null || time - late.Time < Delay - slack) return false;

        if (time - _lastTap < MinTapInterval) return false;
        float birdY = late.Bird.CenterY;
        float speed = (birdY - _before.Bird.CenterY) / (late.Time - _before.Time);
        // With no pipe in view the player holds the height of the last gap (at first, the middle).
        if (NextGap(late) is { } gap)
        {
            if (!SamePair(gap)) _aimError = (float)(_hand.NextDouble() * 2 - 1) * AimSpread;
            _aimGapY = gap.GapCenterY;
            _aimRight = gap.Right;
        }
        float aim = float.IsNaN(_aimGapY) ? 0 : _aimGapY + _aimError;
        if (birdY + speed * Lead >= aim) return false;
        _lastTap = time;
        return true;
    }

    Seen Second()
    {
        using var e = _seen.GetEnumerator();
        e.MoveNext();
        e.MoveNext();
        return e.Current;
    }

    /// <summary>The pair the bird is not yet wholly past that comes first.</summary>
    static DrawnPair? NextGap(Seen seen)
    {
        DrawnPair? next = null;
        foreach (var p in seen.Pairs)
        {
            if (p.Right < seen.Bird.Left) continue;
            if (next is not { } n || p.Right < n.Right) next = p;
        }
        return next;
    }

    /// <summary>
    /// Whether <paramref name="gap"/> is the pair aimed at before: same gap height, and not further right
    /// than it was (pairs only move left, a few pixels a frame).
    /// </summary>
    bool SamePair(DrawnPair gap) =>
        MathF.Abs(gap.GapCenterY - _aimGapY) < 0.01f && gap.Right <= _aimRight + 0.01f && gap.Right > _aimRight - 40;
}
