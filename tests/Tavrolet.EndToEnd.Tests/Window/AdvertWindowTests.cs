using System.Diagnostics;
using System.Text.Json;
using Tavrolet.EndToEnd.Tests.Support;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Platform.Desktop;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Window;

/// <summary>
/// The rewarded advert and the language panel in the real window with the embedded server: a new
/// player watches the built-in advert to the end during play and gets a life; another switches the
/// account screen to Ukrainian. The window is followed, and label texts are read, through the game's --dump-labels file.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdvertWindowTests(DisplayFixture fixture)
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);

    /// <summary>The game on the test display, writing its labels to <paramref name="dump"/> at the end, its window drawn.</summary>
    GameProcess StartWithLabelDump(string dump)
    {
        fixture.Display.RequireDisplay();
        XdoTool.RequireInstalled();
        File.Delete(dump);
        var game = new GameProcess(fixture.Display, "--dump-labels", dump);
        if (game.WaitForOutput("window: first frame drawn", StartTimeout)) return game;
        var output = game.Output;
        game.Dispose();
        throw new Xunit.Sdk.XunitException("the window never drew:\n" + output);
    }
    const int AllowancePerLevel = 20;

    [SkippableFact]
    public void An_advert_watched_to_the_end_during_play_gives_a_life_and_uses_one_of_the_allowance()
    {
        var folder = GameProcess.ArtifactsFolder;
        var dump = Path.Combine(folder, "advert-labels.tsv");
        using var game = StartWithLabelDump(dump);
        var window = new GameWindow(fixture.Display, game);

        var registered = window.RegisterNewAccount($"ads-{Guid.NewGuid():N}@example.org", "advert-pass");
        int livesBefore = int.Parse(registered.GetProperty("CounterLife").GetString()!);
        window.Click("Button_Activ_Level");
        // The advert loads at the start gate; once it is in, the click below lands straight after the start,
        // long before the first pipe can reach the bird.
        window.WaitForLabel("Button_Reward_Ads", label => label.Shown && label.Clickable, "an advert to be loaded");
        window.Click("Button_Start_Game");
        window.WaitUntilHidden("Button_Start_Game");
        window.Click("Button_Reward_Ads");
        window.WaitUntilShown("Button_Advert");
        var playing = window.Shot(Path.Combine(folder, "advert-1-playing.png"));

        // The longest built-in advert is 15 s; the wait allows twice that.
        window.WaitUntilHidden("Button_Advert");
        var rewarded = window.Shot(Path.Combine(folder, "advert-2-rewarded.png"));
        Assert.True(GameWindow.Similarity(playing, rewarded) < 0.5, "the first picture after the button does not show the advert");

        // The player's own way out of a game: pause, menu, exit.
        window.Click("Button_Pause");
        window.Click("Button_Menu");
        window.Click("Button_Close_Game");
        window.Click("Button_Exit_Game");
        window.ExpectCleanExit();

        var labels = LabelDumpFile.Load(dump);
        Assert.Equal((true, (livesBefore + 1).ToString()), (labels["Counter_Life"].Shown, labels["Counter_Life"].Text));
        Assert.Equal((AllowancePerLevel - 1).ToString(), labels["Counter_Limit_Ads"].Text);
        Assert.Equal("1", labels["Ads"].Text);
        Assert.True(labels["Counter_Reward_Sekunda"].Shown, "the cool-down does not show after the reward");

        // The allowance and the count of adverts are kept in the settings file, tamper-evident.
        var store = new JsonFileSettingsStore(game.SettingsFile, new MemoryLog());
        Assert.Equal(AllowancePerLevel - 1, PlayerPrefsSafe.GetInt(store, "CounterLimitAds", -1));
        Assert.Equal(1, PlayerPrefsSafe.GetInt(store, "Ads", -1));
        // The quit save reached the server and its record came back: saves never raise lives, so the
        // extra life here is the one the advert report had credited.
        Assert.Equal((livesBefore + 1).ToString(), store.GetString("CounterLife"));
    }

    [SkippableFact]
    public void The_language_panel_of_the_account_screen_switches_the_labels_to_ukrainian()
    {
        var folder = GameProcess.ArtifactsFolder;
        var dump = Path.Combine(folder, "language-labels.tsv");
        using var game = StartWithLabelDump(dump);
        var window = new GameWindow(fixture.Display, game);

        window.RegisterNewAccount($"lang-{Guid.NewGuid():N}@example.org", "language-pass");
        var strings = StringTable();
        window.Click("Button_Language");
        window.Click("Button_UA_Language");
        window.WaitForLabel("Text_Language_Title", label => label.Text == strings["lang.title"].Ukrainian, "the panel in Ukrainian");
        window.Shot(Path.Combine(folder, "language-1-panel-ukrainian.png"));
        window.Click("Button_Close_Panel_Language");
        window.WaitUntilHidden("Button_Close_Panel_Language");
        window.Shot(Path.Combine(folder, "language-2-account-screen-ukrainian.png"));
        window.Quit();

        using (var settings = JsonDocument.Parse(File.ReadAllText(game.SettingsFile)))
            Assert.Equal("UA", settings.RootElement.GetProperty("Lang").GetString());
        var labels = LabelDumpFile.Load(dump);
        foreach (var (label, key) in new[] { ("Text_Progress_Title", "progress.title"), ("Button_Activ_Level_Text", "progress.play") })
        {
            Assert.True(labels[label].Shown, $"{label} is not on the account screen");
            Assert.Equal(strings[key].Ukrainian, labels[label].Text);
            Assert.NotEqual(strings[key].English, labels[label].Text);
        }
    }

    /// <summary>The string table shipped beside the program: key → (English, Ukrainian).</summary>
    static Dictionary<string, (string English, string Ukrainian)> StringTable()
    {
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(GameProcess.ProgramPath))!, "assets", "i18n", "strings.tsv");
        var table = new Dictionary<string, (string, string)>();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith('#') || line.Length == 0) continue;
            var cells = line.Split('\t');
            table[cells[0]] = (cells[1], cells[2]);
        }
        return table;
    }
}
