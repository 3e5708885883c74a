using System.Diagnostics;
using System.Globalization;
using Tavrolet.Desktop.Rendering;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>Real pointer input into the game window through the X server (xdotool), as a player's mouse would give it.</summary>
public static class XdoTool
{
    public static bool Installed => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    public static void RequireInstalled() =>
        MachineRequirement.Require(Installed, SkippedTests.Window, "xdotool is not installed (install the xdotool package)");

    /// <summary>Clicks the left button at a canvas point (centre 0 0, y up) of the window titled "Tavrolet".</summary>
    public static void ClickCanvasPoint(VirtualDisplay display, float x, float y)
    {
        var window = Geometry(display);
        var canvas = CanvasTransform.Fit(window.Width, window.Height);
        var pixel = CanvasTransform.CanvasToPixel(x, y);
        int screenX = window.X + canvas.X + (int)MathF.Round(pixel.X * canvas.Width / CanvasTransform.CanvasWidth);
        int screenY = window.Y + canvas.Y + (int)MathF.Round(pixel.Y * canvas.Height / CanvasTransform.CanvasHeight);
        Run(display, "mousemove", "--sync", Text(screenX), Text(screenY));
        Run(display, "click", "1");
    }

    /// <summary>Where the window titled "Tavrolet" is on the screen and how large its inside is.</summary>
    public static (int X, int Y, int Width, int Height) Geometry(VirtualDisplay display)
    {
        var geometry = new Dictionary<string, int>();
        foreach (var line in Run(display, "getwindowgeometry", "--shell", Window(display)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) geometry[parts[0]] = v;
        }
        return (geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
    }

    /// <summary>The size of the whole screen.</summary>
    public static (int Width, int Height) ScreenSize(VirtualDisplay display)
    {
        var parts = Run(display, "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Moves and resizes the window as a player dragging it would.</summary>
    public static void Place(VirtualDisplay display, int x, int y, int width, int height)
    {
        var window = Window(display);
        Run(display, "windowmove", "--sync", window, Text(x), Text(y));
        Run(display, "windowsize", "--sync", window, Text(width), Text(height));
    }

    /// <summary>A key press into the window (a name as xdotool knows it: F11, Return).</summary>
    public static void Press(VirtualDisplay display, string key)
    {
        Run(display, "windowfocus", "--sync", Window(display));
        Run(display, "key", key);
    }

    /// <summary>The id of the window titled "Tavrolet".</summary>
    public static string Window(VirtualDisplay display) =>
        Run(display, "search", "--sync", "--name", "^Tavrolet$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Run(VirtualDisplay display, params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (display.Display.Length > 0) info.Environment["DISPLAY"] = display.Display;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {error.Result}");
        return output.Result;
    }
}
