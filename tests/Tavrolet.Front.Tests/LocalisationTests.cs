/*
 * Checks the translations as data and as the player sees them. Two tests read the string table and
 * walk the whole scene, measuring each language's text against its label with LabelMeasure. The
 * others run the game: one switches the language and follows it to shown labels, hidden labels and
 * a second game on the same settings, and one makes sure that a stored value which is no language
 * code leaves labels alone.
 */
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.Localization;
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

public sealed class LocalisationTests
{
    /// <summary>
    /// Walks the tree depth first, parents before children. The stack returns the last push first,
    /// so roots and children go on in reverse: for children A and B, B is pushed, then A, and A
    /// comes out first.
    /// </summary>
    static IEnumerable<GameObject> Everything(Scene scene)
    {
        var stack = new Stack<GameObject>(scene.Roots.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    /// <summary>
    /// A root object has no parent and gives false.
    /// </summary>
    static bool IsHouseAdvertText(GameObject o) =>
        o.Parent is { } p && p.Name.StartsWith("Main_Ads_", StringComparison.Ordinal);

    /// <summary>
    /// Recurses up to the root, giving a path such as "Canvas/Panel/Text", so a problem can be
    /// found in the scene.
    /// </summary>
    static string PathOf(GameObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    [Fact]
    public void Every_string_has_all_three_translations()
    {
        var table = StringTable.Load(Path.Combine(AssetLibrary.FindAssetsFolder(), "i18n", "strings.tsv"));
        var missing = table.Entries
            .Where(e => string.IsNullOrWhiteSpace(e.Value.English) || string.IsNullOrWhiteSpace(e.Value.Ukrainian)
                        || string.IsNullOrWhiteSpace(e.Value.Russian))
            .Select(e => e.Key)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_label_of_every_screen_has_its_translations_and_each_fits_its_box()
    {
        var game = GameHarness.Build();
        using var measure = new LabelMeasure();
        // Problems are gathered and asserted once at the end, so a single run names each label
        // that fails.
        var problems = new List<string>();
        foreach (var o in Everything(game.Scene))
        {
            var label = o.GetComponent<Text>();
            if (label == null) continue;
            var localised = o.GetComponent<Language_Text>();
            if (localised == null)
            {
                // Counters hold numbers the game writes; the house advert's variants are one language each.
                if (IsHouseAdvertText(o)) Check(label, label.text, "");
                continue;
            }
            Check(label, localised.textEnglish, "EN");
            Check(label, localised.textUkraine, "UA");
            Check(label, localised.textRussian, "RU");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(Text label, string text, string language)
        {
            // Must come before the measuring: Misfit returns null for an empty text, so a missing
            // translation would otherwise pass as fitting.
            if (string.IsNullOrWhiteSpace(text))
            {
                problems.Add($"{PathOf(label.gameObject)} [{language}]: no text");
                return;
            }
            if (measure.Misfit(label, text) is { } why) problems.Add($"{PathOf(label.gameObject)} [{language}]: {why}");
        }
    }

    [Fact]
    public void A_language_change_on_the_account_screen_reaches_shown_and_hidden_labels_and_survives_a_restart()
    {
        var game = FrontGame.PlainOnGameScreen();
        var table = StringTable.Load(Path.Combine(AssetLibrary.FindAssetsFolder(), "i18n", "strings.tsv"));
        game.GoToScreen("Scene_Progress");
        // Leaves the language panel as the one active child, whatever the screen opened with.
        foreach (var child in game.Find("Scene_Progress").Children) child.SetActive(child.Name == "Panel_Language");
        game.RunFrames(1);

        game.Click("Button_UA_Language");
        Assert.Equal(table["lang.title"].Ukrainian, game.Label("Text_Language_Title"));
        Assert.Equal("UA", game.Settings.GetString("Lang"));
        Assert.True(game.Settings.SaveCount > 0);
        // Esc closes the panel like every other dialog.
        game.PressEscape();
        Assert.False(game.IsShown("Panel_Language"));

        // The game screen was hidden; its labels follow as soon as it is shown, hidden panels included.
        game.GoToGameScreen();
        game.RunFrames(1);
        Assert.Equal(table["ads.button"].Ukrainian, game.Label("Button_Reward_Ads_Text"));
        Assert.False(game.IsShown("Text_Reward_Sekunda"));
        // The label was hidden when the language changed, so it has to pick up the new text once
        // its parent is shown.
        game.Find("Image_Reward_Sekunda").SetActive(true);
        game.RunFrames(1);
        Assert.Equal(table["ads.cooldown"].Ukrainian, game.Label("Text_Reward_Sekunda"));

        // The second game shares nothing with the first but the settings store, so its Ukrainian
        // label comes from the saved "UA".
        var again = FrontGame.PlainOnGameScreen(game.Settings);
        Assert.Equal(table["ads.button"].Ukrainian, again.Label("Button_Reward_Ads_Text"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("None")]
    [InlineData("ua")]
    public void Without_a_language_code_labels_keep_what_they_show(string? stored)
    {
        var settings = new MemorySettingsStore();
        if (stored != null) settings.SetString("Lang", stored);
        var game = FrontGame.OnGameScreen(GameHarness.Build(settings));
        // No translation reads like this, so any rewrite during the next three frames would show.
        // The lower-case "ua" case pins that codes are matched by case.
        game.SetLabel("Button_Reward_Ads_Text", "scene text");
        game.RunFrames(3);
        Assert.Equal("scene text", game.Label("Button_Reward_Ads_Text"));
    }
}
