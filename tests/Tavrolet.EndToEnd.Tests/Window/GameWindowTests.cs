/*
 * Each test here starts the game program as its own process, drives it by a script, by xdotool
 * input or by ending it, and judges the run by its exit code, its output and the files it leaves.
 * The usual path is to wait for an output line that shows the program is far enough, act, wait for
 * the exit, and only then read settings, log or pictures. All tests draw on the one display held
 * by DisplayFixture. The collection named at the end ties that fixture to the window test classes,
 * which xUnit then runs one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tavrolet.EndToEnd.Tests.Support;

namespace Tavrolet.EndToEnd.Tests.Window;

/// <summary>The real game window on a (virtual) display: it draws the game, plays, and quits cleanly.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests(DisplayFixture fixture)
{
    /// <summary>
    /// A ceiling for slow machines, used for waits on an output line and for whole scripted runs
    /// alike. A wait that runs out fails its test with the program's output.
    /// </summary>
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public void A_first_start_draws_the_game_and_a_click_on_a_language_moves_on_and_is_saved()
    {
        fixture.Display.RequireDisplay();
        var folder = GameProcess.ArtifactsFolder;
        var start = Path.Combine(folder, "first-start.png");
        var after = Path.Combine(folder, "after-language.png");
        // The names are fixed, so a picture left by an earlier run would otherwise be loaded below
        // and could pass for this run's. File.Delete does nothing when the file is missing.
        File.Delete(start);
        File.Delete(after);
        var english = SceneLayout.PositionOf("Button_EN");
        var script = Path.Combine(folder, "first-start.script");
        // The clock takes fixed 1/240 s steps, so the run covers the same 5 s of game time on any machine.
        File.WriteAllText(script, $"""
            60 shot {start}
            120 click {english.X.ToString(CultureInfo.InvariantCulture)} {english.Y.ToString(CultureInfo.InvariantCulture)}
            300 tap
            600 tap
            900 tap
            """);

        // 1200 steps of 1/240 s make the 5 s. The script takes its picture at 60 and clicks at
        // 120, so the two pictures lie on either side of the language choice.
        using var game = new GameProcess(fixture.Display,
            "--frames", "1200", "--fixed-step", "0.0041666667", "--script", script, "--screenshot", after);
        Assert.True(game.WaitForExit(StartTimeout), "the game did not end its scripted run:\n" + game.Output);

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        Assert.Contains("run: 1200 frames", game.Output);
        Assert.DoesNotContain("texture: could not load", game.Output);
        Assert.DoesNotContain("text: could not load the font", game.Output);

        var first = Picture.Load(start);
        var last = Picture.Load(after);
        // A blank or barely drawn window fails here: a single flat colour gives 1 distinct colour
        // and a share of 1.0.
        foreach (var (picture, path) in new[] { (first, start), (last, after) })
        {
            Assert.Equal((720, 1280), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() >= 64, $"the frame has only {picture.DistinctColours()} colours: {path}");
            Assert.True(picture.LargestColourShare() < 0.8, $"one colour covers {picture.LargestColourShare():P0} of the frame: {path}");
        }
        // At 720x1280, 230,400 points are sampled, so more than 11,520 of them must differ.
        Assert.True(ChangedShare(first, last) > 0.05, $"the screen did not change after the click: {start}, {after}");
        using var settings = JsonDocument.Parse(File.ReadAllText(game.SettingsFile));
        Assert.Equal("EN", settings.RootElement.GetProperty("Lang").GetString());
    }

    [SkippableFact]
    public void A_real_click_in_the_window_chooses_the_language_and_ending_the_program_saves_it_within_the_grace_period()
    {
        fixture.Display.RequireDisplay();
        XdoTool.RequireInstalled();
        var english = SceneLayout.PositionOf("Button_EN");
        var dump = Path.Combine(GameProcess.ArtifactsFolder, "language-choice-labels.tsv");
        // GameWindow follows the labels through this file, so one left by an earlier run could be
        // taken for the state of the present window.
        File.Delete(dump);
        using var game = new GameProcess(fixture.Display, "--dump-labels", dump);
        Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);

        XdoTool.ClickCanvasPoint(fixture.Display, english.X, english.Y);
        // The click has landed once the loading screen has moved on from the language choice.
        new GameWindow(fixture.Display, game).WaitUntilHidden("Button_EN");
        game.Terminate();

        // At most the 3 s grace period plus shutting down.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after the quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        Assert.Contains("quit: settings saved", game.Output);
        using var settings = JsonDocument.Parse(File.ReadAllText(game.SettingsFile));
        // Looked up with TryGetProperty so that a missing entry fails with the program's output
        // instead of a bare KeyNotFoundException.
        Assert.True(settings.RootElement.TryGetProperty("Lang", out var lang), "the click did not reach the button:\n" + game.Output);
        Assert.Equal("EN", lang.GetString());
    }

    [SkippableFact]
    public void A_quit_at_any_moment_of_the_start_ends_the_program_cleanly()
    {
        fixture.Display.RequireDisplay();
        // Counted from the program's first line: before it the runtime itself is still loading, and a
        // signal ends the process as it ends any program.
        foreach (var delay in new[] { 0, 20, 40, 60, 90, 120, 160, 220, 300, 450, 700 })
        {
            using var game = new GameProcess(fixture.Display);
            // The poll ends at the program's first line, at its exit or at the timeout. The exit
            // check keeps a program that died early from using up the whole timeout; its exit code
            // is then judged below.
            var watch = Stopwatch.StartNew();
            while (!game.Output.Contains("Tavrolet ", StringComparison.Ordinal) && !game.HasExited && watch.Elapsed < StartTimeout) Thread.Sleep(1);
            Thread.Sleep(delay);
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"quit after {delay} ms: the game did not end:\n{game.Output}");
            Assert.True(game.ExitCode == 0, $"quit after {delay} ms: exit code {game.ExitCode}:\n{game.Output}");
            Assert.DoesNotContain("crash:", game.Output);
            // A quit early enough can come before the state folder exists, and GetFiles would
            // throw on a missing folder, so that case counts as no crash files.
            Assert.Empty(Directory.Exists(game.StateFolder) ? Directory.GetFiles(game.StateFolder, "crash-*") : []);
        }
    }

    [SkippableFact]
    public void A_quit_ends_the_program_even_when_the_embedded_server_does_not_stop()
    {
        fixture.Display.RequireDisplay();
        using var game = new GameProcess(fixture.Display);
        Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);
        Assert.True(game.WaitForOutput("pages at http://", StartTimeout), "the embedded server never started:\n" + game.Output);
        int port = int.Parse(Regex.Match(game.Output, @"pages at http://127\.0\.0\.1:(\d+)/").Groups[1].Value, CultureInfo.InvariantCulture);
        // A request whose headers never end: the server's stop waits on it far longer than the quit does.
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        // HTTP headers end with an empty line, which is never sent. The client stays open until
        // the test ends, so the request is still pending throughout the quit.
        client.GetStream().Write("GET /Tavrolet/Winners/Winners.php HTTP/1.1\r\nHost: 127.0.0.1\r\n"u8);
        // Gives the server time to take up the connection, so that its stop finds a request in
        // progress.
        Thread.Sleep(300);
        game.Terminate();

        // The 3 s grace at most, the 5 s the server is given to stop, and a margin.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end after the quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        Assert.Contains("quit: settings saved", game.Output);
        Assert.Contains("did not stop within 5 s", game.Output);
        Assert.Contains("quit: the embedded game server was left running; ending the process with exit code 0", game.Output);
        Assert.Contains("quit: the embedded game server was left running", File.ReadAllText(Path.Combine(game.StateFolder, "tavrolet.log")));
    }

    [SkippableFact]
    public void Under_the_software_rasteriser_the_game_keeps_at_most_four_drawing_threads()
    {
        fixture.Display.RequireDisplay();
        Skip.IfNot(OperatingSystem.IsLinux() && fixture.Display.IsVirtual && Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null,
            "counts the threads of Mesa's software rasteriser, which the virtual display on Linux uses");
        using var game = new GameProcess(fixture.Display, "--seconds", "60", "--window", "90x160");
        Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), game.Output);
        // Linux keeps one folder per thread under task, with the thread's name in comm. Mesa's
        // llvmpipe names its drawing threads after itself, so the prefix picks them out from the
        // runtime's own threads.
        int drawing = Directory.GetDirectories($"/proc/{game.Id}/task")
            .Count(task => File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal));

        // The lower bound matters too: a count of 0 would mean that the rasteriser was not in use
        // or its threads were not recognised, and an upper limit alone would accept that.
        Assert.InRange(drawing, 1, 4);
    }

    [SkippableFact]
    public void A_fixed_step_run_plays_at_real_speed_unless_asked_to_run_as_fast_as_it_can()
    {
        fixture.Display.RequireDisplay();
        // A small window draws fast, so only the pacing holds the run to 2 s of game time.
        using var paced = new GameProcess(fixture.Display, "--frames", "200", "--fixed-step", "0.01", "--window", "90x160");
        Assert.True(paced.WaitForExit(StartTimeout), "the paced run did not end:\n" + paced.Output);
        using var fast = new GameProcess(fixture.Display, "--frames", "200", "--fixed-step", "0.01", "--window", "90x160", "--fast");
        Assert.True(fast.WaitForExit(StartTimeout), "the fast run did not end:\n" + fast.Output);

        Assert.True(paced.ExitCode == 0 && fast.ExitCode == 0, paced.Output + fast.Output);
        // 200 steps of 0.01 s make 2 s, less a small tolerance. The lower bound is the real check;
        // the upper one only leaves room for a slow machine. The fast run is checked for
        // completing its frames, not for its time.
        Assert.InRange(RunSeconds(paced.Output), 1.95, 60);
        Assert.Contains("run: 200 frames", fast.Output);
    }

    [SkippableFact]
    public void The_window_comes_back_where_the_player_left_it_and_on_a_display_that_is_there()
    {
        fixture.Display.RequireDisplay();
        XdoTool.RequireInstalled();
        // One home serves all four starts, so each finds the settings saved by the one before.
        // Every game must therefore have quit before the next starts.
        var home = Directory.CreateTempSubdirectory("tavrolet-placement-").FullName;
        try
        {
            GameProcess Start()
            {
                var game = GameProcess.InHome(fixture.Display, home);
                Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);
                return game;
            }

            (int X, int Y, int Width, int Height) left;
            using (var game = Start())
            {
                XdoTool.Place(fixture.Display, 210, 35, 420, 720);
                // The position is read back instead of assumed to be 210,35, and later starts are
                // compared with what was read. Only the size must match the request exactly.
                left = XdoTool.Geometry(fixture.Display);
                Assert.Equal((420, 720), (left.Width, left.Height));
                new GameWindow(fixture.Display, game).Quit();
            }
            using (var game = Start())
            {
                Assert.Equal(left, XdoTool.Geometry(fixture.Display));
                // Full screen is remembered too; leaving it comes back to the same place.
                XdoTool.Press(fixture.Display, "F11");
                // The quit must wait for this line, or it could overtake the key press and save
                // the window as not full screen.
                Assert.True(game.WaitForOutput("window: full screen", StartTimeout), "F11 did not reach the game:\n" + game.Output);
                new GameWindow(fixture.Display, game).Quit();
            }
            using (var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "config", "Tavrolet", "settings.json"))))
                Assert.Equal(1, settings.RootElement.GetProperty("WindowFullScreen").GetInt32());
            using (var game = Start())
            {
                // The windowed place is kept while full screen is on, so both appear in the one
                // line.
                Assert.Contains($"window: back where it was, 420x720 at {left.X},{left.Y}, full screen", game.Output);
                new GameWindow(fixture.Display, game).Quit();
            }

            // A display that is gone (the place edited far off every screen): the window opens on one that is there.
            var file = Path.Combine(home, "config", "Tavrolet", "settings.json");
            // The replacement works on the file's text, so it depends on the exact spelling, with
            // one space after the colon. Full screen is switched off as well, because the 420x720
            // check below needs a windowed start.
            File.WriteAllText(file, File.ReadAllText(file).Replace($"\"WindowX\": {left.X}", "\"WindowX\": 40000", StringComparison.Ordinal)
                .Replace("\"WindowFullScreen\": 1", "\"WindowFullScreen\": 0", StringComparison.Ordinal));
            using (var game = Start())
            {
                var now = XdoTool.Geometry(fixture.Display);
                Assert.Equal((420, 720), (now.Width, now.Height));
                // The whole width must be on the screen: on one 1280 wide, X may be at most 860.
                Assert.InRange(now.X, 0, XdoTool.ScreenSize(fixture.Display).Width - 420);
                new GameWindow(fixture.Display, game).Quit();
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The seconds of "run: N frames in S s" in the program's report.</summary>
    static double RunSeconds(string output)
    {
        // "run: 200 frames in 2.01 s" gives 2.01. The match is asserted before parsing, so a
        // missing report fails with the output and not with a format error.
        var match = System.Text.RegularExpressions.Regex.Match(output, @"run: \d+ frames in ([0-9.]+) s");
        Assert.True(match.Success, "no run report:\n" + output);
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The share of sampled points, every second one across and down, whose red, green and blue
    /// differences add up to more than 24. A grey going from 10 to 18 gives exactly 24 and does not
    /// count; 10 to 19 gives 27 and does. The second picture must be at least as large as the
    /// first, which the caller has checked by then.
    /// </summary>
    static double ChangedShare(Picture a, Picture b)
    {
        int changed = 0;
        for (int y = 0; y < a.Height; y += 2)
        for (int x = 0; x < a.Width; x += 2)
        {
            var (r1, g1, b1) = a.At(x, y);
            var (r2, g2, b2) = b.At(x, y);
            if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) changed++;
        }
        // Equals the number of points visited when both sides are even: 360 * 640 for 720x1280.
        return changed / (double)(a.Width / 2 * (a.Height / 2));
    }
}

/// <summary>
/// Owns the display for the whole collection: xUnit creates one instance before the first test,
/// passes it to the test classes' constructors and disposes it after the last test.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    public VirtualDisplay Display { get; } = new();
    public void Dispose() => Display.Dispose();
}

/// <summary>
/// Running in turn matters because XdoTool finds the game by its window title and moves the
/// display's one pointer, so two games at once would get each other's input.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; the test classes join
    /// the collection by this same name.
    /// </summary>
    public const string Name = "game window";
}
