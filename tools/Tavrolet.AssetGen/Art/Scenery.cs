/*
 * Builds hill and mountain profiles, which are functions from x to a surface y, and paints clouds,
 * trees and pines onto a canvas. Land turns a profile into a fillable shape bounded by a box. The
 * Draw methods compose their shapes first and then fill them back to front, so the order of the
 * fills decides what stays visible. y grows downwards, and s scales a piece around its anchor
 * point.
 */
using Tavrolet.AssetGen.Raster;
using static Tavrolet.AssetGen.Raster.V;

namespace Tavrolet.AssetGen.Art;

/// <summary>Landscape pieces shared by the backgrounds and the advert posters. Profiles are periodic over a width.</summary>
public static class Scenery
{
    /// <summary>y of a rolling hill line: integer cycles per <paramref name="period"/> keep it tileable.</summary>
    public static Func<float, float> Waves(float period, float baseY, params (float Amp, int Cycles, float Phase)[] waves) => x =>
    {
        float y = baseY;
        // Subtracting lifts the line where the sine is positive. With period 400 and 2 cycles, x =
        // 0 and x = 400 get the same height.
        foreach (var (amp, cycles, phase) in waves) y -= amp * MathF.Sin(x / period * MathF.PI * 2 * cycles + phase);
        return y;
    };

    /// <summary>Mountain range: smooth maximum of triangular peaks, wrapped with the period.</summary>
    public static Func<float, float> Peaks(float period, float baseY, (float X, float Height, float Slope)[] peaks, float softness = 14) => x =>
    {
        double sum = 0;
        foreach (var (px, h, slope) in peaks)
        {
            float dx = MathF.Abs(x - px) % period;
            // Takes the shorter way round the period: with period 1000, a peak at 950 is 100 away
            // from x = 50, so its slope carries on across the seam.
            dx = MathF.Min(dx, period - dx);
            float top = h - slope * dx;
            sum += Math.Exp(top / softness);
        }
        // A lone peak reaches its own height. Where two equal slopes meet, the line rises by
        // softness * ln 2, about 10 at the default, which rounds the valley. The 1e-9 keeps the
        // logarithm finite if the sum is zero.
        return baseY - softness * (float)Math.Log(sum + 1e-9);
    };

    public static Shape Land(Func<float, float> profile, float width, float top, float bottom) =>
        Shape.Below(profile, new Box(0, top, width, bottom));

    /// <summary>Puffy cloud: smooth union of circles over a flat, rounded base.</summary>
    public static Shape Cloud(float x, float y, float s, int seed)
    {
        var r = new Rng((ulong)seed);
        var shape = Shape.RoundRect(x - 84 * s, y - 16 * s, 168 * s, 32 * s, 16 * s);
        (float Dx, float Rad)[] puffs = [(-56, 26), (-24, 40), (16, 48), (54, 30)];
        foreach (var (dx, baseRad) in puffs)
        {
            // Radii are drawn in puff order, so reordering the puffs changes the cloud a seed
            // gives.
            float rad = baseRad * s * r.Range(0.88f, 1.12f);
            // The centre rises with the radius, so 0.45 of it hangs below y - 4s: a radius of 40
            // at s = 1 reaches y + 14, still inside the base, which ends at y + 16.
            shape = shape.SmoothUnion(Shape.Circle(x + dx * s, y - 4 * s - rad * 0.55f, rad), 9 * s);
        }
        return shape;
    }

    public static void DrawCloud(Canvas c, float x, float y, float s, int seed, Col top, Col bottom, float alpha = 1)
    {
        var cloud = Cloud(x, y, s, seed);
        c.Fill(cloud.Move(0, 6 * s), bottom.Darker(0.1f), 8 * s, 0.25f * alpha);
        c.Fill(cloud, Paints.Vertical(y - 70 * s, y + 18 * s, top, bottom), 0, alpha);
        // Subtracting a copy shifted up leaves only a rim along the undersides, which gets the
        // shade colour.
        c.Fill(cloud - cloud.Move(0, -7 * s), bottom, 4 * s, 0.5f * alpha);
    }

    /// <summary>Round leafy tree standing with its trunk base at (x, y).</summary>
    public static void DrawTree(Canvas c, float x, float y, float s, Col leaf, Col leafDark, Col ink)
    {
        var trunk = Shape.RoundRect(x - 6 * s, y - 44 * s, 12 * s, 46 * s, 4 * s);
        var crown = Shape.Circle(x, y - 70 * s, 30 * s)
            .SmoothUnion(Shape.Circle(x - 22 * s, y - 50 * s, 22 * s), 6 * s)
            .SmoothUnion(Shape.Circle(x + 22 * s, y - 52 * s, 21 * s), 6 * s);
        // The grown silhouette goes first; the fills above it leave 2.5s of ink showing as an
        // outline.
        c.Fill((trunk | crown).Grow(2.5f * s), ink);
        c.Fill(trunk, Paints.Horizontal(x - 6 * s, x + 6 * s, (0, Col.Hex("#A8733F")), (1, Col.Hex("#6E4424"))));
        c.Fill(crown, Paints.Radial(x - 12 * s, y - 86 * s, 62 * s, leaf.Lighter(0.25f), leafDark));
        c.Fill(Shape.Ellipse(x - 10 * s, y - 84 * s, 12 * s, 7 * s).Rotate(-30, x - 10 * s, y - 84 * s), Col.White, 4 * s, 0.3f);
    }

    /// <summary>Pine of three stacked tiers, optionally capped with snow.</summary>
    public static void DrawPine(Canvas c, float x, float y, float s, Col needles, Col ink, bool snow, Col? trunkColour = null)
    {
        var trunk = Shape.Rect(x - 5 * s, y - 20 * s, 10 * s, 22 * s);
        Shape tiers = trunk;
        var tierShapes = new List<Shape>();
        for (int i = 0; i < 3; i++)
        {
            // Tiers are 46s tall but only 30s apart, so each overlaps the one below by 16s;
            // half-widths shrink from 44s to 34s to 24s.
            float ty = y - 16 * s - i * 30 * s, w = (44 - i * 10) * s, h = 46 * s;
            var t = Shape.Polygon(P(x, ty - h), P(x + w, ty), P(x - w, ty)).Grow(3 * s);
            tierShapes.Add(t);
            tiers |= t;
        }
        // One outline for the whole union, painted before the tiers, keeps ink lines from
        // appearing between them.
        c.Fill(tiers.Grow(2 * s), ink);
        c.Fill(trunk, trunkColour ?? Col.Hex("#6E4424"));
        for (int i = 0; i < 3; i++)
        {
            var t = tierShapes[i];
            c.Fill(t, Paints.Horizontal(x - 40 * s, x + 40 * s, (0, needles.Lighter(0.2f)), (1, needles.Darker(0.3f))));
            if (snow)
            {
                float ty = y - 16 * s - i * 30 * s;
                // Covers everything under a wavy line about 30s above the tier's foot; subtracting
                // it leaves the snowy tip. The wave uses absolute x, so the edge varies with the
                // pine's position.
                var below = Shape.Below(xx => ty - 30 * s + 5 * s * MathF.Sin(xx * 0.35f / s), new Box(x - 60 * s, ty - 80 * s, x + 60 * s, ty + 60 * s));
                c.Fill(t - below, Paints.Vertical(ty - 50 * s, ty - 20 * s, Col.White, Col.Hex("#DCEBFA")));
            }
        }
    }
}
