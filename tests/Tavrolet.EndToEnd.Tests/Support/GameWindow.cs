using System.Diagnostics;
using System.Text.Json;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>
/// A player at the running game's window: clicks on scene objects by name, types with the real
/// keyboard (xdotool), takes pictures of the window (ImageMagick's import) and waits for what the game
/// shows (its live label dump, when it was started with one) or stored (the settings file), never for a
/// fixed time.
/// </summary>
public sealed class GameWindow(VirtualDisplay display, GameProcess game)
{
    public static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Clicks the object once the game shows it and, for a button or field, once a click would reach it.</summary>
    public void Click(string objectName)
    {
        // A button can show before it works: disabled while its advert loads or its reply is awaited, or under
        // the level's loading panel. A click then would be lost.
        WaitForLabel(objectName, label => label.Shown && label.Clickable, $"'{objectName}' to be shown and clickable");
        var p = SceneLayout.PositionOfAny(objectName);
        XdoTool.ClickCanvasPoint(display, p.X, p.Y);
    }

    /// <summary>Clicks the field and types into it; the typed text shows in the field before this returns.</summary>
    public void Fill(string field, string text)
    {
        Click(field);
        XdoTool.Run(display, "type", "--delay", "20", text);
        WaitForLabel(field + "_Text", label => label.Text.Length == text.Length, $"'{field}' to hold what was typed");
    }

    public void WaitUntilShown(string name) => WaitForLabel(name, label => label.Shown, $"'{name}' to be shown");

    public void WaitUntilHidden(string name) => WaitForLabel(name, label => !label.Shown, $"'{name}' to be hidden");

    /// <summary>Reads the live label dump until the label or button <paramref name="name"/> passes the check.</summary>
    public LabelDumpFile.Label WaitForLabel(string name, Func<LabelDumpFile.Label, bool> check, string what, TimeSpan? timeout = null) =>
        WaitForLabels(labels => labels.Find(name) is { } label && check(label), what, timeout).Find(name)!.Value;

    /// <summary>Reads the live label dump until it passes the check, and returns it.</summary>
    public LabelDumpFile WaitForLabels(Func<LabelDumpFile, bool> check, string what, TimeSpan? timeout = null)
    {
        var dump = game.LabelDump ?? throw new InvalidOperationException("the game was started without --dump-labels");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < (timeout ?? ReplyTimeout))
        {
            if (LabelDumpFile.TryLoad(dump) is { } labels && check(labels)) return labels;
            Assert.False(game.HasExited, "the game ended:\n" + game.Output);
            Thread.Sleep(50);
        }
        throw new TimeoutException($"waited in vain for {what}:\n{game.Output}");
    }

    /// <summary>First start to the account screen: English, registration of a new account, no promo code.</summary>
    public JsonElement RegisterNewAccount(string email, string password)
    {
        Click("Button_EN");
        Click("Button_Registration_Open");
        Fill("InputField_User_Country", "Ukraine");
        Fill("InputField_User_Email", email);
        Fill("InputField_User_Password", password);
        Click("Button_Registration");
        var registered = WaitForRegistration(value => value == email);
        Click("Button_Skip_Promocod");
        WaitUntilHidden("Button_Skip_Promocod");
        return registered;
    }

    /// <summary>
    /// The settings once a registration's record is in them: the game stores the account first and the counters
    /// with a second write, so the e-mail alone does not yet say the lives are there.
    /// </summary>
    public JsonElement WaitForRegistration(Func<string, bool> email)
    {
        WaitForSetting("UserEmail", email);
        return WaitForSetting("CounterLife", value => value.Length > 0);
    }

    /// <summary>The window as a PNG at <paramref name="path"/>, decoded.</summary>
    public Picture Shot(string path)
    {
        File.Delete(path);
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", XdoTool.Window(display), path }) info.ArgumentList.Add(a);
        if (display.Display.Length > 0) info.Environment["DISPLAY"] = display.Display;
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "import did not finish");
        Assert.True(File.Exists(path), "no picture of the window: " + error.Result);
        return Picture.Load(path);
    }

    /// <summary>Reads the settings file until <paramref name="key"/> holds a text the check accepts.</summary>
    public JsonElement WaitForSetting(string key, Func<string, bool> check)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < ReplyTimeout)
        {
            if (ReadSettings() is { } settings && settings.TryGetProperty(key, out var v)
                && v.ValueKind == JsonValueKind.String && check(v.GetString()!))
                return settings;
            Assert.False(game.HasExited, "the game ended:\n" + game.Output);
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the settings never had the expected '{key}':\n{game.Output}");
    }

    /// <summary>The settings file, or null while it is missing or being written.</summary>
    public JsonElement? ReadSettings()
    {
        try
        {
            if (!File.Exists(game.SettingsFile)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(game.SettingsFile));
            return doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    /// <summary>Ends the game like a logout and expects a clean exit.</summary>
    public void Quit()
    {
        game.Terminate();
        ExpectCleanExit();
    }

    /// <summary>Ends the game the way a Windows player closes a window (Alt+F4) and expects a clean exit.</summary>
    public void CloseWithAltF4()
    {
        var window = XdoTool.Window(display);
        XdoTool.Run(display, "mousemove", "--window", window, "20", "20");
        XdoTool.Run(display, "key", "--window", window, "alt+F4");
        ExpectCleanExit();
    }

    /// <summary>The password of the account <see cref="PlayFirstStart"/> makes; no output or log may show it.</summary>
    public const string FirstStartPassword = "release-pass";

    /// <summary>
    /// The start every release is played through: English, a new account on the embedded server, the first
    /// level started, three taps, with a screenshot after each step (<paramref name="shotPrefix"/>-1-first-start.png ...).
    /// </summary>
    public void PlayFirstStart(string shotPrefix)
    {
        var shots = GameProcess.ArtifactsFolder;
        Shot(Path.Combine(shots, shotPrefix + "-1-first-start.png"));
        RegisterNewAccount($"release-{Guid.NewGuid():N}@example.org", FirstStartPassword);
        Shot(Path.Combine(shots, shotPrefix + "-2-registered.png"));
        Click("Button_Activ_Level");
        Click("Button_Start_Game");
        WaitUntilHidden("Button_Start_Game");
        Shot(Path.Combine(shots, shotPrefix + "-3-level-start.png"));
        for (int tap = 0; tap < 3; tap++)
        {
            XdoTool.ClickCanvasPoint(display, 0, 300);
            Thread.Sleep(250);
        }
        Shot(Path.Combine(shots, shotPrefix + "-4-playing.png"));
    }

    /// <summary>After the player's own exit (an exit button, the window closed): the quit save and a clean exit.</summary>
    public void ExpectCleanExit()
    {
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end after the quit:\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Output}");
    }

    /// <summary>The share of sampled points whose colours are close in both pictures.</summary>
    public static double Similarity(Picture a, Picture b)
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
