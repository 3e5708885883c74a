namespace Tavrolet.Fairness;

/// <summary>Decides, once a frame, whether to tap.</summary>
public interface IPilot
{
    bool Decide(Sight now);
    /// <summary>Set when the pilot saw no way through the obstacles ahead.</summary>
    string? Stuck { get; }
}

/// <summary>
/// Sees everything on the field at once, reacts in the same frame, and searches every way of tapping
/// over the next second for a flight that touches nothing: the limit of what the arrangement of pipes
/// allows. Of the flights that get through, it keeps the one that ends nearest the middle of the gap.
/// </summary>
public sealed class FullKnowledgePilot : IPilot
{
    const int HorizonFrames = 120;
    /// <summary>Replan when the plan in hand has less than this left, so there is always a second ahead.</summary>
    const int ReplanFrames = 60;

    readonly FlightModel _model;
    readonly List<Obstacle> _near = new();
    readonly bool[] _plan = new bool[HorizonFrames];
    int _planLength;
    Sight _sight = null!;

    // The search: each frame's flights, one per (height, speed) cell, with the flight it came from.
    readonly List<Node>[] _layers = Enumerable.Range(0, HorizonFrames + 1).Select(_ => new List<Node>()).ToArray();
    readonly Dictionary<(int, int), int> _cells = new();
    readonly record struct Node(float Y, float Speed, int From, bool Tap);

    public FullKnowledgePilot(FlightRig rig) => _model = new FlightModel(rig, margin: 2f);

    public string? Stuck { get; private set; }

    public bool Decide(Sight now)
    {
        _sight = now;
        Stuck = null;
        KeepNear(now);
        if (_planLength > 0)
        {
            Array.Copy(_plan, 1, _plan, 0, HorizonFrames - 1);
            _planLength--;
        }
        // The plan in hand holds while nothing new came into reach and it still reaches far enough.
        if (_planLength >= ReplanFrames && Holds(_planLength)) return _plan[0];
        // Cells of a few pixels merge most flights; where that loses the one way through, finer cells look again.
        if (Search(3, 40) || Search(1, 10)) return _plan[0];
        // No way through: hold on as long as the best try lasts.
        Stuck = Describe();
        return _planLength > 0 ? _plan[0] : PreferTap(now.Bird.Y, now.BirdSpeed, 0);
    }

    void KeepNear(Sight now)
    {
        _near.Clear();
        float reach = HorizonFrames * FlightRig.FrameSeconds, x = now.Bird.X, r = _model.Radius;
        foreach (var o in now.Obstacles)
            if (o.RightAt(0) > x - r && o.LeftAt(reach) < x + r) _near.Add(o);
    }

    bool Holds(int frames)
    {
        float y = _sight.Bird.Y, v = _sight.BirdSpeed;
        for (int f = 0; f < frames; f++)
            if (!_model.Advance(ref y, ref v, _plan[f], _sight.Bird.X, f * FlightRig.FrameSeconds, _near)) return false;
        return true;
    }

    /// <summary>Breadth-first over tap or no tap each frame, flights in one cell merged.</summary>
    bool Search(float cellHeight, float cellSpeed)
    {
        foreach (var layer in _layers) layer.Clear();
        _layers[0].Add(new Node(_sight.Bird.Y, _sight.BirdSpeed, -1, false));
        int reached = 0;
        for (int f = 0; f < HorizonFrames; f++)
        {
            var from = _layers[f];
            var to = _layers[f + 1];
            _cells.Clear();
            float seconds = f * FlightRig.FrameSeconds;
            for (int i = 0; i < from.Count; i++)
                for (int t = 0; t < 2; t++)
                {
                    float y = from[i].Y, v = from[i].Speed;
                    if (!_model.Advance(ref y, ref v, t == 1, _sight.Bird.X, seconds, _near)) continue;
                    var cell = ((int)MathF.Round(y / cellHeight), (int)MathF.Round(v / cellSpeed));
                    if (_cells.ContainsKey(cell)) continue;
                    _cells[cell] = to.Count;
                    to.Add(new Node(y, v, i, t == 1));
                }
            if (to.Count == 0) break;
            reached = f + 1;
        }
        if (reached == 0) { _planLength = 0; return false; }

        // The flight that ends nearest the middle of the gap it is in (or heading for), moving slowest.
        var last = _layers[reached];
        float aim = NextGapY(_sight, reached * FlightRig.FrameSeconds) ?? 0;
        int best = 0;
        float bestScore = float.MaxValue;
        for (int i = 0; i < last.Count; i++)
        {
            float score = MathF.Abs(last[i].Y - aim) + 0.05f * MathF.Abs(last[i].Speed);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        for (int f = reached; f > 0; f--)
        {
            var node = _layers[f][best];
            _plan[f - 1] = node.Tap;
            best = node.From;
        }
        _planLength = reached;
        return reached == HorizonFrames;
    }
    /// <summary>Try the branch that heads for the middle of the next gap first: a flight with room to spare.</summary>
    bool PreferTap(float y, float v, float seconds)
    {
        float aim = NextGapY(_sight, seconds) ?? 0;
        // Where the bird would be at the top of its arc if it does not tap.
        return y + v * 0.12f < aim;
    }

    internal static float? NextGapY(Sight sight, float seconds)
    {
        float best = float.MaxValue;
        float? y = null;
        foreach (var g in sight.Gaps)
        {
            float right = g.XAt(seconds) + g.HalfWidth;
            if (right < sight.Bird.X - 40 || right >= best) continue;
            best = right;
            y = g.Center.Y;
        }
        return y;
    }

    string Describe()
    {
        float reach = _planLength * FlightRig.FrameSeconds;
        var near = _sight.Gaps
            .Where(g => g.XAt(0) - g.HalfWidth < _sight.Bird.X + 400 && g.XAt(reach) + g.HalfWidth > _sight.Bird.X - 80)
            .Select(g => g.Spawner).Distinct().Order();
        return string.Join("+", near);
    }
}

/// <summary>A player who sees only what is drawn (<see cref="DrawnSightPilot"/>), flying the rig.</summary>
public sealed class DrawnPlayer(int seed, float delay = DrawnSightPilot.LateSeconds) : IPilot
{
    readonly DrawnSightPilot _player = new(seed, delay);

    public string? Stuck => null;

    public bool Decide(Sight now) => _player.Decide(now.Time, now.DrawnBird, now.DrawnPairs);
}
