namespace Tavrolet.AssetGen.Raster;

/// <summary>Cartoon drawing idioms built from fills: outlined shapes, soft shadows, glossy highlights.</summary>
public static class DrawExtensions
{
    /// <summary>Dark outline of the given width outside the shape, then the shape itself.</summary>
    public static void Outlined(this Canvas c, Shape shape, Paint fill, Col outline, float width)
    {
        c.Fill(shape.Grow(width), outline);
        c.Fill(shape, fill);
    }

    public static void Outlined(this Canvas c, Shape shape, Col fill, Col outline, float width) =>
        c.Outlined(shape, Paints.Solid(fill), outline, width);

    /// <summary>Soft shadow: the shape offset and feathered.</summary>
    public static void SoftShadow(this Canvas c, Shape shape, float dx, float dy, float softness, float alpha, Col? tint = null) =>
        c.Fill(shape.Move(dx, dy), tint ?? Col.Black, softness, alpha);

    /// <summary>Darkens the part of <paramref name="shape"/> away from the light (light from the top-left).</summary>
    public static void InnerShade(this Canvas c, Shape shape, float dx, float dy, Col shade, float alpha, float softness) =>
        c.Fill(shape - shape.Move(-dx, -dy), shade, softness, alpha);
}

public static class EraseExtensions
{
    /// <summary>Cuts a soft hole into what is drawn.</summary>
    public static void Erase(this Canvas c, Shape shape, float softness = 0) => c.Fill(shape, Col.White, softness, 1, Blend.Erase);
}
