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
        var window = Run(display, "search", "--sync", "--name", "^Tavrolet$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        var geometry = new Dictionary<string, int>();
        foreach (var line in Run(display, "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) geometry[parts[0]] = v;
        }
        var canvas = CanvasTransform.Fit(geometry["WIDTH"], geometry["HEIGHT"]);
        var pixel = CanvasTransform.CanvasToPixel(x, y);
        int screenX = geometry["X"] + canvas.X + (int)MathF.Round(pixel.X * canvas.Width / CanvasTransform.CanvasWidth);
        int screenY = geometry["Y"] + canvas.Y + (int)MathF.Round(pixel.Y * canvas.Height / CanvasTransform.CanvasHeight);
        Run(display, "mousemove", "--sync", screenX.ToString(CultureInfo.InvariantCulture), screenY.ToString(CultureInfo.InvariantCulture));
        Run(display, "click", "1");
    }

    static string Run(VirtualDisplay display, params string[] arguments)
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
