/*
 * Paints four pictures in code, three posters of 600 × 340 units and one upright picture of 600 ×
 * 900, and hands them to the output as sprites. Each scene method opens its own canvas and works
 * from back to front, since a later fill covers an earlier one, and finishes with Ribbon and then
 * Frame. The object helpers draw onto the canvas they are given, at a position and mostly with a
 * scale or size. They share nothing but fixed colours. Scattered detail comes from generators with
 * constant seeds, so the number and order of the random draws decide the picture.
 */
using Tavrolet.AssetGen.Raster;
using static Tavrolet.AssetGen.Raster.V;

namespace Tavrolet.AssetGen.Art;

/// <summary>
/// Posters for the studio's other (fictional) games, shown by the built-in advert: a space puzzle
/// (Zoryana), a racer and a farm game. No lettering: the game draws localised titles over them, so
/// the top band stays calm and a blank ribbon sits at the lower right for the "play" label.
/// </summary>
public static class Ads
{
    /// <summary>
    /// Outline colour for most objects. The recurring pattern is to fill shape.Grow(n) with this
    /// first and then the shape itself, which leaves a rim n wide; swapping the two fills would
    /// bury the object.
    /// </summary>
    private static readonly Col Ink = Palette.Ink;

    public static void Generate(Output o)
    {
        o.Sprite(SpacePuzzle(), "ad_house_1.png");
        o.Sprite(Racer(), "ad_house_2.png");
        o.Sprite(Farm(), "ad_house_3.png");
        o.Sprite(RewardSpace(), "ad_reward.png");
    }

    // ---------- Zoryana: space puzzle ----------

    private static Canvas SpacePuzzle()
    {
        var c = new Canvas(600, 340, 3);
        SpaceSky(c, 600, 340, 101);
        // With its centre at y 300 and a radius of 120 this planet runs past the lower edge at
        // 340, so it reads as a near one cut off by the card.
        Planet(c, 110, 300, 120, Col.Hex("#FF8A5B"), Col.Hex("#B83A6B"), true);
        Planet(c, 520, 60, 26, Col.Hex("#7FE3FF"), Col.Hex("#3B7BE0"), false);
        // Four by three tiles of 46 with gaps of 7 take 205 × 152 units, so before the tilt the
        // tiles end at y 247, above the ribbon that starts at 268.
        GemGrid(c, 330, 95, 4, 3, 46, 7, -8, 102);
        Rocket(c, 205, 120, 0.8f, 35);
        Ribbon(c, 420, 268, 160, 52, Col.Hex("#FF4F8B"));
        Frame(c, 600, 340);
        return c;
    }

    private static Canvas RewardSpace()
    {
        var c = new Canvas(600, 900, 2);
        SpaceSky(c, 600, 900, 202);
        // The centre lies 60 units below the canvas; with a radius of 330 just the cap of the
        // planet from y 630 down is in view, as a horizon for the scene.
        Planet(c, 300, 960, 330, Col.Hex("#FF8A5B"), Col.Hex("#A8336B"), true);
        Planet(c, 470, 150, 48, Col.Hex("#7FE3FF"), Col.Hex("#3B7BE0"), false);
        Planet(c, 110, 260, 22, Col.Hex("#FFE27A"), Col.Hex("#E09A2B"), false);
        GemGrid(c, 130, 330, 4, 4, 78, 10, -6, 303);
        Rocket(c, 150, 170, 1.4f, 30);
        Ribbon(c, 150, 780, 300, 76, Col.Hex("#FF4F8B"));
        Frame(c, 600, 900);
        return c;
    }

