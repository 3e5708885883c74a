/*
 * Paints the bird by layering filled shapes and writes it out as four flap-frame sprites. Generate
 * gives each frame a fresh canvas and calls Draw, which Logo also calls under its own scale. Draw
 * lays one ink silhouette first, paints tail, tufts, body, beak and eye over it, and leaves the
 * wing to DrawWing at the end. Later fills cover earlier ones, so the order of the calls decides
 * what overlaps what. The frame number changes just the wing.
 */
using Tavrolet.AssetGen.Raster;
using static Tavrolet.AssetGen.Raster.V;

namespace Tavrolet.AssetGen.Art;

/// <summary>
/// Tavrolet's hero: a plump coral bird with a cream belly, a big eye and a golden beak.
/// Drawn in a 96×72 local frame facing right; callers scale it with Canvas.Push.
/// </summary>
public static class Bird
{
    public const int FrameWidth = 96, FrameHeight = 72;

    /// <summary>Wing angle per flap frame (degrees, positive lifts the wing tip): up, middle, down, recovering.</summary>
    private static readonly float[] WingAngles = [44f, 12f, -30f, -6f];

    private static readonly Col BodyLight = Col.Hex("#FF9A72");
    private static readonly Col Body = Col.Hex("#F45B55");
    private static readonly Col BodyDark = Col.Hex("#C93A4C");
    private static readonly Col BellyTop = Col.Hex("#FFF1CF");
    private static readonly Col BellyBottom = Col.Hex("#FFCE8A");
    private static readonly Col WingBase = Col.Hex("#E2444F");
    private static readonly Col WingLight = Col.Hex("#FF7C6A");
    private static readonly Col BeakTop = Col.Hex("#FFD54A");
    private static readonly Col BeakBottom = Col.Hex("#FF9A1A");
    private static readonly Col Pupil = Col.Hex("#2B1A2F");

    public static void Generate(Output o)
    {
        for (int f = 0; f < 4; f++)
        {
            var c = new Canvas(FrameWidth, FrameHeight, 4);
            Draw(c, f);
            o.Sprite(c, $"bird_{f}.png");
        }
    }

