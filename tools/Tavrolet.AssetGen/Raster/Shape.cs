/*
 * Describes geometry as functions from a point to a signed distance, each paired with a box
 * outside which Canvas need not look. The factories make primitives, and the operators and methods
 * wrap existing shapes in new closures, so no shape is ever altered and a combined shape calls its
 * parts for each sample. Moves, turns and scalings work backwards: the sample point is mapped into
 * the inner shape's space. Whoever adds a shape must keep the sign (negative inside) and a box
 * that encloses it, because Canvas derives both edges and drawing range from them.
 */
using System.Numerics;

namespace Tavrolet.AssetGen.Raster;

/// <summary>Axis-aligned box in canvas units.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    /// <summary>
    /// Large but finite, so scaling and offsetting it still give ordinary numbers; Canvas clips it
    /// to the raster.
    /// </summary>
    public static readonly Box Infinite = new(-1e6f, -1e6f, 1e6f, 1e6f);
    public Box Grow(float r) => new(X0 - r, Y0 - r, X1 + r, Y1 + r);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not meet give X0 &gt; X1 or Y0 &gt; Y1, which Canvas treats as nothing to draw
    /// once its margin is used up.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public Box Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>
/// A 2D shape as a signed distance field (negative inside, in canvas units) plus a bounding box
/// that limits where it is evaluated. Shapes compose: union, intersection, subtraction, offsets.
/// </summary>
public sealed class Shape(Func<float, float, float> distance, Box bounds)
{
    public Func<float, float, float> D { get; } = distance;
    public Box Bounds { get; } = bounds;

    public float this[float x, float y] => D(x, y);

