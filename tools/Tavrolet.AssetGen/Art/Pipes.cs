using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen.Art;

/// <summary>
/// Pipe pieces: a body segment that tiles vertically and a wider cap for the gap end.
/// Set 1 is glossy green; set 2 is blue-grey stone masonry for the later levels.
/// </summary>
public static class Pipes
{
    public const int BodyW = 112, BodyH = 64, CapW = 132, CapH = 48;
    private const float Outline = 4f;

    private sealed record Material(Col Dark, Col Mid, Col Light, Col Shine, Col Ink);

    private static readonly Material Green = new(
        Col.Hex("#2E8B2E"), Col.Hex("#5CC94A"), Col.Hex("#9BEA6A"), Col.Hex("#E8FFD0"), Col.Hex("#1E3B1A"));

    private static readonly Material Stone = new(
        Col.Hex("#3A4870"), Col.Hex("#6A7FAE"), Col.Hex("#9DB1DA"), Col.Hex("#DCE6FA"), Col.Hex("#1A2140"));

    public static void Generate(Output o)
    {
        o.Sprite(Body(Green, bricks: false), "pipe_body.png");
        o.Sprite(Cap(Green, bricks: false), "pipe_cap.png");
        o.Sprite(Body(Stone, bricks: true), "pipe2_body.png");
        o.Sprite(Cap(Stone, bricks: true), "pipe2_cap.png");
    }

    /// <summary>Left-to-right cylinder shading between x0 and x1.</summary>
    private static Paint Cylinder(Material m, float x0, float x1) => Paints.Horizontal(x0, x1,
        (0.00f, m.Dark), (0.10f, m.Mid), (0.24f, m.Light), (0.30f, m.Shine), (0.36f, m.Light),
        (0.62f, m.Mid), (0.88f, m.Dark), (1.00f, m.Dark.Darker(0.2f)));

    private static Canvas Body(Material m, bool bricks)
    {
        var c = new Canvas(BodyW, BodyH, 4);
        // Shapes run past the top and bottom so the segment tiles with no seam.
        float x0 = 2, x1 = BodyW - 2;
        var tube = Shape.Rect(x0, -10, x1 - x0, BodyH + 20);
        c.Fill(tube, m.Ink);
        var inner = Shape.Rect(x0 + Outline, -10, x1 - x0 - 2 * Outline, BodyH + 20);
        c.Fill(inner, Cylinder(m, x0 + Outline, x1 - Outline));
        if (bricks) Masonry(c, m, x0 + Outline, x1 - Outline, 0, BodyH, 32);
        else
        {
            // A thin vertical groove keeps the big green area from looking flat.
            c.Fill(Shape.Rect(x1 - 22, -10, 3, BodyH + 20), m.Dark, 1.5f, 0.35f);
        }
        return c;
    }

    private static Canvas Cap(Material m, bool bricks)
    {
        var c = new Canvas(CapW, CapH, 4);
        var rim = Shape.RoundRect(Outline / 2 + 1, Outline / 2 + 1, CapW - Outline - 2, CapH - Outline - 2, 9);
        c.Fill(rim.Grow(Outline / 2 + 0.5f), m.Ink);
        c.Fill(rim.Grow(-Outline / 2), Cylinder(m, 4, CapW - 4));
        var face = rim.Grow(-Outline / 2);
        if (bricks)
        {
            Masonry(c, m, 4, CapW - 4, 12, CapH - 12, 24, face);
            // Carved bands at top and bottom.
            c.Fill(Shape.Rect(0, 11, CapW, 2.5f) & face, m.Ink, 0, 0.55f);
            c.Fill(Shape.Rect(0, CapH - 13.5f, CapW, 2.5f) & face, m.Ink, 0, 0.55f);
        }
        // Top highlight and bottom lip so the rim looks rounded.
        c.Fill(Shape.Rect(0, 0, CapW, 11) & face, Col.White, 2, 0.22f);
        c.Fill(Shape.RoundRect(12, 7, CapW - 40, 4, 2) & face, Col.White, 1.5f, 0.45f);
        c.Fill(Shape.Rect(0, CapH - 12, CapW, 20) & face, m.Dark.Darker(0.3f), 2, 0.35f);
        return c;
    }

    /// <summary>Staggered stone blocks with mortar lines, repeating every <paramref name="course"/>·2 px.</summary>
    private static void Masonry(Canvas c, Material m, float x0, float x1, float y0, float y1, float course, Shape? clip = null)
    {
        float w = x1 - x0;
        var area = clip ?? Shape.Rect(x0, -10, w, c.Height + 20);
        for (float y = y0 - course; y < y1 + course; y += course)
        {
            var joint = Shape.Rect(x0, y - 1.2f, w, 2.4f);
            c.Fill(joint & area, m.Ink, 0, 0.45f);
            c.Fill(Shape.Rect(x0, y + 1.2f, w, 1.6f) & area, m.Shine, 0, 0.25f);
            bool odd = ((int)MathF.Round((y - y0) / course) & 1) != 0;
            float[] xs = odd ? [x0 + w * 0.5f] : [x0 + w * 0.22f, x0 + w * 0.78f];
            foreach (var x in xs)
            {
                c.Fill(Shape.Rect(x - 1.2f, y, 2.4f, course) & area, m.Ink, 0, 0.45f);
                c.Fill(Shape.Rect(x + 1.2f, y, 1.6f, course) & area, m.Shine, 0, 0.2f);
            }
        }
    }
}
