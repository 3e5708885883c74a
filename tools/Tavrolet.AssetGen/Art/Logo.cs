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
        DrawIcon(icon);
        o.Sprite(icon, "icon.png");
        ProgramIcons(o);
    }

    /// <summary>The sizes Linux desktops look up in the hicolor theme for a launcher, a dock and a switcher.</summary>
    static readonly int[] LauncherSizes = [48, 64, 128, 256, 512];

    /// <summary>
    /// The program's icon in every size a desktop asks for, each drawn at its size (not scaled down from
    /// one picture): .png files in the hicolor theme's layout for Linux launchers, .ico for the Windows program,
    /// .icns for the macOS bundle, and a .bmp the window shows.
    /// </summary>
    static void ProgramIcons(Output o)
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = Render(size, out _);
        o.File("icon/tavrolet.ico", IconFiles.Ico([.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, Png(s)))]));
        o.File("icon/tavrolet.icns", IconFiles.Icns([.. new[] { 16, 32, 64, 128, 256, 512, 1024 }.Select(s => (s, Png(s)))]));
        foreach (var size in LauncherSizes)
            o.File($"icon/hicolor/{size}x{size}/apps/tavrolet.png", Png(size));
        Render(128, out var windowRgba);
        o.File("icon/tavrolet.bmp", IconFiles.Bmp(128, 128, windowRgba));
    }

    static byte[] Render(int size, out byte[] rgba)
    {
        // Small sizes get finer sampling so the outline stays a clean line.
        var c = new Canvas(size, size, size <= 64 ? 8 : 4);
        c.Push(0, 0, size / 256f);
        DrawIcon(c);
        c.Pop();
        rgba = c.ToRgba8();
        return PngWriter.Encode(size, size, rgba);
    }

    /// <summary>The bird on a rounded sky square, in a 256 × 256 frame.</summary>
    static void DrawIcon(Canvas icon)
    {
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
    }
}
