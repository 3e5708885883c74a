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
