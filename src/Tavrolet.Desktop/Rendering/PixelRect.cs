namespace Tavrolet.Desktop.Rendering;

/// <summary>An axis-aligned rectangle in canvas pixels (y down), for telling what can be seen.</summary>
public readonly record struct PixelRect(float Left, float Top, float Right, float Bottom)
{
    public static readonly PixelRect Canvas = new(0, 0, CanvasTransform.CanvasWidth, CanvasTransform.CanvasHeight);

    public static PixelRect FromEdges(float left, float top, float right, float bottom) => new(left, top, right, bottom);

    /// <summary>The rectangle of <paramref name="size"/> around <paramref name="centre"/>, turned by <paramref name="radians"/>.</summary>
    public static PixelRect Around(Microsoft.Xna.Framework.Vector2 centre, Microsoft.Xna.Framework.Vector2 size, float radians)
    {
        float hw = MathF.Abs(size.X) * 0.5f, hh = MathF.Abs(size.Y) * 0.5f;
        if (radians != 0)
        {
            float c = MathF.Abs(MathF.Cos(radians)), s = MathF.Abs(MathF.Sin(radians));
            (hw, hh) = (hw * c + hh * s, hw * s + hh * c);
        }
        return new PixelRect(centre.X - hw, centre.Y - hh, centre.X + hw, centre.Y + hh);
    }

    /// <summary>True when the two share more than an edge.</summary>
    public bool Intersects(in PixelRect other) =>
        Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;
}