    /// <summary>
    /// Lays the backdrop and therefore has to be called before anything else on the canvas: the
    /// first fill covers the full w × h. All positions are fractions of the size, so the same code
    /// serves the wide and the upright format.
    /// </summary>
    private static void SpaceSky(Canvas c, float w, float h, int seed)
    {
        c.Fill(Shape.Rect(0, 0, w, h), Paints.Radial(w * 0.6f, h * 0.35f, MathF.Max(w, h) * 0.9f,
            (0, Col.Hex("#3D2A8C")), (0.5f, Col.Hex("#1E1656")), (1, Col.Hex("#0B0A26"))));
        c.Fill(Shape.Circle(w * 0.75f, h * 0.6f, w * 0.5f), Col.Hex("#C0399A"), w * 0.5f, 0.25f);
        c.Fill(Shape.Circle(w * 0.2f, h * 0.25f, w * 0.35f), Col.Hex("#2F8BD9"), w * 0.4f, 0.22f);
        var rng = new Rng((ulong)seed);
        // The star count follows the area, which keeps the density equal in both formats: 600 ×
        // 340 gives 145 small stars and 7 sparkles, 600 × 900 gives 385 and 19.
        int n = (int)(w * h / 1400);
        // Each star takes four draws in argument order: x, y, radius, strength. An extra draw here
        // would move all the stars and sparkles after it.
        for (int i = 0; i < n; i++)
            c.Fill(Shape.Circle(rng.Range(0, w), rng.Range(0, h), rng.Range(0.6f, 1.8f)), Col.White, 0.6f, rng.Range(0.4f, 1));
        for (int i = 0; i < n / 20; i++)
        {
            float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(5, 10);
            c.Fill(Shape.Star(x, y, r, r * 0.22f, 4, 0), Col.Hex("#FFF7D6"));
        }
    }

    /// <summary>
    /// Draws a planet centred on (x, y). A ring needs two passes: its far half goes down before the
    /// body and its near half after it, so the planet appears to sit inside the ring.
    /// </summary>
    private static void Planet(Canvas c, float x, float y, float r, Col light, Col dark, bool ring)
    {
        var body = Shape.Circle(x, y, r);
        // Despite the name this is the whole ring; the two passes below cut it in half. For r =
        // 120 the ellipse has half axes of 210 and 50.4 and the band is 14.4 thick.
        var ringBack = Shape.Ellipse(x, y, r * 1.75f, r * 0.42f).Shell(r * 0.12f).Rotate(-14, x, y);
        if (ring)
        {
            // The rectangle covers the area above the centre and is turned by the same -14 degrees
            // about the same point, so the cut runs along the ring's long axis. It reaches 3r to
            // each side, beyond the ring's 1.75r.
            c.Fill(ringBack.Grow(3) & Shape.Rect(x - 3 * r, y - 3 * r, 6 * r, 3 * r).Rotate(-14, x, y), Ink);
            c.Fill(ringBack & Shape.Rect(x - 3 * r, y - 3 * r, 6 * r, 3 * r).Rotate(-14, x, y), Col.Hex("#FFD98A"));
        }
        c.Fill(body.Grow(3.5f), Ink);
        // The gradient's centre is shifted up and to the left, matching the white highlight
        // further down, so both suggest one light source.
        c.Fill(body, Paints.Radial(x - r * 0.4f, y - r * 0.4f, r * 1.6f, light.Lighter(0.3f), dark));
        // Bands and craters.
        for (int i = -2; i <= 2; i++)
            c.Fill(Shape.Ellipse(x, y + i * r * 0.34f, r * 1.2f, r * 0.07f).Rotate(-14, x, y) & body, dark.Darker(0.1f), r * 0.05f, 0.35f);
        // Intersecting with the body keeps the craters from spilling over the rim whatever the
        // radius.
        c.Fill(Shape.Circle(x + r * 0.35f, y - r * 0.3f, r * 0.13f) & body, dark, 1, 0.45f);
        c.Fill(Shape.Circle(x - r * 0.1f, y + r * 0.45f, r * 0.09f) & body, dark, 1, 0.4f);
        c.InnerShade(body, r * 0.12f, r * 0.12f, Col.Hex("#1A0B30"), 0.45f, r * 0.15f);
        c.Fill(Shape.Ellipse(x - r * 0.45f, y - r * 0.5f, r * 0.3f, r * 0.15f).Rotate(-35, x - r * 0.45f, y - r * 0.5f), Col.White, r * 0.1f, 0.45f);
        if (ring)
        {
            // Counterpart of the upper rectangle: it starts at y instead of y - 3r, so the two
            // halves meet on the tilted centre line.
            var front = Shape.Rect(x - 3 * r, y, 6 * r, 3 * r).Rotate(-14, x, y);
            c.Fill(ringBack.Grow(3) & front, Ink);
            c.Fill(ringBack & front, Paints.Vertical(y - r * 0.5f, y + r * 0.5f, Col.Hex("#FFE9B0"), Col.Hex("#F0A94A")));
        }
    }