    // ---------- primitives ----------

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, new Box(cx - r, cy - r, cx + r, cy + r));

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // A nearly round ellipse takes the circle's simpler and exact formula.
        if (MathF.Abs(rx - ry) < 1e-3f) return Circle(cx, cy, rx);
        return new((x, y) =>
        {
            float px = (x - cx), py = (y - cy);
            // Approximates the distance by dividing the scaled radius by its gradient. For rx = 4,
            // ry = 2 and a point 6 to the right of the centre, k0 = 1.5 and k1 = 0.375, giving 1.5
            // * 0.5 / 0.375 = 2, which is exact on the axes. Elsewhere it is close near the border
            // and drifts further away.
            float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
            // At the centre k1 would be 0 as well, so the depth there is given directly.
            if (k0 < 1e-5f) return -MathF.Min(rx, ry);
            float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
            return k0 * (k0 - 1f) / k1;
        }, new Box(cx - rx, cy - ry, cx + rx, cy + ry));
    }

    /// <summary>Rounded rectangle given by its top-left corner and size.</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        // hx and hy are the half sizes of the inner box whose corners are the centres of the
        // rounding, so r should not exceed half the shorter side. For a 10×6 rectangle with r = 1
        // they are 4 and 2, and the sharp corner (5, 3 from the centre) gets 1.41 - 1 = 0.41, just
        // outside.
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - r, hy = h / 2 - r;
        return new((px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            // The clamped part measures distance outside the inner box; the Min term below covers
            // points within it, where both are negative.
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, new Box(x, y, x + w, y + h));
    }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    /// <summary>Line segment with round caps (a capsule) of the given radius.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float r)
    {
        // The lower limit on len2 lets a segment of zero length work as a circle.
        float dx = bx - ax, dy = by - ay, len2 = MathF.Max(dx * dx + dy * dy, 1e-9f);
        return new((x, y) =>
        {
            float px = x - ax, py = y - ay;
            float t = Math.Clamp((px * dx + py * dy) / len2, 0, 1);
            float qx = px - dx * t, qy = py - dy * t;
            return MathF.Sqrt(qx * qx + qy * qy) - r;
        }, new Box(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r));
    }

    /// <summary>Polyline of capsules (a stroked open path).</summary>
    public static Shape Path(float r, params Vector2[] pts)
    {
        // Needs at least two points. Joints come out round because neighbouring capsules share an
        // end cap.
        Shape s = Segment(pts[0].X, pts[0].Y, pts[1].X, pts[1].Y, r);
        for (int i = 1; i < pts.Length - 1; i++) s = s | Segment(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, r);
        return s;
    }

    /// <summary>Exact signed distance to a closed polygon (any winding, may be concave).</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        // A copy, so later changes to the caller's array cannot alter the shape.
        var pts = v.ToArray();
        float x0 = pts.Min(p => p.X), y0 = pts.Min(p => p.Y), x1 = pts.Max(p => p.X), y1 = pts.Max(p => p.Y);
        return new((x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.DistanceSquared(p, pts[0]);
            float s = 1;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                Vector2 e = pts[j] - pts[i], w = p - pts[i];
                // The vector from the nearest point of this edge to p; the clamp stops at the
                // edge's ends.
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0, 1);
                d = MathF.Min(d, Vector2.Dot(b, b));
                // Tests whether a horizontal ray from p crosses this edge, and each crossing flips
                // the sign. s starts at 1, so an odd number of crossings means inside. Using >=
                // for one end and < for the other counts a corner shared by two edges correctly.
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, new Box(x0, y0, x1, y1));
    }

    public static Shape Star(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = -90)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Outer and inner corners alternate, so a five-pointed star has 10 corners, 36 degrees
            // apart. The default of -90 puts the first tip at the top, since y points down.
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOuter : rInner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>Regular polygon with <paramref name="n"/> corners.</summary>
    public static Shape Ngon(float cx, float cy, float r, int n, float rotationDeg = -90)
    {
        var v = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDeg + i * 360f / n) * MathF.PI / 180f;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>Circular arc stroke with round caps, angles in degrees (0 = +x, clockwise since y is down).</summary>
    public static Shape Arc(float cx, float cy, float radius, float thickness, float fromDeg, float toDeg)
    {
        float a0 = fromDeg * MathF.PI / 180f, a1 = toDeg * MathF.PI / 180f;
        float mid = (a0 + a1) / 2, half = MathF.Abs(a1 - a0) / 2, t = thickness / 2;
        float ex0 = cx + MathF.Cos(a0) * radius, ey0 = cy + MathF.Sin(a0) * radius;
        float ex1 = cx + MathF.Cos(a1) * radius, ey1 = cy + MathF.Sin(a1) * radius;
        return new((x, y) =>
        {
            float px = x - cx, py = y - cy;
            float ang = MathF.Atan2(py, px) - mid;
            // Brings the angle from the arc's middle into -π..π, so arcs across the 180 degree
            // seam work. For an arc from 170 to 190 degrees, a point at -175 is -355 from the
            // middle, which becomes 5 and lies within the half sweep of 10.
            ang = MathF.IEEERemainder(ang, 2 * MathF.PI);
            if (MathF.Abs(ang) <= half) return MathF.Abs(MathF.Sqrt(px * px + py * py) - radius) - t;
            // Beyond the sweep the nearest part is one of the two round caps.
            float d0 = MathF.Sqrt((x - ex0) * (x - ex0) + (y - ey0) * (y - ey0));
            float d1 = MathF.Sqrt((x - ex1) * (x - ex1) + (y - ey1) * (y - ey1));
            return MathF.Min(d0, d1) - t;
        }, new Box(cx - radius - t, cy - radius - t, cx + radius + t, cy + radius + t));
    }

    /// <summary>Everything below the curve y = h(x) (y grows downwards). Distance is slope-corrected.</summary>
    public static Shape Below(Func<float, float> h, Box bounds) =>
        new((x, y) =>
        {
            float hy = h(x);
            // Rise over one unit around x. Dividing by the slope's length turns the vertical gap
            // into roughly the perpendicular one: on a slope of 1, a gap of 10 becomes about 7.1.
            // Without it, steep parts would get thin outlines and narrow feathers.
            float slope = (h(x + 0.5f) - h(x - 0.5f));
            return (hy - y) / MathF.Sqrt(1 + slope * slope);
        }, bounds);

    /// <summary>
    /// The plane has no end of its own, so the caller's box decides how far it is drawn.
    /// </summary>
    public static Shape HalfPlaneBelow(float y0, Box bounds) => new((x, y) => y0 - y, bounds);

    /// <summary>Smooth closed shape through control points (Catmull-Rom), sampled into a polygon.</summary>
    public static Shape Blob(params Vector2[] ctrl)
    {
        var pts = new List<Vector2>();
        int n = ctrl.Length;
        for (int i = 0; i < n; i++)
        {
            // Indices wrap around, which closes the curve. Each span gives 10 points starting at
            // p1 itself; its end is left out because the next span begins there.
            Vector2 p0 = ctrl[(i - 1 + n) % n], p1 = ctrl[i], p2 = ctrl[(i + 1) % n], p3 = ctrl[(i + 2) % n];
            for (int k = 0; k < 10; k++)
                pts.Add(CatmullRom(p0, p1, p2, p3, k / 10f));
        }
        return Polygon(pts.ToArray());
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        // Gives p1 at t = 0 and p2 at t = 1. The direction at p1 follows p2 - p0, which both spans
        // meeting there share, so the outline has no kinks at the control points.
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    // ---------- combinators ----------

    public static Shape operator |(Shape a, Shape b) => new((x, y) => MathF.Min(a.D(x, y), b.D(x, y)), a.Bounds.Union(b.Bounds));
    /// <summary>
    /// A point is inside only when both distances are negative, which is what the larger one shows.
    /// </summary>
    public static Shape operator &(Shape a, Shape b) => new((x, y) => MathF.Max(a.D(x, y), b.D(x, y)), a.Bounds.Intersect(b.Bounds));
    /// <summary>
    /// Negating b swaps its inside and outside. The box of a is enough, since cutting never adds
    /// area.
    /// </summary>
    public static Shape operator -(Shape a, Shape b) => new((x, y) => MathF.Max(a.D(x, y), -b.D(x, y)), a.Bounds);

    /// <summary>
    /// Throws on an empty sequence, as there is no shape to start from. Each sample evaluates every
    /// member.
    /// </summary>
    public static Shape Union(IEnumerable<Shape> shapes) => shapes.Aggregate((a, b) => a | b);

    /// <summary>Blobby union: blends the two shapes with radius k (clouds, snow drifts).</summary>
    public Shape SmoothUnion(Shape b, float k)
    {
        var a = this;
        return new((x, y) =>
        {
            float da = a.D(x, y), db = b.D(x, y);
            // h is the weight of a, 0.5 where both distances are equal. There the result drops by
            // k / 4: da = db = 1 with k = 8 gives -1, so the gap is filled. Once the distances
            // differ by k or more this is the plain union. k divides, so it has to be above 0.
            float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0, 1);
            return db + (da - db) * h - k * h * (1 - h);
        }, a.Bounds.Union(b.Bounds).Grow(k));
    }

    /// <summary>Expands (r &gt; 0) or shrinks the shape; used for outlines.</summary>
    public Shape Grow(float r) { var a = this; return new((x, y) => a.D(x, y) - r, a.Bounds.Grow(MathF.Max(r, 0))); }

    /// <summary>Hollow band of the given width centred on the border.</summary>
    public Shape Shell(float width) { var a = this; return new((x, y) => MathF.Abs(a.D(x, y)) - width / 2, a.Bounds.Grow(width / 2)); }

    public Shape Move(float dx, float dy) { var a = this; return new((x, y) => a.D(x - dx, y - dy), a.Bounds.Offset(dx, dy)); }

    /// <summary>Rotation by degrees around a pivot (clockwise on screen).</summary>
    public Shape Rotate(float deg, float px, float py)
    {
        var a = this;
        float r = deg * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        var b = a.Bounds;
        // The box stays axis-aligned, so it must enclose all four turned corners and may be looser
        // than the shape.
        var corners = new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) }
            .Select(p => (X: px + (p.Item1 - px) * c - (p.Item2 - py) * s, Y: py + (p.Item1 - px) * s + (p.Item2 - py) * c)).ToArray();
        var nb = new Box(corners.Min(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.X), corners.Max(p => p.Y));
        return new((x, y) =>
        {
            float dx = x - px, dy = y - py;
            // Applies the inverse rotation to the sample point, which turns the shape forwards.
            return a.D(px + dx * c + dy * s, py - dx * s + dy * c);
        }, nb);
    }

    /// <summary>Uniform scale about a pivot.</summary>
    public Shape Scale(float k, float px, float py)
    {
        var a = this;
        var b = a.Bounds;
        // Distances are multiplied by k again to stay in the outer units. A circle of radius 5
        // scaled by 2, sampled 12 from its centre, is read at 6 and gives 1 * 2 = 2. k must be
        // above 0.
        return new((x, y) => a.D(px + (x - px) / k, py + (y - py) / k) * k,
            new Box(px + (b.X0 - px) * k, py + (b.Y0 - py) * k, px + (b.X1 - px) * k, py + (b.Y1 - py) * k));
    }

    /// <summary>Mirror around the vertical line x = axis.</summary>
    public Shape MirrorX(float axis)
    {
        var a = this; var b = a.Bounds;
        // Mirroring swaps the left and right edges, so X1 supplies the new X0 and the box keeps
        // its order.
        return new((x, y) => a.D(2 * axis - x, y), new Box(2 * axis - b.X1, b.Y0, 2 * axis - b.X0, b.Y1));
    }

    /// <summary>
    /// Keeps the distance function and replaces only the box, unchecked: too small a box crops the
    /// drawing, too large a one costs time.
    /// </summary>
    public Shape WithBounds(Box b) => new(D, b);
}

public static class V
{
    public static Vector2 P(float x, float y) => new(x, y);
}
