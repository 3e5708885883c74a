using Microsoft.Xna.Framework;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Where the window was when the game last quit: its windowed bounds (kept while it was full screen, so
/// leaving full screen comes back to them) and whether it was full screen. Kept in the settings file.
/// </summary>
public readonly record struct WindowPlacement(Rectangle Bounds, bool FullScreen)
{
    /// <summary>The smallest window a start puts back: the canvas stays readable and the window findable.</summary>
    public static readonly Point MinimumSize = new(180, 320);

    const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight", FullScreenKey = "WindowFullScreen";

    /// <summary>The placement the store holds, or null when it holds none (a first start, an older settings file).</summary>
    public static WindowPlacement? Read(ISettingsStore store)
    {
        if (!store.HasKey(XKey) || !store.HasKey(YKey) || !store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        return new WindowPlacement(
            new Rectangle(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey)),
            store.GetInt(FullScreenKey) != 0);
    }

    public void Write(ISettingsStore store)
    {
        store.SetInt(XKey, Bounds.X);
        store.SetInt(YKey, Bounds.Y);
        store.SetInt(WidthKey, Bounds.Width);
        store.SetInt(HeightKey, Bounds.Height);
        store.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// The placement fitted to the displays there are now (their usable bounds, the primary first): on the
    /// display it overlaps most, or centred on the primary one when it overlaps none (that display was
    /// unplugged, or the file was edited), no larger than that display and wholly on it. Null when no display is known.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<Rectangle> displays)
    {
        var usable = displays.Where(d => d.Width > 0 && d.Height > 0).ToList();
        if (usable.Count == 0) return null;
        var bounds = Bounds;
        var display = usable.MaxBy(d => Overlap(d, bounds));
        bool onDisplay = Overlap(display, bounds) > 0;
        if (!onDisplay) display = usable[0];

        int width = Math.Min(Math.Max(bounds.Width, MinimumSize.X), display.Width);
        int height = Math.Min(Math.Max(bounds.Height, MinimumSize.Y), display.Height);
        int x = onDisplay ? bounds.X : display.X + (display.Width - width) / 2;
        int y = onDisplay ? bounds.Y : display.Y + (display.Height - height) / 2;
        x = Math.Clamp(x, display.X, display.Right - width);
        y = Math.Clamp(y, display.Y, display.Bottom - height);
        return this with { Bounds = new Rectangle(x, y, width, height) };
    }

    static long Overlap(Rectangle a, Rectangle b)
    {
        var both = Rectangle.Intersect(a, b);
        return (long)both.Width * both.Height;
    }
}
