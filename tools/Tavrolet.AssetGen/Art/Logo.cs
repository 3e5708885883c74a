using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen.Art;

/// <summary>Loading-screen bird and the window icon (the bird on a rounded sky square).</summary>
public static class Logo
{
    public static void Generate(Output o)
    {
        var logo = new Canvas(256, 256, 4);
        // Scale the 96×72 bird to fill the square; thinner relative outline at this size.
        const float s = 2.3f;
        logo.Fill(Shape.Ellipse(128, 222, 80, 12), Col.Black, 10, 0.18f);
        logo.Push(128 - 48 * s - 2, 128 - 36 * s - 8, s);
        Bird.Draw(logo, 0, 3f);
        logo.Pop();
        o.Sprite(logo, "logo_bird.png");

        var icon = new Canvas(256, 256, 4);
        var tile = Shape.RoundRect(8, 8, 240, 240, 56);
        icon.SoftShadow(tile, 0, 4, 6, 0.35f);
        icon.Fill(tile.Grow(1), Palette.Ink);
        var face = tile.Grow(-6);
        icon.Fill(face, Paints.Vertical(14, 242, (0, Col.Hex("#3BA4F0")), (0.7f, Col.Hex("#9ADBFF")), (1, Col.Hex("#CFF1FF"))));
        icon.Fill(Scenery.Land(Scenery.Waves(256, 214, (10, 1, 0.3f), (5, 3, 1)), 256, 180, 256) & face, Col.Hex("#5CC94A"));
        icon.Fill(Scenery.Cloud(70, 70, 0.35f, 3) & face, Col.White, 0, 0.9f);
        icon.Fill(face - face.Move(0, 10), Col.White, 6, 0.35f);
        const float si = 1.95f;
        icon.Push(128 - 48 * si - 2, 130 - 36 * si, si);
        Bird.Draw(icon, 0, 3.5f);
        icon.Pop();
        o.Sprite(icon, "icon.png");
    }
}
