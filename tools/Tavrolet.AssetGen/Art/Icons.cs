/*
 * Builds a set of interface glyphs from simple shapes and saves each as its own sprite in the
 * icons folder. Generate lists name and shape pairs, with the longer shapes made by the helper
 * methods below, and passes each shape to Render for the shared look. Glyphs are plain outlines in
 * a 96×96 frame with no colour of their own, so a change in Render restyles the whole set. Within
 * a helper, the order of unions and subtractions matters, since a cut affects just the shape it is
 * applied to.
 */
using Tavrolet.AssetGen.Raster;
using static Tavrolet.AssetGen.Raster.V;

namespace Tavrolet.AssetGen.Art;

/// <summary>96×96 white glyphs with a soft dark rim and drop shadow, readable on any button colour.</summary>
public static class Icons
{
    /// <summary>
    /// Centre of the 96-pixel frame on both axes; mirrored parts are placed around it.
    /// </summary>
    private const float C = 48;

    public static void Generate(Output o)
    {
        var glyphs = new (string Name, Shape Glyph)[]
        {
            ("pause", Shape.RoundRect(26, 22, 16, 52, 5) | Shape.RoundRect(54, 22, 16, 52, 5)),
            ("play", Shape.Polygon(P(36, 26), P(36, 70), P(72, 48)).Grow(5)),
            ("menu", Shape.RoundRect(20, 24, 56, 11, 5.5f) | Shape.RoundRect(20, 42.5f, 56, 11, 5.5f) | Shape.RoundRect(20, 61, 56, 11, 5.5f)),
            ("sound_on", Speaker() | Shape.Arc(46, 48, 14, 7, -48, 48) | Shape.Arc(46, 48, 27, 7, -48, 48)),
            ("sound_off", Speaker() | Shape.Segment(58, 37, 78, 59, 4.5f) | Shape.Segment(78, 37, 58, 59, 4.5f)),
            ("lock", Lock()),
            ("check", Shape.Path(7.5f, P(22, 50), P(40, 67), P(74, 30))),
            ("star", Shape.Star(C, 51, 33, 14.5f, 5).Grow(3.5f)),
            ("heart", Heart()),
            ("pipe", (Shape.RoundRect(20, 18, 56, 20, 5) | Shape.RoundRect(28, 41, 40, 40, 3)) - Shape.RoundRect(34, 23, 4, 54, 2) - Shape.Rect(0, 38, 96, 3)),
            ("video", Shape.RoundRect(14, 30, 48, 36, 9) | Shape.Polygon(P(60, 48), P(80, 33), P(80, 63)).Grow(3)),
            ("share", Share()),
            ("copy", Copy()),
            ("close", Shape.Segment(28, 28, 68, 68, 7.5f) | Shape.Segment(68, 28, 28, 68, 7.5f)),
            ("gift", Gift()),
            ("trophy", Trophy()),
            ("user", Shape.Circle(C, 33, 15) | (Shape.Ellipse(C, 82, 30, 28) & Shape.Rect(0, 0, 96, 78)).Grow(0)),
            ("globe", Globe()),
            ("info", Shape.Circle(C, C, 32) - (Shape.Circle(C, 31, 5.5f) | Shape.RoundRect(42.5f, 41, 11, 30, 4))),
            ("shield", Shield()),
            ("exit", Exit()),
            ("back", Shape.Segment(74, 48, 30, 48, 7) | Shape.Path(7, P(48, 27), P(26, 48), P(48, 69))),
            ("refresh", Refresh()),
        };
        // The name becomes the file name, so it must be unique in the table.
        foreach (var (name, glyph) in glyphs) o.Sprite(Render(glyph), $"icons/{name}.png");
    }

    /// <summary>
    /// Paints from back to front: shadow, rim, then glyph. The rim grows 3 pixels into holes as
    /// well as outwards, so a slot narrower than 6, such as the 3-pixel ribbon gaps in Gift, fills
    /// with half-opaque ink instead of staying clear.
    /// </summary>
    public static Canvas Render(Shape glyph)
    {
        var c = new Canvas(96, 96, 4);
        var ink = Col.Hex("#1E1633");
        c.SoftShadow(glyph.Grow(2.5f), 0, 3.5f, 4, 0.35f, ink);
        c.Fill(glyph.Grow(3), ink, 1.2f, 0.5f);
        c.Fill(glyph, Paints.Vertical(16, 80, Col.White, Col.Hex("#E9EEF8")));
        return c;
    }

    /// <summary>
    /// Shared by both sound icons. The box ends at x 30 and the cone starts at 26, so they join
    /// without a seam.
    /// </summary>
    private static Shape Speaker() =>
        Shape.RoundRect(14, 37, 16, 22, 3) | Shape.Polygon(P(26, 38), P(46, 22), P(46, 74), P(26, 58)).Grow(2.5f);

    private static Shape Lock()
    {
        // Angles 180 to 360 give the upper half, because y points down. The arc ends at 48 ± 15,
        // which is where the legs stand, and their radius of 4 is half the arc's width of 8. The
        // legs run past the body's top at 44, leaving no gap.
        var shackle = Shape.Arc(C, 38, 15, 8, 180, 360) | Shape.Segment(33, 38, 33, 48, 4) | Shape.Segment(63, 38, 63, 48, 4);
        var body = Shape.RoundRect(22, 44, 52, 38, 8);
        var keyhole = Shape.Circle(C, 59, 5.5f) | Shape.Polygon(P(45, 60), P(51, 60), P(53, 72), P(43, 72));
        return shackle | (body - keyhole);
    }

