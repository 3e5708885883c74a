using System.Text.Json;
using Tavrolet.EndToEnd.Tests.Support;

namespace Tavrolet.EndToEnd.Tests.Window;

/// <summary>The real game window on a (virtual) display: it draws the game, plays, and quits cleanly.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests(DisplayFixture fixture)
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public void A_few_seconds_of_play_with_taps_draw_a_moving_picture_of_the_game()
    {
        fixture.Display.RequireDisplay();
        var folder = GameProcess.ArtifactsFolder;
        var start = Path.Combine(folder, "game-start.png");
        var played = Path.Combine(folder, "game-played.png");
        File.Delete(start);
        File.Delete(played);
        var script = Path.Combine(folder, "taps.script");
        // The clock takes fixed 1/240 s steps, so the run plays the same 5 s of game time on any machine.
        var taps = string.Join('\n', Enumerable.Range(1, 19).Select(i => $"{60 * i} tap"));
        File.WriteAllText(script, $"{taps}\n60 shot {start}\n");

        using var game = new GameProcess(fixture.Display,
            "--frames", "1200", "--fixed-step", "0.0041666667", "--script", script, "--screenshot", played);
        Assert.True(game.WaitForExit(StartTimeout), "the game did not end its scripted run:\n" + game.Output);

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        Assert.Contains("run: 1200 frames", game.Output);
        Assert.DoesNotContain("texture: could not load", game.Output);
        Assert.DoesNotContain("text: could not load the font", game.Output);

        var before = Picture.Load(start);
        var after = Picture.Load(played);
        Assert.Equal((720, 1280), (after.Width, after.Height));
        Assert.True(after.DistinctColours() >= 64, $"the frame has only {after.DistinctColours()} colours: {played}");
        Assert.True(after.LargestColourShare() < 0.8, $"one colour covers {after.LargestColourShare():P0} of the frame: {played}");
        Assert.True(ChangedShare(before, after) > 0.01, $"nothing moved between {start} and {played}");
    }

    [SkippableFact]
    public void Ending_the_program_runs_the_quit_and_writes_the_settings_within_the_grace_period()
    {
        fixture.Display.RequireDisplay();
        using var game = new GameProcess(fixture.Display);
        Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);

        game.Terminate();
        // At most the 3 s grace period plus shutting down.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not end after the quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
        Assert.Contains("quit: settings saved", game.Output);
        using var settings = JsonDocument.Parse(File.ReadAllText(game.SettingsFile));
        Assert.Equal(JsonValueKind.Object, settings.RootElement.ValueKind);
    }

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
        return changed / (double)(a.Width / 2 * (a.Height / 2));
    }
}

public sealed class DisplayFixture : IDisposable
{
    public VirtualDisplay Display { get; } = new();
    public void Dispose() => Display.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "game window";
}
