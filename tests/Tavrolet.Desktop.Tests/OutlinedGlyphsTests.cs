using Tavrolet.Desktop.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tavrolet.Desktop.Tests;

public sealed class OutlinedGlyphsTests
{
    const int Size = 11, Width = 2;

    /// <summary>A glyph of fully covered pixels (by default one, in the middle) in its padded bitmap.</summary>
    static byte[] Render(XnaColor fill, XnaColor outline, params (int X, int Y)[] covered)
    {
        var coverage = new byte[Size * Size];
        foreach (var (x, y) in covered.Length > 0 ? covered : [(5, 5)]) coverage[y * Size + x] = 255;
        var rgba = new byte[Size * Size * 4];
        OutlinedGlyphs.Render(coverage, rgba, Size, Size, Width, fill, outline);
        return rgba;
    }

    static (byte R, byte G, byte B, byte A) At(byte[] rgba, int x, int y)
    {
        int i = (y * Size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void The_glyph_keeps_its_fill_and_gets_the_outline_colour_at_the_outline_width_around_it()
    {
        var rgba = Render(new XnaColor(255, 220, 0, 255), new XnaColor(43, 35, 64, 255));

        Assert.Equal((255, 220, 0, 255), At(rgba, 5, 5));
        // The eight copies sit the outline width away, in the compass directions.
        foreach (var (x, y) in new[] { (3, 3), (5, 3), (7, 3), (3, 5), (7, 5), (3, 7), (5, 7), (7, 7) })
            Assert.Equal((43, 35, 64, 255), At(rgba, x, y));
        Assert.Equal((0, 0, 0, 0), At(rgba, 4, 5));
        Assert.Equal((0, 0, 0, 0), At(rgba, 0, 0));
    }

    [Fact]
    public void A_translucent_outline_is_premultiplied_and_builds_up_where_copies_overlap()
    {
        var rgba = Render(new XnaColor(255, 255, 255, 255), new XnaColor(0, 0, 255, 128), (5, 5), (7, 5));

        // One copy: half covered, colour premultiplied.
        var single = At(rgba, 3, 5);
        Assert.Equal(0, single.R);
        Assert.InRange(single.A, 127, 129);
        Assert.InRange(single.B, 127, 129);
        // Two copies over each other (above the left pixel, up-left of the right one): 1 - (1 - 0.5)^2.
        var both = At(rgba, 5, 3);
        Assert.InRange(both.A, 190, 193);
        // Where the glyph is, the fill covers the outline.
        Assert.Equal((255, 255, 255, 255), At(rgba, 7, 5));
    }

    [Fact]
    public void A_faded_fill_lets_a_solid_outline_show_through_so_the_caption_reads_in_the_outline_colour()
    {
        // A caption faded to alpha 20 over a solid grey outline, as an unusable button shows it.
        var fill = new XnaColor(86, 255, 0, 20);
        var outline = new XnaColor(95, 91, 115, 255);
        var rgba = Render(fill, outline, (5, 5), (7, 5));

        // The right pixel is glyph and lies under the left pixel's outline: mostly outline, fully opaque.
        var inside = At(rgba, 7, 5);
        Assert.Equal(255, inside.A);
        Assert.InRange(inside.R, 90, 95);
        Assert.InRange(inside.B, 105, 115);
        // A lone glyph pixel, with no outline under it, keeps only the faded fill.
        Assert.InRange(At(Render(fill, outline), 5, 5).A, 19, 21);
    }
}
