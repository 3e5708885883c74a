using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tavrolet.EndToEnd.Tests.Support;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Window;

/// <summary>
/// The account in the real window with the embedded game server: first start, language, registration,
/// the account screen, play until the pipes have had time to take a life, quit; then a second start
/// logs the stored account in again and shows the same progress. Screenshots are kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AccountWindowTests(DisplayFixture fixture) : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    // The first pipe reaches the bird some 10 s into play.
    static readonly TimeSpan PlayTimeout = TimeSpan.FromSeconds(90);
    readonly string _home = Path.Combine(Path.GetTempPath(), "tavrolet-e2e-account-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Register_play_and_quit_then_the_next_start_logs_in_to_the_same_progress()
    {
        fixture.Display.RequireDisplay();
        XdoTool.RequireInstalled();
        var folder = GameProcess.ArtifactsFolder;
        var email = $"pilot-{Guid.NewGuid():N}@example.org";
        const string password = "tavrolet-pass";

        var dump = Path.Combine(_home, "labels.tsv");
        using (var game = GameProcess.InHome(fixture.Display, _home, "--dump-labels", dump))
        {
            var window = new GameWindow(fixture.Display, game);
            Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);
            // The embedded server starts beside the window, so it may come up after the first frame.
            Assert.True(game.WaitForOutput("embedded game server at https://127.0.0.1:", StartTimeout), "the embedded server never started:\n" + game.Output);
            window.Shot(Path.Combine(folder, "account-1-first-start.png"));

            window.Click("Button_EN");
            window.Click("Button_Registration_Open");
            window.Fill("InputField_User_Country", "Ukraine");
            window.Fill("InputField_User_Email", email);
            window.Fill("InputField_User_Password", password);
            window.Shot(Path.Combine(folder, "account-2-registration.png"));
            window.Click("Button_Registration");
            window.WaitForSetting("UserEmail", value => value == email);
            window.WaitUntilShown("Button_Skip_Promocod");
            window.Shot(Path.Combine(folder, "account-3-registered.png"));
            window.Click("Button_Skip_Promocod");
            window.WaitUntilHidden("Button_Skip_Promocod");
            window.WaitUntilShown("Button_Activ_Level");
            window.Shot(Path.Combine(folder, "account-4-levels.png"));
            window.Click("Button_Activ_Level");
            window.Click("Button_Start_Game");
            var atStart = window.WaitForLabels(labels => !labels["Button_Start_Game"].Shown, "play to begin");
            var (livesInPlay, pipesInPlay) = (Number(atStart["Counter_Life"]), Number(atStart["Counter_Truba"]));
            // Play on untouched until the first pipe has reached the bird: passed, or a life taken. A busy machine
            // steps the game more slowly, so this is waited for, not timed.
            window.WaitForLabels(labels => Number(labels["Counter_Life"]) < livesInPlay || Number(labels["Counter_Truba"]) > pipesInPlay,
                "the first pipe to reach the bird", PlayTimeout);
            window.Shot(Path.Combine(folder, "account-5-playing.png"));

            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end after the quit:\n" + game.Output);
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
            Assert.DoesNotContain(password, game.Output);
        }

        var first = Settings();
        Assert.Equal(1, first.GetProperty("CountRegisterOK").GetInt32());
        Assert.Equal(email, first.GetProperty("UserEmail").GetString());
        Assert.False(first.TryGetProperty("UserPassword", out _));
        Assert.DoesNotContain(password, File.ReadAllText(SettingsPath));
        var credentials = Path.Combine(_home, "data", "Tavrolet", "credentials.json");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credentials));
        // What the player had at the quit, as the run's last label dump shows it: the quit save carries it to the
        // server. The settings file may still hold the figures before it, when the save's reply came after the
        // quit's grace period, as it can on a busy machine; the next start's login brings them back.
        var played = LabelDumpFile.Load(dump);
        var (lives, pipes) = (played["Counter_Life"].Text, played["Counter_Truba"].Text);

        File.Delete(dump);
        using (var again = GameProcess.InHome(fixture.Display, _home, "--dump-labels", dump))
        {
            var window = new GameWindow(fixture.Display, again);
            Assert.True(again.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + again.Output);
            // The countdown of the loading screen, then the game-loading screen's button.
            window.WaitUntilShown("Button_Loading_Game");
            window.Shot(Path.Combine(folder, "account-6-game-loading.png"));
            window.Click("Button_Loading_Game");
            // The account screen is built under the loading screen; it is in view once that has gone.
            window.WaitUntilHidden("Button_Loading_Game");
            window.WaitUntilShown("Button_Activ_Level");
            // The login's pauses and panels settle within moments; the screen is compared once they have.
            var levels = Picture.Load(Path.Combine(folder, "account-4-levels.png"));
            var watch = Stopwatch.StartNew();
            double similarity;
            do similarity = GameWindow.Similarity(levels, window.Shot(Path.Combine(folder, "account-7-logged-in-again.png")));
            while (similarity <= 0.8 && watch.Elapsed < GameWindow.ReplyTimeout);
            Assert.True(similarity > 0.8, "the second start does not show the account screen of the first");
            again.Terminate();
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end after the quit:\n" + again.Output);
            Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}:\n{again.Output}");
        }

        var second = Settings();
        Assert.Equal(email, second.GetProperty("UserEmail").GetString());
        Assert.Equal(lives, second.GetProperty("CounterLife").GetString());
        Assert.Equal(pipes, second.GetProperty("CounterTruba").GetString());
    }

    static int Number(LabelDumpFile.Label counter) => int.Parse(counter.Text, CultureInfo.InvariantCulture);

    string SettingsPath => Path.Combine(_home, "config", "Tavrolet", "settings.json");

    JsonElement Settings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        return doc.RootElement.Clone();
    }
}