    /// <summary>
    /// Outline is in the bird's local units, so a pushed scale multiplies it too: Logo passes 3 at
    /// scale 2.3 for a line of about 6.9 pixels, where the default 4 would give 9.2. The frame
    /// indexes WingAngles, so it must be 0 to 3; other values throw after the rest of the bird is
    /// painted.
    /// </summary>
    public static void Draw(Canvas c, int frame, float outline = 4f)
    {
        var ink = Palette.Ink;

        var body = Shape.Ellipse(44, 40, 30, 27.5f);
        var tailA = Shape.Ellipse(17, 33, 11.5f, 5.4f).Rotate(-24, 26, 38);
        var tailB = Shape.Ellipse(17, 42.5f, 10.5f, 4.8f).Rotate(4, 26, 42);
        var tuftA = Shape.Ellipse(45, 13, 4.2f, 8.5f).Rotate(-18, 46, 19);
        var tuftB = Shape.Ellipse(53, 15, 3.2f, 6.5f).Rotate(28, 51, 19);
        var beakTop = Shape.Polygon(P(67, 32), P(86, 37.5f), P(89, 41), P(69, 44.5f)).Grow(2.6f);
        var beakLow = Shape.Polygon(P(68, 45), P(83, 45), P(71, 51)).Grow(2.2f);

        // One clean outline around the whole silhouette.
        var silhouette = body | tailA | tailB | tuftA | tuftB | beakTop | beakLow;
        c.Fill(silhouette.Grow(outline), ink);

        var tailPaint = Paints.Vertical(30, 50, Body, BodyDark);
        c.Fill(tailA, tailPaint);
        c.Fill(tailB, tailPaint);
        // Keeps a line between the two tail feathers: the rim of the upper one, cut to where it
        // nears the lower. It must follow both feather fills or they would cover it.
        c.Fill(tailA.Shell(1.2f) & tailB.Grow(outline), ink);
        var tuftPaint = Paints.Vertical(4, 22, BodyLight, Body);
        c.Fill(tuftA, tuftPaint);
        c.Fill(tuftB, tuftPaint);

        // Body with soft light from the upper left.
        c.Fill(body, Paints.Radial(34, 24, 50, (0, BodyLight), (0.55f, Body), (1f, BodyDark)));

        // Clipped to the body because the ellipse reaches y 69.5 while the body ends at 67.5.
        var belly = Shape.Ellipse(52, 54, 23, 15.5f) & body;
        c.Fill(belly, Paints.Vertical(40, 68, BellyTop, BellyBottom));
        c.InnerShade(body, 3, 4, BodyDark.Darker(0.3f), 0.35f, 5);

        // Glossy highlight on the crown.
        c.Fill(Shape.Ellipse(33, 22, 11, 6).Rotate(-28, 33, 22), Col.White, 3f, 0.45f);
        c.Fill(Shape.Circle(24, 32, 2.2f), Col.White, 1f, 0.4f);

        // Cheek blush.
        c.Fill(Shape.Ellipse(63, 46, 6.5f, 3.6f), Col.Hex("#FF7FA0"), 2.5f, 0.65f);

        // Beak: upper and lower halves, each outlined against the face.
        c.Fill(beakLow.Grow(outline * 0.75f), ink);
        c.Fill(beakLow, Paints.Vertical(44, 53, BeakBottom, BeakBottom.Darker(0.15f)));
        c.Fill(beakTop.Grow(outline * 0.75f), ink);
        c.Fill(beakTop, Paints.Vertical(30, 46, BeakTop, BeakBottom));
        c.Fill(Shape.Ellipse(76, 36.5f, 6, 1.6f).Rotate(14, 76, 36.5f), Col.White, 1f, 0.55f);
        c.Fill(Shape.Circle(75, 39.5f, 1.0f), ink, 0, 0.6f);

        // The big eye.
        var eye = Shape.Ellipse(60, 28.5f, 11.5f, 12.5f);
        c.Fill(eye.Grow(outline * 0.75f), ink);
        c.Fill(eye, Paints.Vertical(16, 41, Col.White, Col.Hex("#E4E9F5")));
        c.Fill(Shape.Ellipse(64, 29.5f, 6.3f, 7.2f), Paints.Radial(62.5f, 27.5f, 8, Col.Hex("#4A3550"), Pupil));
        c.Fill(Shape.Circle(66.2f, 26.2f, 2.5f), Col.White);
        c.Fill(Shape.Circle(62.2f, 33.2f, 1.2f), Col.White, 0, 0.9f);

        DrawWing(c, WingAngles[frame], outline, frame);
    }

    private static void DrawWing(Canvas c, float angle, float outline, int frame)
    {
        const float px = 42, py = 45;
        // Up-stroke frames foreshorten the wing a little.
        float squash = frame == 0 ? 0.92f : 1f;
        // Scaling and turning share the pivot (42, 45), so the shoulder stays put while the wing
        // flaps.
        Shape Place(Shape s) => s.Scale(squash, px, py).Rotate(angle, px, py);

        var main = Place(Shape.Ellipse(32, 43.5f, 13, 8.3f).Rotate(-6, 32, 43));
        var f1 = Place(Shape.Ellipse(19.5f, 44, 10.5f, 4.5f).Rotate(8, 27, 44));
        var f2 = Place(Shape.Ellipse(22.5f, 49, 9.5f, 4.1f).Rotate(22, 29, 48));
        var wing = main | f1 | f2;

        c.Fill(wing.Grow(outline), Palette.Ink);
        // The gradient turns with the wing, which keeps its light spot on the same feathers in
        // each frame.
        var paint = Paints.Radial(37, 39, 28, (0, WingLight), (1, WingBase)).Rotated(angle, px, py);
        c.Fill(f2, paint);
        // Inks a 1.3-unit strip of the lower feather before the upper one is filled; that fill
        // covers the rest and leaves a thin dividing line. The main wing does the same to both
        // feathers below.
        c.Fill(f1.Grow(1.3f) & f2, Palette.Ink, 0, 0.8f);
        c.Fill(f1, paint);
        c.Fill(main.Grow(1.3f) & (f1 | f2), Palette.Ink, 0, 0.8f);
        c.Fill(main, paint);
        c.Fill(Place(Shape.Ellipse(34, 40.5f, 7, 2.2f).Rotate(-8, 34, 40.5f)), Col.White, 1.2f, 0.38f);
    }
}
