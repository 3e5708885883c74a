using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;
using Tavrolet.Fairness;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Flies the bird for benchmarks and checks (--autopilot): the fairness report's player who sees only what
/// is drawn, when it is drawn. It looks at each picture the window presents (<see cref="Look"/>): the bird's
/// sprite where it is drawn, between its last two physics steps, and the pipes' sprites. What it decides
/// there is its tap on the next frame (<see cref="Decide"/>). The window steps many times per picture and
/// per physics step; a pilot fed every step would read the bird's speed from moves of nothing or of a whole
/// physics step in a fraction of one. It taps only while the game clock runs and the bird is in play.
/// Nothing here allocates per frame.
/// </summary>
public sealed class Autopilot(int seed)
{
    const float ScreenHalfWidth = 360;

    readonly DrawnSightPilot _player = new(seed);
    readonly List<DrawnPair> _pairs = new();
    GameObject? _bird, _pipes;
    SpriteRenderer? _birdSprite;
    Rigidbody2D? _body;
    bool _tapDue;

    /// <summary>True to tap on this frame: the pilot chose to at the last picture it looked at.</summary>
    public bool Decide(Scene scene)
    {
        bool tap = _tapDue && InPlay(scene);
        _tapDue = false;
        return tap;
    }

    /// <summary>A picture of <paramref name="scene"/> was drawn: the pilot looks at it.</summary>
    public void Look(Scene scene)
    {
        if (!InPlay(scene)) return;
        _pairs.Clear();
        var children = _pipes!.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var pair = children[i];
            if (!pair.activeSelf || !TryDrawnPipe(pair, "Truba_Verh", out var upper) || !TryDrawnPipe(pair, "Truba_Niz", out var lower)) continue;
            var drawn = new DrawnPair(upper, lower);
            if (drawn.Left < ScreenHalfWidth && drawn.Right > -ScreenHalfWidth) _pairs.Add(drawn);
        }
        var bird = Drawn(_birdSprite!);
        if (_body != null)
        {
            var offset = SceneRenderer.InterpolationOffset(_bird!, _body, Math.Clamp(scene.Physics.Interpolation, 0f, 1f), scene.Physics.FixedStep);
            bird = new DrawnRect(bird.Left + offset.X, bird.Bottom + offset.Y, bird.Right + offset.X, bird.Top + offset.Y);
        }
        _tapDue |= _player.Decide((float)scene.Clock.Time, bird, _pairs);
    }

    bool InPlay(Scene scene)
    {
        if (scene.Clock.TimeScale <= 0) return false;
        if (_bird == null || _bird.IsDestroyed)
        {
            _bird = scene.FindAny("Bird");
            _pipes = scene.FindAny("Canvas_Truba");
            _birdSprite = _bird?.GetComponent<SpriteRenderer>();
            _body = _bird?.GetComponent<Rigidbody2D>();
        }
        return _bird != null && _pipes != null && _birdSprite != null && _bird.activeInHierarchy && _pipes.activeInHierarchy;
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
