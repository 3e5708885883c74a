using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Bobs its object up and down around where the screen put it, on real time, so a title bird breathes
/// while the game clock is stopped.
/// </summary>
public sealed class Bob : Component
{
    public float amplitude = 10;
    public float periodSeconds = 2.4f;
    float _baseY;

    protected override void Awake() => _baseY = gameObject.LocalPosition.Y;

    protected override void Update()
    {
        var p = gameObject.LocalPosition;
        p.Y = _baseY + amplitude * MathF.Sin((float)(Time.RealTime * (2 * Math.PI / periodSeconds)));
        gameObject.LocalPosition = p;
    }
}

/// <summary>Slides a tiling picture sideways on real time: the clouds of a menu screen drift by.</summary>
public sealed class Drift : Component
{
    public RawImage? image;
    /// <summary>Picture widths per second.</summary>
    public float speed = 0.008f;

    protected override void Update()
    {
        if (image == null) return;
        float x = (float)(Time.RealTime * speed % 1.0);
        image.uvRect = image.uvRect with { x = x };
    }
}

/// <summary>
/// Slides its object to and fro along its parent's width on real time: a wait whose length nobody
/// knows (a reply from the server) shows that something is under way.
/// </summary>
public sealed class SlidingBar : Component
{
    public float periodSeconds = 1.4f;

    protected override void Update()
    {
        var parent = gameObject.Parent;
        if (parent == null) return;
        float room = (parent.Size.X - gameObject.Size.X) / 2;
        // Eased there and back, so it slows at each end.
        float phase = (float)(Time.RealTime * (2 * Math.PI / periodSeconds));
        var p = gameObject.LocalPosition;
        p.X = -room * MathF.Cos(phase);
        gameObject.LocalPosition = p;
    }
}