    private static Shape Heart()
    {
        var l = Shape.Circle(35, 39, 16);
        var r = Shape.Circle(61, 39, 16);
        var tip = Shape.Polygon(P(20.5f, 45), P(75.5f, 45), P(C, 76)).Grow(3);
        // The small blend between the lobes keeps the notch at the top; the larger one smooths the
        // sides into the point.
        return l.SmoothUnion(r, 4).SmoothUnion(tip, 6);
    }

    private static Shape Share()
    {
        var a = Shape.Circle(66, 26, 10.5f); var b = Shape.Circle(30, 48, 10.5f); var d = Shape.Circle(66, 70, 10.5f);
        return a | b | d | Shape.Segment(66, 26, 30, 48, 4) | Shape.Segment(30, 48, 66, 70, 4);
    }

    private static Shape Copy()
    {
        var front = Shape.RoundRect(38, 32, 40, 48, 8);
        var back = Shape.RoundRect(18, 14, 40, 48, 8).Shell(7);
        // Cuts a 5-pixel gap around the front sheet out of the back one. The front is added
        // afterwards, or the cut would remove it too.
        return (back - front.Grow(5)) | front;
    }

    private static Shape Gift()
    {
        var lid = Shape.RoundRect(16, 33, 64, 15, 4);
        var box = Shape.RoundRect(21, 50, 54, 30, 4);
        var ribbonGap = Shape.Rect(41, 0, 3, 96) | Shape.Rect(52, 0, 3, 96);
        var bow = Shape.Ellipse(38, 25, 10, 7).Rotate(-25, 38, 25).Shell(5.5f) | Shape.Ellipse(58, 25, 10, 7).Rotate(25, 58, 25).Shell(5.5f);
        // The slots at 41 to 44 and 52 to 55 leave an 8-pixel ribbon centred on 48. The last cut
        // trims just the bow from y 31, which leaves 2 pixels clear above the lid at 33.
        return ((lid | box) - ribbonGap) | (bow - Shape.Rect(0, 31, 96, 3));
    }

    private static Shape Trophy()
    {
        // Keeps the lower part of the ellipse as the bowl, and the rounded bar covers its flat cut
        // at y 26.
        var cup = (Shape.Ellipse(C, 28, 22, 28) & Shape.Rect(0, 26, 96, 40)) | Shape.RoundRect(24, 18, 48, 12, 3);
        var handles = Shape.Arc(25, 36, 10, 5.5f, 100, 280) | Shape.Arc(71, 36, 10, 5.5f, -100, 80);
        var stem = Shape.Rect(43, 52, 10, 14);
        var foot = Shape.RoundRect(30, 66, 36, 12, 4);
        return cup | handles | stem | foot;
    }

    private static Shape Globe()
    {
        var disc = Shape.Circle(C, C, 31);
        var lines = Shape.Ellipse(C, C, 12, 31).Shell(5) | Shape.Rect(16, 45.5f, 64, 5) | Shape.Rect(45.5f, 16, 5, 64)
                    | Shape.Rect(16, 29, 64, 4.5f) | Shape.Rect(16, 62.5f, 64, 4.5f);
        // Clipping trims the bars to the globe: at y 29 the disc is only about 24.5 wide on each
        // side of the centre, while the bar reaches 32.
        return disc.Shell(6) | (lines & disc);
    }

    private static Shape Shield()
    {
        var outline = Shape.Blob(P(C, 14), P(66, 22), P(78, 24), P(74, 54), P(C, 82), P(22, 54), P(18, 24), P(30, 22));
        var tick = Shape.Path(5, P(35, 48), P(45, 58), P(62, 38));
        return outline - tick;
    }

    private static Shape Exit()
    {
        // Opens the door's right side from y 36 to 60, leaving 7 pixels above and below the
        // arrow's shaft, which spans 43 to 53.
        var door = Shape.RoundRect(18, 18, 36, 60, 5).Shell(7) - Shape.Rect(46, 36, 20, 24);
        var arrow = Shape.Segment(40, 48, 70, 48, 5) | Shape.Polygon(P(66, 34), P(84, 48), P(66, 62)).Grow(2);
        return door | arrow;
    }

    private static Shape Refresh()
    {
        const float r = 24, a = -50;
        var arc = Shape.Arc(C, C, r, 9, a, 215);
        float ra = a * MathF.PI / 180;
        var end = P(C + MathF.Cos(ra) * r, C + MathF.Sin(ra) * r);
        // Tangent pointing back along the arc, into its 95-degree gap. At -50 degrees the arc
        // starts near (63.4, 29.6) and the arrow tip lands near (52.7, 20.6) before it is grown.
        // Arc and head share the angle, so they move together.
        var dir = P(MathF.Sin(ra), -MathF.Cos(ra));
        var n = P(MathF.Cos(ra), MathF.Sin(ra));
        var head = Shape.Polygon(end + dir * 14, end + n * 13, end - n * 13).Grow(1.5f);
        return arc | head;
    }
}
