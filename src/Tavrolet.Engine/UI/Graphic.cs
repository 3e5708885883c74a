using System.Numerics;

namespace Tavrolet.Engine;

/// <summary>Something the renderer draws in its object's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Blocks and receives pointer hits.</summary>
    public bool raycastTarget;

    public Vector2 Size => gameObject.Size * gameObject.Scale;

    public bool Contains(Vector2 point)
    {
        var p = gameObject.Position;
        var half = Size * 0.5f;
        return point.X >= p.X - half.X && point.X <= p.X + half.X && point.Y >= p.Y - half.Y && point.Y <= p.Y + half.Y;
    }
}

/// <summary>A textured rectangle (UI panel, button face, icon).</summary>
public sealed class Image : Graphic
{
    public Texture? texture;
    public DrawMode drawMode;

    /// <summary>Nine-slice border in texture pixels.</summary>
    public int sliceBorder;

    /// <summary>How large the slice border is drawn, as a factor of its pixel size.</summary>
    public float sliceScale = 1f;
}

/// <summary>A texture shown through a UV rectangle (x, y, width, height in texture widths); repeats outside 0..1.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public UvRect uvRect = new(0, 0, 1, 1);
}

public readonly record struct UvRect(float x, float y, float width, float height);

/// <summary>A world sprite; its bounds are its object's rectangle.</summary>
public sealed class SpriteRenderer : Graphic
{
    public Texture? sprite;
    public DrawMode drawMode;
    public bool flipX, flipY;
    public float rotationDegrees;

    public Bounds bounds
    {
        get
        {
            var p = gameObject.Position;
            return new Bounds(new Vector2(p.X, p.Y), Size);
        }
    }
}

public readonly record struct Bounds(Vector2 center, Vector2 size);

/// <summary>Cycles textures on an image or sprite on the real clock.</summary>
public sealed class FrameAnimation : Component
{
    public Texture[] frames = [];
    public float framesPerSecond = 10f;
    public bool useRealTime = true;
    double _elapsed;

    protected internal override void Update()
    {
        if (frames.Length == 0) return;
        _elapsed += useRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int index = (int)(_elapsed * framesPerSecond) % frames.Length;
        var frame = frames[index];
        var sprite = gameObject.GetComponent<SpriteRenderer>();
        if (sprite != null) { sprite.sprite = frame; return; }
        var image = gameObject.GetComponent<Image>();
        if (image != null) image.texture = frame;
    }
}
