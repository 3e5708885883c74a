using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen.Art;

/// <summary>The scrolling ground strip: wavy grass lip over striped earth; as wide as the screen so it is never stretched; tiles horizontally.</summary>
public static class Ground
{
    public const int W = 720, H = 200;

    public static void Generate(Output o)
    {
        var c = new Canvas(W, H, 4, wrapX: true);
        var ink = Col.Hex("#3B2A1A");

        // Earth with diagonal stripes (period 36 divides 720, so it tiles).
        c.Fill(Shape.Rect(0, 0, W, H), Paints.Vertical(20, H, Col.Hex("#E8C27A"), Col.Hex("#C9924F")));
        for (int i = -2; i < W / 36 + 8; i++)
        {
            float x = i * 36;
            var stripe = Shape.Polygon(V.P(x, 20), V.P(x + 14, 20), V.P(x + 14 - 180, H + 4), V.P(x - 180, H + 4));
            c.Fill(stripe, Col.Hex("#D9A862"), 0, 0.6f);
        }
        // Pebbles.
        var rng = new Rng(4242);
        for (int i = 0; i < 50; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(70, H - 10), r = rng.Range(3, 7);
            var p = Shape.Ellipse(x, y, r * 1.4f, r);
            c.Fill(p.Move(0, 2), Col.Hex("#8A5A2B"), 1.5f, 0.35f);
            c.Fill(p, Col.Hex("#B88449"));
            c.Fill(Shape.Ellipse(x - r * 0.3f, y - r * 0.35f, r * 0.7f, r * 0.35f), Col.White, 1, 0.35f);
        }
        // Shadow under the grass lip.
        c.Fill(Shape.Rect(0, 30, W, 18), Col.Hex("#7A4E22"), 10, 0.45f);

        // Grass: wavy lower edge, periodic over the tile width.
        float Edge(float x) => 34 + 4.5f * MathF.Sin(x / W * MathF.PI * 2 * 22) + 1.5f * MathF.Sin(x / W * MathF.PI * 2 * 8 + 1);
        var grass = Shape.Below(x => 0, new Box(0, 0, W, 60)) & new Shape((x, y) => y - Edge(x), new Box(0, 0, W, 60));
        c.Fill(new Shape((x, y) => y - Edge(x) - 4, new Box(0, 0, W, 60)), ink);
        c.Fill(grass, Paints.Vertical(0, 40, Col.Hex("#9BE35A"), Col.Hex("#4FB33A")));
        // Top outline and lighter grass rim.
        c.Fill(Shape.Rect(0, 0, W, 4), ink);
        c.Fill(Shape.Rect(0, 4, W, 6), Col.Hex("#C8F58A"), 1, 0.8f);
        // Grass stripes echoing the earth stripes.
        for (int i = -2; i < W / 36 + 4; i++)
        {
            float x = i * 36 + 8;
            var blade = Shape.Polygon(V.P(x, 10), V.P(x + 12, 10), V.P(x + 12 - 26, 44), V.P(x - 26, 44)) & grass;
            c.Fill(blade, Col.Hex("#3E9A2E"), 0, 0.35f);
        }
        o.Sprite(c, "ground.png");
    }
}