    /// <summary>
    /// The index in GemGrid is taken modulo this array's length, so adding or removing a colour
    /// recolours the existing boards too.
    /// </summary>
    private static readonly Col[] GemColours =
        [Col.Hex("#FF5A7A"), Col.Hex("#FFC93C"), Col.Hex("#4FD17A"), Col.Hex("#4AA8FF"), Col.Hex("#B26BFF"), Col.Hex("#FF8A3D")];

    /// <summary>
    /// Draws a board of cols × rows tiles whose upper left tile starts at (x0, y0) before tilting.
    /// Everything is laid out straight and then rotated about the shared centre (cx, cy), which
    /// keeps the tiles aligned with each other and with the board.
    /// </summary>
    private static void GemGrid(Canvas c, float x0, float y0, int cols, int rows, float size, float gap, float tilt, int seed)
    {
        var rng = new Rng((ulong)seed);
        float w = cols * size + (cols - 1) * gap, h = rows * size + (rows - 1) * gap;
        float cx = x0 + w / 2, cy = y0 + h / 2;
        // The board extends 1.6 gaps beyond the tiles on each side, hence 3.2 gaps in width and
        // height.
        var board = Shape.RoundRect(x0 - gap * 1.6f, y0 - gap * 1.6f, w + gap * 3.2f, h + gap * 3.2f, size * 0.35f).Rotate(tilt, cx, cy);
        c.SoftShadow(board, 0, size * 0.15f, size * 0.3f, 0.45f);
        c.Fill(board.Grow(3.5f), Ink);
        c.Fill(board, Paints.Vertical(y0, y0 + h, Col.Hex("#2B2C78", 0.95f), Col.Hex("#1A1A52", 0.95f)));
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                // A step right adds 2 and a step down adds 3, and the random bump changes either
                // difference by at most 1, so direct neighbours never share a colour among the
                // six. With seed 102, tile (1, 1) gives 107 % 6 = 5, or 108 % 6 = 0 when bumped.
                // The seed must not be negative, or the index could be.
                var col = GemColours[(i * 2 + j * 3 + seed + (rng.Next() < 0.25f ? 1 : 0)) % GemColours.Length];
                float gx = x0 + i * (size + gap), gy = y0 + j * (size + gap);
                var tile = Shape.RoundRect(gx, gy, size, size, size * 0.24f).Rotate(tilt, cx, cy);
                c.Fill(tile.Grow(2.5f), Ink);
                // The paint is turned together with the tile so that the shading follows its
                // edges. The gradient starts 10 above and ends 10 below the tile, so the two
                // extreme tones are not reached on it.
                c.Fill(tile, Paints.Vertical(gy - 10, gy + size + 10, col.Lighter(0.35f), col.Darker(0.2f)).Rotated(tilt, cx, cy));
                // The parity of i + j alternates four-sided and six-sided gems like a
                // chequerboard, so neighbours differ in form as well as in colour.
                var gem = Shape.Ngon(gx + size / 2, gy + size / 2, size * 0.28f, (i + j) % 2 == 0 ? 4 : 6, (i + j) % 2 == 0 ? 0 : 30).Rotate(tilt, cx, cy);
                c.Fill(gem.Grow(2), col.Darker(0.45f), 0, 0.8f);
                c.Fill(gem, Paints.Vertical(gy + size * 0.2f, gy + size * 0.8f, col.Lighter(0.75f), col.Lighter(0.2f)));
                c.Fill(Shape.RoundRect(gx + size * 0.14f, gy + size * 0.1f, size * 0.72f, size * 0.22f, size * 0.11f).Rotate(tilt, cx, cy),
                    Col.White, 1, 0.4f);
            }
    }

    /// <summary>
    /// Builds the rocket upright around (x, y) in units of s and rotates each part about that point
    /// just before filling. The gradients are rotated likewise; otherwise the light would stay
    /// upright while the hull leans.
    /// </summary>
    private static void Rocket(Canvas c, float x, float y, float s, float angle)
    {
        var body = Shape.Ellipse(x, y, 22 * s, 46 * s);
        // The rectangle ends at y - 28s and the hull's tip is at y - 46s, so the intersection is a
        // cap 18s high that fits the hull's curve exactly.
        var nose = body & Shape.Rect(x - 40 * s, y - 60 * s, 80 * s, 32 * s);
        var finL = Shape.Polygon(P(x - 18 * s, y + 8 * s), P(x - 38 * s, y + 46 * s), P(x - 12 * s, y + 36 * s)).Grow(3 * s);
        // Mirroring has to happen before the rotation, because the mirror axis is the vertical
        // line through x.
        var finR = finL.MirrorX(x);
        // The flame starts at y + 40s, inside the hull that ends at y + 46s, and is painted first,
        // so the hull hides where it begins.
        var flame = Shape.Blob(P(x - 12 * s, y + 40 * s), P(x, y + 95 * s), P(x + 12 * s, y + 40 * s));
        var all = (body | finL | finR).Rotate(angle, x, y);
        c.Fill(flame.Rotate(angle, x, y).Grow(4 * s), Col.Hex("#FF7A1A"), 6 * s, 0.5f);
        c.Fill(flame.Rotate(angle, x, y), Paints.Vertical(y + 40 * s, y + 95 * s, Col.Hex("#FFF3A0"), Col.Hex("#FF7A1A")).Rotated(angle, x, y));
        // Outlining the union of hull and fins gives one silhouette without ink lines at the
        // joints. The flame is not part of it and has an orange glow instead.
        c.Fill(all.Grow(3.5f * s), Ink);
        c.Fill((finL | finR).Rotate(angle, x, y), Col.Hex("#FF4F6B"));
        c.Fill(body.Rotate(angle, x, y), Paints.Horizontal(x - 22 * s, x + 22 * s, (0, Col.White), (0.7f, Col.Hex("#DCE3F2")), (1, Col.Hex("#A9B4CE"))).Rotated(angle, x, y));
        c.Fill(nose.Rotate(angle, x, y), Col.Hex("#FF4F6B"));
        var window = Shape.Circle(x, y - 4 * s, 10 * s).Rotate(angle, x, y);
        c.Fill(window.Grow(3 * s), Ink);
        c.Fill(window, Paints.Radial(x - 3 * s, y - 8 * s, 14 * s, Col.Hex("#BFF4FF"), Col.Hex("#3B7BE0")).Rotated(angle, x, y));
    }

    // ---------- the racer ----------

    private static Canvas Racer()
    {
        var c = new Canvas(600, 340, 3);
        c.Fill(Shape.Rect(0, 0, 600, 340), Paints.Vertical(0, 230, (0, Col.Hex("#FF7E6B")), (0.6f, Col.Hex("#FFB36B")), (1, Col.Hex("#FFE0A0"))));
        c.Fill(Shape.Circle(470, 150, 70), Paints.Vertical(80, 220, Col.Hex("#FFF6C8"), Col.Hex("#FFC46B")));
        var hills = Scenery.Waves(600, 205, (18, 2, 0.5f), (10, 5, 1.2f));
        c.Fill(Scenery.Land(hills, 600, 150, 340), Paints.Vertical(180, 240, Col.Hex("#B8527E"), Col.Hex("#8C3F7E")));
        // Road with rumble strip and dashed centre line, all leaning into the speed.
        c.Fill(Shape.Rect(0, 228, 600, 112), Paints.Vertical(228, 340, Col.Hex("#4A4660"), Col.Hex("#2E2A40")));
        // Blocks are 20 wide at steps of 40, so the road shows between them. The sixteenth starts
        // at x 600, just outside the picture.
        for (int i = 0; i < 16; i++)
            c.Fill(Shape.Rect(i * 40, 224, 20, 8), i % 2 == 0 ? Col.Hex("#F0464E") : Col.White);
        // The first dash starts at x -20 and is cut by the edge, so the line seems to continue
        // beyond the card.
        for (int i = 0; i < 8; i++)
            c.Fill(Shape.RoundRect(i * 90 - 20, 300, 50, 7, 3.5f), Col.Hex("#FFE27A"));
        // Speed lines.
        var rng = new Rng(303);
        for (int i = 0; i < 9; i++)
        {
            float y = rng.Range(150, 290), x = rng.Range(10, 150), len = rng.Range(40, 110);
            c.Fill(Shape.Segment(x, y, x + len, y, 2.5f), Col.White, 1, 0.65f);
        }
        // Painted after the road and speed lines so that it covers the ends of those reaching
        // behind it.
        Car(c, 300, 292, 1.15f);
        // Checkered flag.
        var pole = Shape.Rect(536, 80, 6, 150);
        c.Fill(pole.Grow(2.5f), Ink);
        c.Fill(pole, Col.Hex("#DDE3F0"));
        // A slightly skewed outline; the straight squares below are intersected with it, which
        // gives the flag its slanted edges without skewing the pattern.
        var flag = Shape.Polygon(P(542, 84), P(596, 92), P(592, 132), P(542, 126));
        c.Fill(flag.Grow(2.5f), Ink);
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 5; i++)
                c.Fill(Shape.Rect(542 + i * 11, 84 + j * 11, 11, 11) & flag, (i + j) % 2 == 0 ? Col.White : Col.Hex("#2B2438"));
        // Here the ribbon goes to the upper left, away from the car and the flag.
        Ribbon(c, 20, 20, 150, 46, Col.Hex("#3B9EF5"));
        Frame(c, 600, 340);
        return c;
    }

    /// <summary>
    /// Draws a car facing right, centred on x, with y near the road: the tyres reach down to y +
    /// 6s. The order is shadow, outline, body, windows and finally wheels, which overlap the body.
    /// </summary>
    private static void Car(Canvas c, float x, float y, float s)
    {
        var lower = Shape.RoundRect(x - 110 * s, y - 62 * s, 220 * s, 42 * s, 18 * s);
        var cabin = Shape.Blob(P(x - 56 * s, y - 58 * s), P(x - 30 * s, y - 96 * s), P(x + 30 * s, y - 98 * s), P(x + 62 * s, y - 58 * s));
        // The smooth union rounds the crease between cabin and lower body. The spoiler is joined
        // only for the outline, as it gets a colour of its own.
        var body = lower.SmoothUnion(cabin, 8 * s);
        var spoiler = Shape.RoundRect(x - 122 * s, y - 84 * s, 34 * s, 10 * s, 4 * s) | Shape.Rect(x - 108 * s, y - 78 * s, 8 * s, 20 * s);
        c.Fill(Shape.Ellipse(x, y + 2 * s, 130 * s, 12 * s), Col.Black, 8 * s, 0.35f);
        c.Fill((body | spoiler).Grow(4 * s), Ink);
        c.Fill(spoiler, Col.Hex("#C72F3E"));
        c.Fill(body, Paints.Vertical(y - 100 * s, y - 20 * s, Col.Hex("#FF6B6B"), Col.Hex("#D62F45")));
        c.Fill(Shape.RoundRect(x - 100 * s, y - 56 * s, 200 * s, 6 * s, 3 * s), Col.White, 1, 0.45f);
        // Racing stripe and number disc (left blank).
        c.Fill(Shape.Rect(x - 110 * s, y - 44 * s, 220 * s, 9 * s) & body, Col.White, 0, 0.95f);
        var winF = Shape.Polygon(P(x + 6 * s, y - 88 * s), P(x + 28 * s, y - 88 * s), P(x + 48 * s, y - 62 * s), P(x + 6 * s, y - 62 * s)).Grow(2 * s);
        var winB = Shape.Polygon(P(x - 40 * s, y - 62 * s), P(x - 24 * s, y - 88 * s), P(x - 4 * s, y - 88 * s), P(x - 4 * s, y - 62 * s)).Grow(2 * s);
        foreach (var w in new[] { winF, winB })
        {
            c.Fill(w.Grow(2.5f * s), Ink);
            c.Fill(w, Paints.Vertical(y - 90 * s, y - 60 * s, Col.Hex("#CFF3FF"), Col.Hex("#5AA8E8")));
        }
        c.Fill(Shape.Ellipse(x + 104 * s, y - 46 * s, 6 * s, 8 * s), Col.Hex("#FFF6B0"));
        foreach (var wx in new[] { x - 62 * s, x + 66 * s })
        {
            var tyre = Shape.Circle(wx, y - 18 * s, 24 * s);
            c.Fill(tyre.Grow(3.5f * s), Ink);
            c.Fill(tyre, Col.Hex("#2B2438"));
            c.Fill(Shape.Circle(wx, y - 18 * s, 12 * s), Paints.Radial(wx - 4 * s, y - 22 * s, 14 * s, Col.White, Col.Hex("#A9B4CE")));
            c.Fill(Shape.Circle(wx, y - 18 * s, 4 * s), Ink);
        }
    }

    // ---------- the farm ----------

    private static Canvas Farm()
    {
        var c = new Canvas(600, 340, 3);
        c.Fill(Shape.Rect(0, 0, 600, 340), Paints.Vertical(0, 220, Col.Hex("#4FB8F5"), Col.Hex("#C8EEFF")));
        c.Fill(Shape.Circle(390, 62, 120), Paints.Radial(390, 62, 120, Col.Hex("#FFF3B0", 0.7f), Col.Hex("#FFF3B0", 0)));
        c.Fill(Shape.Circle(390, 62, 38), Paints.Radial(380, 52, 45, Col.Hex("#FFFBE0"), Col.Hex("#FFD54A")));
        Scenery.DrawCloud(c, 250, 90, 0.5f, 51, Col.White, Col.Hex("#D2E8F7"));
        Scenery.DrawCloud(c, 520, 110, 0.4f, 52, Col.White, Col.Hex("#D2E8F7"));
        var far = Scenery.Waves(600, 200, (20, 1, 0.4f), (12, 3, 2));
        c.Fill(Scenery.Land(far, 600, 120, 340), Paints.Vertical(170, 260, Col.Hex("#9BDB6A"), Col.Hex("#6CC04A")));
        // Crop rows on the field.
        var field = Scenery.Land(Scenery.Waves(600, 250, (10, 1, 1.5f)), 600, 220, 340);
        c.Fill(field.Grow(2.5f), Col.Hex("#3E7A2A"));
        c.Fill(field, Paints.Vertical(240, 340, Col.Hex("#E0B25A"), Col.Hex("#C98A3A")));
        // The range starts at -6 and runs to 13 because rows whose lower end is far outside the
        // picture still lean into it further up.
        for (int i = -6; i < 14; i++)
        {
            float x = i * 48;
            // Perspective: the upper end at y 240 is pulled towards x 300 by the factor 0.35, the
            // lower end is not. For i = 0 the row runs from 195 to 199.9 at the top and from 0 to
            // 40 at the bottom, which lies below the picture's edge.
            var row = Shape.Polygon(P(300 + (x - 300) * 0.35f, 240), P(300 + (x + 14 - 300) * 0.35f, 240), P(x + 40, 345), P(x, 345)) & field;
            c.Fill(row, Col.Hex("#7BC24A"));
        }
        Barn(c, 440, 236, 1f);
        // Fence.
        for (int i = 0; i < 8; i++)
        {
            var post = Shape.RoundRect(12 + i * 34, 200, 9, 46, 3);
            c.Fill(post.Grow(2), Ink);
            c.Fill(post, Col.Hex("#FFF1DA"));
        }
        // Rails come after the posts, with an outline of their own, so they appear nailed across
        // the front.
        var rails = Shape.RoundRect(6, 210, 260, 7, 3) | Shape.RoundRect(6, 228, 260, 7, 3);
        c.Fill(rails.Grow(2), Ink);
        c.Fill(rails, Col.Hex("#FFF1DA"));
        Sunflower(c, 300, 260, 1f);
        Sunflower(c, 338, 276, 0.8f);
        Chicken(c, 150, 300, 1.1f);
        Ribbon(c, 20, 20, 150, 46, Col.Hex("#4FBF3A"));
        Frame(c, 600, 340);
        return c;
    }

    /// <summary>
    /// (x, y) is the middle of the barn's foot. Walls rise 80s to the eaves and 130s to the gable;
    /// the roof is a thick line that overhangs the walls by 12s on each side.
    /// </summary>
    private static void Barn(Canvas c, float x, float y, float s)
    {
        var wall = Shape.Polygon(P(x - 70 * s, y), P(x - 70 * s, y - 80 * s), P(x, y - 130 * s), P(x + 70 * s, y - 80 * s), P(x + 70 * s, y));
        var roof = Shape.Path(9 * s, P(x - 82 * s, y - 74 * s), P(x, y - 140 * s), P(x + 82 * s, y - 74 * s));
        c.Fill((wall | roof).Grow(4 * s), Ink);
        c.Fill(wall, Paints.Horizontal(x - 70 * s, x + 70 * s, (0, Col.Hex("#F2554E")), (1, Col.Hex("#C2323E"))));
        // Board joints are drawn at full gable height and cut by the wall shape, so the outer ones
        // end at the slope. The roof is filled afterwards and covers their upper ends.
        for (int i = -3; i <= 3; i++) c.Fill(Shape.Rect(x + i * 20 * s - 1, y - 130 * s, 2, 130 * s) & wall, Col.Hex("#9E2432"), 0, 0.45f);
        c.Fill(roof, Col.Hex("#6B4A3A"));
        var door = Shape.Rect(x - 28 * s, y - 62 * s, 56 * s, 62 * s);
        c.Fill(door.Grow(3 * s), Col.White);
        c.Fill(door, Col.Hex("#B02C3A"));
        c.Fill(Shape.Segment(x - 28 * s, y - 62 * s, x + 28 * s, y, 3 * s) | Shape.Segment(x + 28 * s, y - 62 * s, x - 28 * s, y, 3 * s), Col.White);
        var loft = Shape.Circle(x, y - 96 * s, 12 * s);
        c.Fill(loft.Grow(3 * s), Col.White);
        c.Fill(loft, Col.Hex("#4A2A2A"));
    }

    private static void Sunflower(Canvas c, float x, float y, float s)
    {
        var stem = Shape.Segment(x, y, x, y - 60 * s, 3.5f * s);
        var leaf = Shape.Ellipse(x + 12 * s, y - 26 * s, 12 * s, 5 * s).Rotate(-30, x + 12 * s, y - 26 * s);
        c.Fill((stem | leaf).Grow(2.5f * s), Ink);
        c.Fill(stem | leaf, Col.Hex("#4FAE3A"));
        // A tiny circle gives the loop a shape to add petals to; the flower's centre later covers
        // it.
        Shape petals = Shape.Circle(x, y - 66 * s, 1);
        // Twelve petals at steps of 30 degrees close the circle. Each reaches from 6s to 26s from
        // the middle, so the head of radius 10s hides the inner ends.
        for (int i = 0; i < 12; i++)
            petals |= Shape.Ellipse(x + 16 * s, y - 66 * s, 10 * s, 5 * s).Rotate(i * 30, x, y - 66 * s);
        c.Fill(petals.Grow(2.5f * s), Ink);
        c.Fill(petals, Col.Hex("#FFCF2E"));
        var head = Shape.Circle(x, y - 66 * s, 10 * s);
        c.Fill(head.Grow(2 * s), Ink);
        c.Fill(head, Paints.Radial(x - 3 * s, y - 69 * s, 12 * s, Col.Hex("#A8683A"), Col.Hex("#5E3A1E")));
    }

    /// <summary>
    /// Draws a hen facing right, with the feet at y + 4s. All parts share one outline, and the
    /// coloured fills then go on top from legs to eye.
    /// </summary>
    private static void Chicken(Canvas c, float x, float y, float s)
    {
        var body = Shape.Ellipse(x, y - 30 * s, 30 * s, 26 * s);
        var head = Shape.Circle(x + 20 * s, y - 58 * s, 16 * s);
        var tail = Shape.Ellipse(x - 30 * s, y - 44 * s, 12 * s, 7 * s).Rotate(-40, x - 30 * s, y - 44 * s);
        var comb = Shape.Circle(x + 16 * s, y - 76 * s, 6 * s) | Shape.Circle(x + 25 * s, y - 74 * s, 5 * s);
        var beak = Shape.Polygon(P(x + 34 * s, y - 62 * s), P(x + 46 * s, y - 57 * s), P(x + 34 * s, y - 52 * s)).Grow(1.5f * s);
        var legs = Shape.Segment(x - 6 * s, y - 6 * s, x - 8 * s, y + 4 * s, 2.5f * s) | Shape.Segment(x + 8 * s, y - 6 * s, x + 10 * s, y + 4 * s, 2.5f * s);
        c.Fill(Shape.Ellipse(x, y + 4 * s, 30 * s, 6 * s), Col.Black, 5 * s, 0.25f);
        c.Fill((body | head | tail | comb | beak | legs).Grow(3 * s), Ink);
        c.Fill(legs, Col.Hex("#FF9A1A"));
        c.Fill(comb, Col.Hex("#F0464E"));
        c.Fill(beak, Col.Hex("#FFB52E"));
        // Body, head and tail are filled as one shape with one gradient, so no seam shows where
        // they overlap.
        c.Fill(body | head | tail, Paints.Radial(x, y - 60 * s, 60 * s, Col.White, Col.Hex("#E6E0D4")));
        var wing = Shape.Ellipse(x - 4 * s, y - 28 * s, 15 * s, 10 * s).Rotate(-15, x - 4 * s, y - 28 * s);
        // The rectangle starts at y - 30s and keeps just the lower part of the wing's outline, so
        // it reads as a fold in the feathers.
        c.Fill(wing.Shell(2.5f * s) & Shape.Rect(x - 40 * s, y - 30 * s, 80 * s, 40 * s), Ink, 0, 0.6f);
        c.Fill(Shape.Circle(x + 25 * s, y - 61 * s, 3.5f * s), Ink);
        c.Fill(Shape.Circle(x + 26.2f * s, y - 62.3f * s, 1.2f * s), Col.White);
        c.Fill(Shape.Ellipse(x + 22 * s, y - 52 * s, 4 * s, 2.5f * s), Col.Hex("#FF8FA8"), 1.5f * s, 0.7f);
    }

    // ---------- shared ----------

    /// <summary>Blank banner for the game's own "play" text.</summary>
    private static void Ribbon(Canvas c, float x, float y, float w, float h, Col col)
    {
        // The last point is the notch: 12 units in from the outer edge and halfway down it. For y
        // = 268 and h = 52 the tail spans 280 to 330 and the notch is at 305.
        var tailL = Shape.Polygon(P(x - 18, y + 12), P(x + 14, y + 12), P(x + 14, y + h + 10), P(x - 18, y + h + 10), P(x - 6, y + h / 2 + 11));
        var tailR = tailL.MirrorX(x + w / 2);
        var band = Shape.RoundRect(x, y, w, h, 10);
        c.SoftShadow(band | tailL | tailR, 0, 5, 6, 0.4f);
        // Tails go down before the band, which then covers their inner 14 units, so they look
        // folded behind it. These offsets are fixed and do not grow with w or h.
        c.Fill((tailL | tailR).Grow(3), Ink);
        c.Fill(tailL | tailR, col.Darker(0.3f));
        c.Fill(band.Grow(3), Ink);
        c.Fill(band, Paints.Vertical(y, y + h, col.Lighter(0.25f), col.Darker(0.08f)));
        c.Fill(Shape.RoundRect(x + 8, y + 5, w - 16, h * 0.3f, h * 0.15f), Col.White, 1.5f, 0.35f);
    }

    /// <summary>Thin inner frame so the poster reads as a card.</summary>
    private static void Frame(Canvas c, float w, float h)
    {
        // Subtracting the rounded rectangle leaves an ink border 5 wide with rounded inner
        // corners. It must be the last step of a scene, because it covers whatever was painted up
        // to the edge.
        var inner = Shape.RoundRect(0, 0, w, h, 0);
        c.Fill(inner - Shape.RoundRect(5, 5, w - 10, h - 10, 14), Ink);
        c.Fill(Shape.RoundRect(5, 5, w - 10, h - 10, 14).Shell(3), Col.White, 1, 0.25f);
    }
}
