/*
 * Draws two small animations on 160×160 canvases: a pointing hand in a raised and a pressed pose,
 * and a three-frame burst with sparks. Generate calls TapHand and Strike once per frame and saves
 * each returned canvas under its frame number. TapHand paints its rings in canvas pixels, then
 * draws the hand under a pushed scale. Strike builds its picture on a separate layer and blends
 * that onto the canvas in one go.
 */
using Tavrolet.AssetGen.Raster;
using static Tavrolet.AssetGen.Raster.V;

namespace Tavrolet.AssetGen.Art;

/// <summary>The first-tap hint hand and the crash starburst.</summary>
public static class Effects
{
    public static void Generate(Output o)
    {
        for (int f = 0; f < 2; f++) o.Sprite(TapHand(f == 1), $"tap_hand_{f}.png");
        for (int f = 0; f < 3; f++) o.Sprite(Strike(f), $"strike_{f}.png");
    }

    private static Canvas TapHand(bool pressed)
    {
        var c = new Canvas(160, 160, 4);
        var tip = P(64, 50);
        // Ripple rings around the fingertip; bigger and brighter when pressed.
        float[] radii = pressed ? [27, 44] : [17, 29];
        float[] alphas = pressed ? [0.95f, 0.5f] : [0.8f, 0.35f];
        for (int i = 0; i < 2; i++)
        {
            var ring = Shape.Circle(tip.X, tip.Y, radii[i]).Shell(pressed ? 6 : 5);
            c.Fill(ring.Grow(2), Col.Hex("#1E1633"), 2, alphas[i] * 0.35f);
            c.Fill(ring, Col.White, 0, alphas[i]);
        }

        // The fingertip (64, 35 in hand space) lands on the ring centre; pressing shrinks the hand towards it.
        float k = pressed ? 0.8f : 0.86f;
        // Maps hand point (64, 35) onto the ring centre (64, 50). Pressed, k is 0.8, so the offset
        // is (12.8, 22) and 12.8 + 0.8·64 = 64, 22 + 0.8·35 = 50. The 35 is the top of the finger,
        // whose segment starts at y 46 with radius 11, so it must change if the finger does.
        c.Push(tip.X - k * 64, tip.Y - k * 35, k);
        var ink = Palette.Ink;
        var finger = Shape.Segment(64, 46, 70, 96, 11);
        var palm = Shape.RoundRect(62, 82, 56, 52, 22).Rotate(-10, 90, 108);
        var f1 = Shape.Segment(86, 90, 104, 88, 9.5f);
        var f2 = Shape.Segment(88, 106, 108, 104, 9.5f);
        var f3 = Shape.Segment(88, 121, 104, 120, 8.5f);
        var thumb = Shape.Segment(68, 114, 52, 98, 10);
        var cuff = Shape.RoundRect(78, 128, 52, 22, 7).Rotate(-10, 104, 139);
        var hand = finger | palm | f1 | f2 | f3 | thumb;
        c.Fill((hand | cuff).Grow(4).Move(3, 4), Col.Black, 4, 0.25f);
        c.Fill((hand | cuff).Grow(4), ink);
        var glove = Paints.Linear(50, 40, 120, 140, (0, Col.White), (1, Col.Hex("#DDE3F0")));
        c.Fill(palm | thumb, glove);
        foreach (var f in new[] { f1, f2, f3 })
        {
            c.Fill(f.Grow(2.5f), ink);
            c.Fill(f, glove);
        }
        // Painted after the curled fingers to cover the ink they spill onto the pointing finger,
        // but left out deeper than 6 units inside the palm.
        c.Fill(finger.Grow(0) - palm.Grow(-6), glove);
        c.Fill(Shape.Segment(64, 60, 66, 80, 1.6f), Col.Hex("#B8C2D8"), 0, 0.9f);
        c.Fill(Shape.Segment(60, 50, 61, 70, 2.5f), Col.White, 1, 0.8f);
        c.Fill(cuff, Paints.Vertical(128, 150, Col.Hex("#FFD54A"), Col.Hex("#FF9A1A")));
        c.Fill(cuff.Shell(2) & Shape.Rect(0, 0, 160, 136), Col.White, 1, 0.4f);
        c.Pop();
        return c;
    }

    private static Canvas Strike(int frame)
    {
        var c = new Canvas(160, 160, 4);
        // Indexed by frame, so each array needs one entry per frame. The largest burst reaches 74
        // + 2 + 4 = 80 with its grown outline, exactly half the canvas, which leaves no room for a
        // bigger one.
        float[] outer = [42, 66, 74], inner = [24, 36, 46], alpha = [1, 1, 0.55f];
        int[] points = [9, 11, 11];
        float rot = -90 + frame * 9;
        var burst = Shape.Star(80, 80, outer[frame], inner[frame], points[frame], rot).Grow(2);
        var core = Shape.Star(80, 80, outer[frame] * 0.62f, inner[frame] * 0.6f, points[frame], rot + 10).Grow(2);
        var layer = c.NewLayer();
        layer.Fill(burst.Grow(4), frame == 2 ? Col.Hex("#E0662A") : Palette.Ink);
        layer.Fill(burst, Paints.Radial(80, 80, outer[frame], (0, Col.Hex("#FFF6B0")), (0.6f, Col.Hex("#FFC93C")), (1, Col.Hex("#FF7A1A"))));
        layer.Fill(core, Paints.Radial(80, 80, outer[frame] * 0.62f, Col.White, Col.Hex("#FFF1A0")));
        // Hollows the last frame's centre with a soft edge. It acts on the layer before the sparks
        // are added.
        if (frame == 2) layer.Erase(Shape.Circle(80, 80, 26), 10);
        // Flying sparks.
        var rng = new Rng(77);
        int n = 7;
        for (int i = 0; i < n; i++)
        {
            // Sparks sit 1/7 of a turn apart, about 51 degrees, and shift by at most 14.4, so
            // neighbours cannot swap places.
            float a = (i / (float)n + rng.Range(-0.04f, 0.04f)) * MathF.PI * 2;
            float d = frame switch { 0 => 52, 1 => 70, _ => 76 } + rng.Range(-4, 4);
            float sx = 80 + MathF.Cos(a) * d, sy = 80 + MathF.Sin(a) * d;
            if (sx < 6 || sx > 154 || sy < 6 || sy > 154) continue;
            float r = frame == 0 ? 4 : frame == 1 ? 5 : 3.5f;
            var spark = Shape.Star(sx, sy, r * 1.6f, r * 0.6f, 4, a * 57.3f);
            layer.Fill(spark.Grow(2.5f), frame == 2 ? Col.Hex("#E0662A") : Palette.Ink);
            layer.Fill(spark, Col.Hex("#FFF3A0"));
        }
        // Fading the finished layer as a whole stops the outline from showing through the fills,
        // as it would if each fill were made translucent.
        c.Composite(layer, alpha[frame]);
        return c;
    }
}
