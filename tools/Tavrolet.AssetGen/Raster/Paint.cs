/*
 * Builds colour functions that Canvas evaluates at each covered sample, in the same local
 * coordinates as the shape. The gradient factories reduce a point to one number t and leave the
 * colour lookup to Stops, while PaintExtensions wraps an existing paint to turn it. The paints
 * hold no changing state, so parallel rows can share them.
 */
namespace Tavrolet.AssetGen.Raster;

/// <summary>Colour at a point (in the drawing's own coordinates).</summary>
public delegate Col Paint(float x, float y);

public static class Paints
{
    public static Paint Solid(Col c) => (_, _) => c;

    /// <summary>Gradient from (x0,y0) to (x1,y1) through evenly or explicitly placed stops.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float T, Col C)[] stops)
    {
        // Projects the point on the line between the two ends: t is 0 at the first, 1 at the
        // second, and constant across the line. The lower limit on len2 avoids dividing by zero
        // when both ends coincide.
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-9f);
        return (x, y) => Stops(stops, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Paint Vertical(float y0, float y1, params (float T, Col C)[] stops) => Linear(0, y0, 0, y1, stops);
    public static Paint Vertical(float y0, float y1, Col top, Col bottom) => Linear(0, y0, 0, y1, (0, top), (1, bottom));
    public static Paint Horizontal(float x0, float x1, params (float T, Col C)[] stops) => Linear(x0, 0, x1, 0, stops);

    public static Paint Radial(float cx, float cy, float r, params (float T, Col C)[] stops) =>
        (x, y) => Stops(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    public static Paint Radial(float cx, float cy, float r, Col inner, Col outer) => Radial(cx, cy, r, (0, inner), (1, outer));

    /// <summary>
    /// Needs at least one stop, ordered by rising T. Outside the range the first or last colour
    /// holds. With stops at 0, 0.4 and 1, t = 0.7 lies between the last two and gives k = 0.5.
    /// </summary>
    public static Col Stops((float T, Col C)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                float k = (t - stops[i - 1].T) / MathF.Max(stops[i].T - stops[i - 1].T, 1e-6f);
                return Col.Lerp(stops[i - 1].C, stops[i].C, k);
            }
        }
        return stops[^1].C;
    }
}

public static class PaintExtensions
{
    /// <summary>The paint turned with a shape rotated by the same angle around the same pivot.</summary>
    public static Paint Rotated(this Paint p, float deg, float px, float py)
    {
        float r = deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return (x, y) =>
        {
            // Turns the sample point back by the angle and asks the unrotated paint there, the
            // same mapping as in Shape.Rotate, so paint and shape stay aligned.
            float dx = x - px, dy = y - py;
            return p(px + dx * c + dy * s, py - dx * s + dy * c);
        };
    }
}
