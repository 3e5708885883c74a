/*
 * Checks how a saved window rectangle is fitted to the displays now present, and how a placement
 * survives the settings store. The rows of Cases feed one theory that compares bounds and the
 * full-screen flag; the other tests cover having no usable display and a write followed by a read.
 */
using Microsoft.Xna.Framework;
using Tavrolet.Desktop.Hosting;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Tests;

public sealed class WindowPlacementTests
{
    static readonly Rectangle Primary = new(0, 0, 1920, 1040);
    static readonly Rectangle RightOfIt = new(1920, 0, 1280, 1024);

    /// <summary>
    /// A window touching a display is moved or shrunk onto it: at x 1800 and 540 wide, 120 pixels
    /// lie on the first display and 420 on the second, so it goes to 1920. One touching none is
    /// centred: (1920 - 540) / 2 = 690, (1040 - 960) / 2 = 40. Sizes are held between the minimum
    /// and the display, so a height of -5 becomes 320.
    /// </summary>
    public static TheoryData<string, Rectangle, Rectangle[], Rectangle> Cases => new()
    {
        { "wholly on the primary display", new(100, 50, 540, 960), [Primary], new(100, 50, 540, 960) },
        { "on the second display", new(2000, 20, 540, 960), [Primary, RightOfIt], new(2000, 20, 540, 960) },
        { "the second display unplugged", new(2000, 20, 540, 960), [Primary], new(690, 40, 540, 960) },
        { "hanging over the right edge", new(1700, 50, 540, 960), [Primary], new(1380, 50, 540, 960) },
        { "across two displays, most on the second", new(1800, 0, 540, 960), [Primary, RightOfIt], new(1920, 0, 540, 960) },
        { "taller than the display", new(10, -30, 540, 2000), [Primary], new(10, 0, 540, 1040) },
        { "too small to find", new(10, 10, 20, 30), [Primary], new(10, 10, WindowPlacement.MinimumSize.X, WindowPlacement.MinimumSize.Y) },
        { "minimised on Windows", new(-32000, -32000, 160, 28), [Primary], new(870, 360, 180, 320) },
        { "numbers no display has", new(int.MaxValue, int.MinValue, int.MaxValue, -5), [Primary], new(0, 360, 1920, 320) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_is_fitted_to_the_displays_there_are_now(string what, Rectangle saved, Rectangle[] displays, Rectangle expected)
    {
        var fitted = new WindowPlacement(saved, FullScreen: true).FitTo(displays);
        Assert.True(fitted.HasValue, what);
        Assert.Equal(expected, fitted.Value.Bounds);
        Assert.True(fitted.Value.FullScreen, what);
    }

    [Fact]
    public void With_no_display_known_nothing_is_put_back()
    {
        Assert.Null(new WindowPlacement(new Rectangle(0, 0, 540, 960), false).FitTo([]));
        // An empty rectangle counts as no display, so the result is null just as for an empty
        // list.
        Assert.Null(new WindowPlacement(new Rectangle(0, 0, 540, 960), false).FitTo([Rectangle.Empty]));
    }

    [Fact]
    public void The_placement_comes_back_from_the_settings_and_a_store_without_one_has_none()
    {
        var store = new MemorySettingsStore();
        Assert.Null(WindowPlacement.Read(store));
        var placement = new WindowPlacement(new Rectangle(-1200, 15, 600, 900), FullScreen: true);
        placement.Write(store);
        Assert.Equal(placement, WindowPlacement.Read(store));
    }
}
