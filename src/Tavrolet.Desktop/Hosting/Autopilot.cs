using Tavrolet.Engine;
using Tavrolet.Fairness;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Flies the bird for benchmarks and checks (--autopilot): the fairness report's player who sees only what
/// is drawn, fed each frame with the drawn rectangles of the bird's and the pipes' sprites. It taps only
/// while the game clock runs and the bird is in play. Nothing here allocates per frame.
/// </summary>
public sealed class Autopilot(int seed)
{
    const float ScreenHalfWidth = 360;

    readonly DrawnSightPilot _player = new(seed);
    readonly List<DrawnPair> _pairs = new();
    GameObject? _bird, _pipes;
    SpriteRenderer? _birdSprite;

    /// <summary>True to tap on this frame.</summary>
    public bool Decide(Scene scene)
    {
        if (scene.Clock.TimeScale <= 0) return false;
        if (_bird == null || _bird.IsDestroyed)
        {
            _bird = scene.FindAny("Bird");
            _pipes = scene.FindAny("Canvas_Truba");
            _birdSprite = _bird?.GetComponent<SpriteRenderer>();
        }
        if (_bird == null || _pipes == null || _birdSprite == null || !_bird.activeInHierarchy || !_pipes.activeInHierarchy) return false;

        _pairs.Clear();
        var children = _pipes.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var pair = children[i];
            if (!pair.activeSelf || !TryDrawnPipe(pair, "Truba_Verh", out var upper) || !TryDrawnPipe(pair, "Truba_Niz", out var lower)) continue;
            var drawn = new DrawnPair(upper, lower);
            if (drawn.Left < ScreenHalfWidth && drawn.Right > -ScreenHalfWidth) _pairs.Add(drawn);
        }
        return _player.Decide((float)scene.Clock.Time, Drawn(_birdSprite), _pairs);
    }

    static DrawnRect Drawn(SpriteRenderer sprite)
    {
        var b = sprite.bounds;
        return DrawnRect.Around(b.center.X, b.center.Y, b.size.X, b.size.Y);
    }

    /// <summary>One pipe of a pair as drawn: every picture under it (the body and the cap).</summary>
    static bool TryDrawnPipe(GameObject pair, string tag, out DrawnRect drawn)
    {
        drawn = default;
        bool any = false;
        var pipes = pair.Children;
        for (int i = 0; i < pipes.Count; i++)
        {
            var pipe = pipes[i];
            if (!pipe.CompareTag(tag)) continue;
            if (pipe.GetComponent<SpriteRenderer>() is { } own) (drawn, any) = (any ? drawn.Union(Drawn(own)) : Drawn(own), true);
            var parts = pipe.Children;
            for (int j = 0; j < parts.Count; j++)
                if (parts[j].GetComponent<SpriteRenderer>() is { } sprite) (drawn, any) = (any ? drawn.Union(Drawn(sprite)) : Drawn(sprite), true);
        }
        return any;
    }
}
