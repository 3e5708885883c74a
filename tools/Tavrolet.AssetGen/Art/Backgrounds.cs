/*
 * Paints four landscapes from back to front, each on its own horizontally wrapping canvas, saves
 * them as bg_1 to bg_4 and then derives the small previews. Terrain is described by functions that
 * return the ridge's y for a given x; Scenery.Land turns such a function into a fillable shape,
 * and the same function places trees, bushes and pines on that ridge. Random detail uses constant
 * seeds, so adding or reordering draws changes what comes after them from the same generator.
 */
using Tavrolet.AssetGen.Raster;
using static Tavrolet.AssetGen.Raster.V;

namespace Tavrolet.AssetGen.Art;

/// <summary>
/// Four 720×1280 level backdrops (and a 144×256 preview of each), each tileable left-to-right (everything is drawn on a wrapping canvas
/// and every profile is periodic over 720). The ground strip covers y ≥ 1080, so that band stays plain.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// W is both the canvas width and the period handed to the terrain profiles; the two must stay
    /// equal or the ridges would not meet at the seam. Both sizes divide by 5, which gives previews
    /// of exactly 144 × 256.
    /// </summary>
    public const int W = 720, H = 1280;

    /// <summary>
    /// The sprites come first, because the thumbnails refer to them by file name.
    /// </summary>
    public static void Generate(Output o)
    {
        o.Sprite(Day(), "bg_1.png");
        o.Sprite(Sunset(), "bg_2.png");
        o.Sprite(Night(), "bg_3.png");
        o.Sprite(Winter(), "bg_4.png");
        // The menu's background buttons show them at 76 × 135: a fifth of the size keeps them sharp on a
        // full-HD screen without keeping the four full pictures in memory for the menu.
        for (int k = 1; k <= 4; k++) o.Thumbnail($"bg_{k}.png", $"bg_{k}_preview.png", 5);
    }

    /// <summary>
    /// Wrapping lets a cloud, tree or bush that crosses one side edge continue at the other, so
    /// scenes may place things close to x = 0 or x = W.
    /// </summary>
    private static Canvas New() => new(W, H, 2, wrapX: true);

    private static Shape Screen => Shape.Rect(0, 0, W, H);

    private static Canvas Day()
    {
        var c = New();
        c.Fill(Screen, Paints.Vertical(0, 1000, (0, Col.Hex("#3BA4F0")), (0.55f, Col.Hex("#86CFFB")), (1, Col.Hex("#D6F2FF"))));
        // Soft sun glow, top right.
        c.Fill(Shape.Circle(560, 170, 260), Paints.Radial(560, 170, 260, Col.Hex("#FFF6C8", 0.75f), Col.Hex("#FFF6C8", 0)));
        // The gradient's centre lies 15 units up and left of the disc's, which gives the sun some
        // volume instead of a flat ring pattern.
        c.Fill(Shape.Circle(560, 170, 62), Paints.Radial(545, 155, 70, Col.Hex("#FFFBE6"), Col.Hex("#FFE58A")));
        c.Fill(Shape.Circle(560, 170, 62).Shell(6), Col.Hex("#FFF1A8"), 3, 0.6f);

        var white = Col.White; var shade = Col.Hex("#CFE6F7");
        Scenery.DrawCloud(c, 120, 250, 0.9f, 1, white, shade, 0.95f);
        Scenery.DrawCloud(c, 430, 420, 0.6f, 2, white, shade, 0.8f);
        Scenery.DrawCloud(c, 650, 560, 0.75f, 3, white, shade, 0.85f);
        Scenery.DrawCloud(c, 250, 640, 0.5f, 4, white, shade, 0.7f);
        Scenery.DrawCloud(c, 40, 480, 0.45f, 5, white, shade, 0.6f);

        // Far hills, bluish with distance.
        var far = Scenery.Waves(W, 800, (45, 2, 0.4f), (25, 3, 2.1f), (10, 7, 1));
        c.Fill(Scenery.Land(far, W, 600, H), Paints.Vertical(720, 1000, Col.Hex("#A7DDB0"), Col.Hex("#7FC79A")));
        // Middle hills with trees.
        var mid = Scenery.Waves(W, 905, (40, 1, 1.2f), (22, 3, 0.2f), (8, 5, 2.5f));
        // Shared by the hill outline and its trees so that they read as one layer; the near hills
        // get a different ink.
        var midInk = Col.Hex("#2F7D3A");
        c.Fill(Scenery.Land(mid, W, 760, H).Grow(2.5f), midInk);
        c.Fill(Scenery.Land(mid, W, 760, H), Paints.Vertical(830, 1080, Col.Hex("#86D66A"), Col.Hex("#52B04B")));
        var rng = new Rng(11);
        foreach (var tx in new float[] { 70, 150, 300, 470, 540, 660 })
        {
            // Positions are fixed and only the size is random, one draw per tree, so inserting a
            // tree in the list resizes those after it.
            float s = rng.Range(0.7f, 1.0f);
            Scenery.DrawTree(c, tx, mid(tx) + 12, s, Col.Hex("#4DB848"), Col.Hex("#2E8B3C"), midInk);
        }
        // Near hills.
        var near = Scenery.Waves(W, 1010, (28, 2, 2.8f), (14, 5, 0.7f));
        var nearInk = Col.Hex("#2A6B2F");
        c.Fill(Scenery.Land(near, W, 900, H).Grow(3), nearInk);
        c.Fill(Scenery.Land(near, W, 900, H), Paints.Vertical(960, 1090, Col.Hex("#6BCB4F"), Col.Hex("#3E9C3A")));
        // Bushes on the near ridge.
        foreach (var bx in new float[] { 40, 230, 395, 610 })
        {
            // Taking the ridge's own height and adding 8 sinks the bush a little into the hill, so
            // no gap opens where the ground slopes.
            float by = near(bx) + 8;
            var bush = Shape.Circle(bx - 20, by - 8, 18).SmoothUnion(Shape.Circle(bx + 4, by - 18, 24), 6).SmoothUnion(Shape.Circle(bx + 28, by - 6, 16), 6);
            c.Fill(bush.Grow(2.5f), nearInk);
            c.Fill(bush, Paints.Vertical(by - 42, by + 10, Col.Hex("#8EE06A"), Col.Hex("#3F9E3C")));
        }
        // Little flowers dotted over the near hill.
        rng = new Rng(12);
        // The generator was restarted for the flowers, so changing the number of trees leaves them
        // where they are.
        for (int i = 0; i < 26; i++)
        {
            // fy depends on fx: the upper limit follows the ridge, 18 units below it. The lower
            // limit of 1075 plus the radius of 3.2 stays above the ground strip at 1080.
            float fx = rng.Range(0, W), fy = rng.Range(near(fx) + 18, 1075);
            var col = i % 3 == 0 ? Col.Hex("#FFF3A0") : i % 3 == 1 ? Col.White : Col.Hex("#FFB3D1");
            c.Fill(Shape.Circle(fx, fy, 3.2f), col, 0, 0.9f);
        }
        return c;
    }

    private static Canvas Sunset()
    {
        var c = New();
        c.Fill(Screen, Paints.Vertical(0, 980, (0, Col.Hex("#3A2C6E")), (0.32f, Col.Hex("#8C4D9E")),
            (0.6f, Col.Hex("#EE6F8E")), (0.8f, Col.Hex("#FFA35E")), (1, Col.Hex("#FFD38A"))));
        // Sun low over the ridges.
        c.Fill(Shape.Circle(360, 660, 420), Paints.Radial(360, 660, 420, Col.Hex("#FFE7A8", 0.55f), Col.Hex("#FFB36B", 0)));
        var sun = Shape.Circle(360, 660, 115);
        c.Fill(sun.Grow(10), Col.Hex("#FFE9B0"), 16, 0.6f);
        c.Fill(sun, Paints.Vertical(545, 775, Col.Hex("#FFF7CF"), Col.Hex("#FF9C54")));
        // Five bars across the sun, 20 apart and growing from 3 to 10.2 in height, so they thicken
        // towards the bottom. Intersecting with the disc cuts them to its outline.
        for (int i = 0; i < 5; i++)
            c.Fill(Shape.Rect(0, 672 + i * 20, W, 3 + i * 1.8f) & sun, Col.Hex("#F7867A"), 0, 0.9f);

        // Long streaky clouds.
        var rng = new Rng(21);
        for (int i = 0; i < 9; i++)
        {
            // Four draws per cloud, in the order x, y, width, height. A cloud that starts near the
            // right edge runs past it and relies on the wrapping canvas.
            float x = rng.Range(0, W), y = rng.Range(140, 620), w = rng.Range(140, 300), h = rng.Range(14, 26);
            var cl = Shape.RoundRect(x, y, w, h, h / 2).SmoothUnion(Shape.RoundRect(x + w * 0.25f, y - h * 0.6f, w * 0.45f, h, h / 2), 8);
            // Clouds above y 400 take a purple tint and lower ones a pink one, in step with the
            // sky's gradient behind them.
            var tint = y < 400 ? Col.Hex("#C7709F") : Col.Hex("#FFB0A0");
            c.Fill(cl, Paints.Vertical(y - h, y + h, tint.Lighter(0.35f), tint), 0, 0.75f);
        }
        // Three distant birds.
        foreach (var (bx, by, s) in new[] { (180f, 520f, 1f), (220f, 545f, 0.75f), (520f, 470f, 0.85f) })
        {
            // Two mirrored arcs, 9s to either side of bx, form the wings: 200 to 320 degrees
            // reflected about the vertical is 220 to 340.
            var v = Shape.Arc(bx - 9 * s, by, 10 * s, 2.6f * s, 200, 320) | Shape.Arc(bx + 9 * s, by, 10 * s, 2.6f * s, 220, 340);
            c.Fill(v, Col.Hex("#4A2A5E"), 0, 0.7f);
        }

        // Mountain ranges, back to front.
        var farPeaks = new (float X, float Height, float Slope)[] { (60, 200, 1.3f), (230, 250, 1.2f), (470, 190, 1.4f), (620, 240, 1.1f) };
        var far = Scenery.Peaks(W, 900, farPeaks);
        var farLand = Scenery.Land(far, W, 500, H);
        c.Fill(farLand, Paints.Vertical(640, 900, Col.Hex("#D66E9C"), Col.Hex("#A84E86")));
        foreach (var (px, _, _) in farPeaks)
            c.Fill(FacingAway(far, px, 500, 1100), Col.Hex("#8A3F7A"), 4, 0.3f);
        var mid = Scenery.Peaks(W, 960, [(140, 220, 1.1f), (340, 180, 1.3f), (520, 250, 1.0f), (700, 170, 1.4f)]);
        c.Fill(Scenery.Land(mid, W, 600, H), Paints.Vertical(700, 1000, Col.Hex("#8C3F7E"), Col.Hex("#6E326C")));
        // Snow-lit rims on the middle range facing the sun.
        c.Fill(Scenery.Land(mid, W, 600, H) - Scenery.Land(mid, W, 600, H).Move(0, 5), Col.Hex("#FFB3A8"), 1.5f, 0.55f);
        var near = Scenery.Waves(W, 1020, (30, 2, 0.5f), (16, 3, 2), (6, 9, 0.3f));
        c.Fill(Scenery.Land(near, W, 900, H).Grow(2.5f), Col.Hex("#2C1638"));
        c.Fill(Scenery.Land(near, W, 900, H), Paints.Vertical(960, 1100, Col.Hex("#5A2A5E"), Col.Hex("#3E1E48")));
        // Silhouetted pines on the near hills.
        foreach (var px in new float[] { 30, 90, 250, 410, 470, 640 })
            Scenery.DrawPine(c, px, near(px) + 14, 0.55f + (px % 7) * 0.03f, Col.Hex("#3A1B45"), Col.Hex("#2C1638"), false, Col.Hex("#2C1638"));
        return c;
    }

    /// <summary>The right-hand (shaded) face of the peak at x = px. Bounds follow the wedge, which may
    /// cross the right edge: the profile is periodic, so the wrapped copy lines up.</summary>
    private static Shape FacingAway(Func<float, float> profile, float px, float top, float bottom)
    {
        // The left side is vertical through the summit and the right side moves out 0.7 units for
        // each unit down. From 500 to 1100 it ends 420 to the right, so for the peak at 620 it
        // reaches 1040, beyond the tile. The top has to lie above the summit, or the shadow would
        // start below it.
        var wedge = Shape.Polygon(P(px, top), P(px + (bottom - top) * 0.7f, bottom), P(px, bottom));
        // The intersection removes the part of the wedge that stands above the ridge, so the
        // shadow follows the mountain's slope.
        return Shape.Below(profile, wedge.Bounds) & wedge;
    }

    private static Canvas Night()
    {
        var c = New();
        c.Fill(Screen, Paints.Vertical(0, 1000, (0, Col.Hex("#0A1236")), (0.55f, Col.Hex("#1B2C6A")), (1, Col.Hex("#3B4F96"))));
        // Milky band.
        c.Fill(Shape.Segment(-100, 650, 820, 120, 90), Col.Hex("#6C7FD0"), 120, 0.18f);

        var rng = new Rng(31);
        // Stars are scattered down to y 860, and the city and hill painted later hide those that
        // fall behind them.
        for (int i = 0; i < 170; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, 860), r = rng.Range(0.8f, 2.2f);
            c.Fill(Shape.Circle(x, y, r), Col.Hex("#FFFBE8"), 0.8f, rng.Range(0.45f, 1f));
        }
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(30, 700), r = rng.Range(7, 13);
            // The glow goes first and is 1.6 times the star's radius, so it shows around the crisp
            // star laid over it.
            c.Fill(Shape.Circle(x, y, r * 1.6f), Col.Hex("#BFD0FF"), r * 1.4f, 0.35f);
            c.Fill(Shape.Star(x, y, r, r * 0.22f, 4, 0), Col.Hex("#FFFDF0"));
        }
        // Crescent moon with a halo.
        c.Fill(Shape.Circle(520, 240, 220), Paints.Radial(520, 240, 220, Col.Hex("#DDE6FF", 0.4f), Col.Hex("#DDE6FF", 0)));
        // The smaller disc is shifted 33 right and 25 up, about 41 units, and so sticks out beyond
        // the larger one. What remains is a crescent open to the upper right, about 51 units at
        // its thickest.
        var moon = Shape.Circle(520, 240, 72) - Shape.Circle(553, 215, 62);
        c.Fill(moon.Grow(3), Col.Hex("#FFF2B8"), 6, 0.5f);
        c.Fill(moon, Paints.Radial(490, 260, 80, Col.Hex("#FFFBE0"), Col.Hex("#FFE08A")));
        // Faint night clouds.
        Scenery.DrawCloud(c, 160, 470, 0.7f, 7, Col.Hex("#4E62A8"), Col.Hex("#34468A"), 0.45f);
        Scenery.DrawCloud(c, 600, 620, 0.55f, 8, Col.Hex("#4E62A8"), Col.Hex("#34468A"), 0.35f);

        // The farther row comes first, with a paler wall, narrower houses and fewer lit windows.
        // Each row has its own generator, so tuning one does not disturb the other.
        City(c, new Rng(32), 900, 140, 280, Col.Hex("#26376F"), Col.Hex("#8FA6E8"), 0.25f, 42, 80);
        City(c, new Rng(33), 960, 70, 190, Col.Hex("#152150"), Col.Hex("#FFD66E"), 0.45f, 56, 110);
        var hill = Scenery.Waves(W, 1040, (20, 2, 1), (10, 5, 0.4f));
        c.Fill(Scenery.Land(hill, W, 960, H).Grow(2.5f), Col.Hex("#060B22"));
        c.Fill(Scenery.Land(hill, W, 960, H), Paints.Vertical(1000, 1100, Col.Hex("#1E3A5E"), Col.Hex("#12254A")));
        return c;
    }

    /// <summary>A row of buildings from x = 0 to the tile width with lit windows.</summary>
    private static void City(Canvas c, Rng rng, float groundY, float minH, float maxH, Col wall, Col light, float litChance, float minW, float maxW)
    {
        float x = 0;
        // Places houses until the tile's width is used up; every house advances x by its full
        // width, including the gap to the next.
        while (x < W)
        {
            // When less than minW is left, the house takes at most that remainder; otherwise 1e6
            // leaves the random width as it is. With minW 42 and x 690 the width is 30. The random
            // draw happens in both cases.
            float w = MathF.Min(rng.Range(minW, maxW), W - x < minW ? W - x : 1e6f);
            float h = rng.Range(minH, maxH);
            float top = groundY - h;
            // Four units are left free as a gap to the next house. The wall goes 300 below groundY
            // so that its foot disappears behind the hill.
            var b = Shape.Rect(x, top, w - 4, h + 300);
            c.Fill(b, Paints.Vertical(top, groundY, wall.Lighter(0.08f), wall));
            // 0 adds a pitched roof and 1 a mast with a ball on top; any other value leaves the
            // roof flat.
            int kind = rng.Int(0, 3);
            if (kind == 0) c.Fill(Shape.Polygon(P(x, top), P(x + (w - 4) / 2, top - 26), P(x + w - 4, top)), wall);
            else if (kind == 1) c.Fill(Shape.Rect(x + w / 2 - 3, top - 34, 3, 34) | Shape.Circle(x + w / 2 - 1.5f, top - 36, 3), wall);
            c.Fill(Shape.Rect(x, top, w - 4, 4), wall.Lighter(0.25f), 0, 0.7f);
            // Windows sit on a grid of 18 × 26. The limit x + w - 18 keeps a window 9 wide at
            // least 5 units inside the wall's right edge.
            for (float wy = top + 18; wy < groundY + 150; wy += 26)
                for (float wx = x + 10; wx < x + w - 18; wx += 18)
                {
                    // A dark window uses one draw and a lit one a second for its brightness, so a
                    // change of litChance also alters the houses that follow.
                    if (rng.Next() > litChance) continue;
                    c.Fill(Shape.RoundRect(wx, wy, 9, 13, 1.5f), light, 0, rng.Range(0.55f, 1f));
                }
            x += w;
        }
    }

    private static Canvas Winter()
    {
        var c = New();
        c.Fill(Screen, Paints.Vertical(0, 1000, (0, Col.Hex("#7FB8EA")), (0.5f, Col.Hex("#BFDDF6")), (0.85f, Col.Hex("#F1DDEC")), (1, Col.Hex("#FBE9F0"))));
        // Pale sun and soft clouds.
        c.Fill(Shape.Circle(170, 300, 200), Paints.Radial(170, 300, 200, Col.Hex("#FFFFFF", 0.6f), Col.Hex("#FFFFFF", 0)));
        c.Fill(Shape.Circle(170, 300, 50), Col.Hex("#FFFDF2"));
        Scenery.DrawCloud(c, 520, 260, 0.8f, 41, Col.White, Col.Hex("#D7E4F5"), 0.9f);
        Scenery.DrawCloud(c, 90, 560, 0.55f, 42, Col.White, Col.Hex("#D7E4F5"), 0.75f);

        // Snowy mountains: lit left faces, blue right faces.
        var peaks = new (float X, float Height, float Slope)[] { (110, 260, 1.25f), (360, 330, 1.15f), (600, 240, 1.3f) };
        var range = Scenery.Peaks(W, 860, peaks, 8);
        var mountains = Scenery.Land(range, W, 450, H);
        c.Fill(mountains, Paints.Vertical(520, 860, Col.Hex("#FFFFFF"), Col.Hex("#C9DDF2")));
        foreach (var (px, _, _) in peaks)
        {
            c.Fill(FacingAway(range, px, 400, 1000), Col.Hex("#9DB9DE"), 3, 0.55f);
        }
        // The outline comes after the shaded faces; otherwise their fill would cover its inner
        // side.
        c.Fill(mountains.Shell(3), Col.Hex("#8FAAD3"), 0, 0.7f);

        // Rolling snow drifts with pines.
        var mid = Scenery.Waves(W, 930, (35, 2, 2.2f), (18, 3, 0.6f));
        var ink = Col.Hex("#7E9CC8");
        c.Fill(Scenery.Land(mid, W, 800, H).Grow(2.5f), ink);
        c.Fill(Scenery.Land(mid, W, 800, H), Paints.Vertical(880, 1080, Col.Hex("#FFFFFF"), Col.Hex("#DCE8F7")));
        // Pairs of x and scale. Each pine's foot is set 16 below the drift's ridge at that x, so
        // the trunk stands in the snow on a slope too.
        foreach (var (px, s) in new[] { (60f, 0.9f), (120f, 0.65f), (330f, 1.0f), (395f, 0.7f), (560f, 0.85f), (690f, 0.6f) })
            Scenery.DrawPine(c, px, mid(px) + 16, s, Col.Hex("#2F8C7E"), Col.Hex("#1D4F5A"), true);
        var near = Scenery.Waves(W, 1025, (22, 3, 1.4f), (12, 4, 0.1f));
        c.Fill(Scenery.Land(near, W, 940, H).Grow(2.5f), ink);
        c.Fill(Scenery.Land(near, W, 940, H), Paints.Vertical(980, 1100, Col.Hex("#FFFFFF"), Col.Hex("#D3E2F5")));
        // Subtracting the same land moved 10 down leaves a strip along the ridge, which becomes
        // the bright crest of the drift.
        c.Fill(Scenery.Land(near, W, 940, H) - Scenery.Land(near, W, 940, H).Move(0, 10), Col.White, 3, 0.9f);

        // Falling snow.
        var rng = new Rng(43);
        // Snow is painted last so that flakes fall in front of the hills and pines as well.
        for (int i = 0; i < 140; i++)
        {
            // With y up to 1060 and a radius up to 4.5 the flakes stay above the ground strip at
            // 1080.
            float x = rng.Range(0, W), y = rng.Range(0, 1060), r = rng.Range(1.5f, 4.5f);
            c.Fill(Shape.Circle(x, y, r), Col.White, r * 0.6f, rng.Range(0.5f, 0.95f));
        }
        return c;
    }
}
