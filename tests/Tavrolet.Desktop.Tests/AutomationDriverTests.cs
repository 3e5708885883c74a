/*
 * Drives AutomationDriver through a six-frame run without a window. Each pass begins a frame on
 * new input and ends it, and the taps, end flags and log lines gathered on the way are checked
 * after the loop.
 */
using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Desktop.Hosting;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Tests;

public sealed class AutomationDriverTests
{
    [Fact]
    public void A_run_plays_its_script_ends_on_its_last_frame_and_reports_the_frames_after_steady_from()
    {
        var log = new MemoryLog();
        var driver = new AutomationDriver(HostOptions.Parse(["--frames", "6", "--steady-from", "2", "--tap-at-frames", "3"]), log);
        driver.Start();
        var taps = new List<long>();
        var ends = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            // A new InputState per frame keeps the tap of frame 3 from being counted again on
            // frame 4.
            var input = new InputState();
            driver.BeginFrame(input);
            if (input.PrimaryDown) taps.Add(driver.Frame);
            // No picture is due, so no canvas is drawn.
            ends.Add(driver.EndFrame(presented: driver.Frame % 2 == 0, new GraphicsMetrics(), null!, null!));
        }

        Assert.Equal([3L], taps);
        Assert.Equal([false, false, false, false, false, true], ends);
        var report = Assert.Single(log.Lines, l => l.StartsWith("run: ", StringComparison.Ordinal));
        Assert.StartsWith("run: 6 frames in ", report);
        Assert.Contains("after frame 2: ", report);
        Assert.Contains("bytes allocated per frame", report);
        Assert.Contains("0.0 draw calls per presented frame", report);
        // Even frame numbers count as presented, which makes three of the six.
        Assert.Contains("3 presented", report);
        Assert.Equal(0, driver.ExitCode);
    }
}
