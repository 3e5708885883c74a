/*
 * Checks which language variant of the house advert shows when a level load ends, and which page a
 * click on it opens. The tests reach the advert through AfterLevelLoad, which builds a game on an
 * in-memory store, restarts it from the game-over panel and runs the load out. They then filter
 * Variants by visibility, so one comparison covers the variant that must show and the two that
 * must not.
 */
using Tavrolet.Engine;
using Tavrolet.Testing;

namespace Tavrolet.Front.Tests;

public sealed class HouseAdvertTests
{
    /// <summary>
    /// Where keeps this order, so an expected list naming two or more variants would have to follow
    /// it.
    /// </summary>
    static readonly string[] Variants = ["Main_Ads_EN", "Main_Ads_UA", "Main_Ads_RU"];

    /// <summary>Game over, start over, and the level load runs to its end, which shows the house advert.</summary>
    static FrontGame AfterLevelLoad(string? language)
    {
        var settings = new MemorySettingsStore();
        // A null language leaves the key unwritten, which is a different case from the stored word
        // "None".
        if (language != null) settings.SetString("Lang", language);
        var front = FrontGame.Start(settings);
        front.Game.Find("Panel_Game_Over").SetActive(true);
        front.Game.Click("Button_Start_Over").RunFor(3.2);
        Assert.True(front.Game.IsShown("Panel_Main_ADS"));
        return front;
    }

    [Theory]
    [InlineData("EN", "Main_Ads_EN")]
    [InlineData("UA", "Main_Ads_UA")]
    [InlineData("RU", "Main_Ads_RU")]
    public void The_level_load_shows_the_variant_of_the_stored_language(string language, string shown)
    {
        var game = AfterLevelLoad(language).Game;
        Assert.Equal([shown], Variants.Where(game.IsShown));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("None")]
    public void Without_a_language_code_the_variants_keep_their_state(string? language)
    {
        var game = AfterLevelLoad(language).Game;
        Assert.Equal(["Main_Ads_EN"], Variants.Where(game.IsShown));

        // A variant left showing from an earlier level stays.
        game.Find("Main_Ads_EN").SetActive(false);
        // RU differs from the scene's own EN, so a fallback to EN on reopening would be caught.
        game.Find("Main_Ads_RU").SetActive(true);
        game.Find("Panel_Main_ADS").SetActive(false);
        game.Find("Panel_Main_ADS").SetActive(true);
        Assert.Equal(["Main_Ads_RU"], Variants.Where(game.IsShown));
    }

    [Fact]
    public void A_language_change_shows_the_matching_variant_at_the_next_level_load()
    {
        var front = AfterLevelLoad("EN");
        var game = front.Game;
        game.Settings.SetString("Lang", "UA");
        game.Find("Panel_Victory_Level").SetActive(true);
        game.Click("Button_Next_Level");
        // The panel is still hidden right after the click, so what shows 3.2 s later comes from
        // this second load.
        Assert.False(game.IsShown("Panel_Main_ADS"));
        game.RunFor(3.2);
        Assert.Equal(["Main_Ads_UA"], Variants.Where(game.IsShown));
    }

    [Fact]
    public void Every_variant_opens_the_same_store_page()
    {
        var front = AfterLevelLoad("EN");
        var game = front.Game;
        foreach (var variant in Variants)
        {
            // Leaves just the variant under test active, so the click lands on that one.
            foreach (var other in Variants) game.Find(other).SetActive(other == variant);
            game.Click(variant);
        }
        Assert.Equal([FrontGame.HousePage, FrontGame.HousePage, FrontGame.HousePage], front.Pages.Opened);
    }
}
