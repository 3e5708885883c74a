using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tavrolet.EndToEnd.Tests.Support;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;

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

        using (var game = GameProcess.InHome(fixture.Display, _home))
        {
            Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);
            Assert.Contains("embedded game server at https://127.0.0.1:", game.Output);
            Shot(Path.Combine(folder, "account-1-first-start.png"));

            Click("Button_EN", 1.0);
            Click("Button_Registration_Open", 1.0);
            Click("InputField_User_Country", 0.3);
            Type("Ukraine");
            Click("InputField_User_Email", 0.3);
            Type(email);
            Click("InputField_User_Password", 0.3);
            Type(password);
            Shot(Path.Combine(folder, "account-2-registration.png"));
            Click("Button_Registration", 5.0);
            Shot(Path.Combine(folder, "account-3-registered.png"));
            Click("Button_Skip_Promocod", 1.0);
            Shot(Path.Combine(folder, "account-4-levels.png"));
            Click("Button_Activ_Level", 4.0);
            Click("Button_Start_Game", 14.0);
            Shot(Path.Combine(folder, "account-5-playing.png"));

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
        var lives = first.GetProperty("CounterLife").GetString();

        using (var again = GameProcess.InHome(fixture.Display, _home))
        {
            Assert.True(again.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + again.Output);
            // The countdown of the loading screen, then the game-loading screen's button.
            Thread.Sleep(4500);
            Shot(Path.Combine(folder, "account-6-game-loading.png"));
            Click("Button_Loading_Game", 6.0);
            Shot(Path.Combine(folder, "account-7-logged-in-again.png"));
            again.Terminate();
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end after the quit:\n" + again.Output);
            Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}:\n{again.Output}");
        }

        var second = Settings();
        Assert.Equal(email, second.GetProperty("UserEmail").GetString());
        Assert.Equal(lives, second.GetProperty("CounterLife").GetString());
        Assert.Equal(first.GetProperty("CounterTruba").GetString(), second.GetProperty("CounterTruba").GetString());
        var levels = Picture.Load(Path.Combine(folder, "account-4-levels.png"));
        var loggedIn = Picture.Load(Path.Combine(folder, "account-7-logged-in-again.png"));
        Assert.True(Similar(levels, loggedIn) > 0.8, "the second start does not show the account screen of the first");
    }

    string SettingsPath => Path.Combine(_home, "config", "Tavrolet", "settings.json");

    JsonElement Settings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        return doc.RootElement.Clone();
    }

    void Click(string name, double waitSeconds)
    {
        var p = SceneLayout.PositionOfAny(name);
        XdoTool.ClickCanvasPoint(fixture.Display, p.X, p.Y);
        Thread.Sleep(TimeSpan.FromSeconds(waitSeconds));
    }

    void Type(string text)
    {
        Xdo("type", "--delay", "20", text);
        Thread.Sleep(300);
    }

    /// <summary>The game window as a PNG.</summary>
    void Shot(string path)
    {
        File.Delete(path);
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", WindowId(), path }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = fixture.Display.Display;
        using var process = Process.Start(info)!;
        Assert.True(process.WaitForExit(20_000), "import did not finish");
        Assert.True(File.Exists(path), "no screenshot: " + process.StandardError.ReadToEnd());
    }

    string WindowId() => Xdo("search", "--sync", "--name", "^Tavrolet$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    string Xdo(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = fixture.Display.Display;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(20_000), "xdotool did not finish");
        return output;
    }

    /// <summary>The share of sampled points whose colours are close in both pictures.</summary>
    static double Similar(Picture a, Picture b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 0;
        int same = 0, total = 0;
        for (int y = 0; y < a.Height; y += 4)
        for (int x = 0; x < a.Width; x += 4)
        {
            var (r1, g1, b1) = a.At(x, y);
            var (r2, g2, b2) = b.At(x, y);
            if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) <= 30) same++;
            total++;
        }
        return same / (double)total;
    }
}
