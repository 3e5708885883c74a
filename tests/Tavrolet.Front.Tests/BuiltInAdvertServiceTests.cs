/*
 * Drives the built-in advert service by hand-fed seconds, with no real waiting. Load asks for an
 * advert and ticks past the one-second delay; a test then shows the advert and ticks, clicks or
 * closes the service's Playback. The reward callback counts as earned only when the countdown runs
 * out. The page opener and log are recording doubles, and a fixed seed makes the advert lengths
 * repeatable.
 */
using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Front.Tests;

public sealed class BuiltInAdvertServiceTests
{
    readonly RecordingUrlOpener _pages = new();
    readonly MemoryLog _log = new();

    BuiltInRewardedAdService Service(bool failEveryLoad = false, int shortest = 5, int longest = 15, int seed = 3) =>
        new(new BuiltInAdvertOptions
        {
            LoadSeconds = 1.0, ShortestSeconds = shortest, LongestSeconds = longest,
            FailEveryLoad = failEveryLoad, AdvertisedPageUrl = "https://store.example.org/apps/zoryana",
        }, new SystemRandom(seed), _pages, _log);

    /// <summary>
    /// Ticks to 0.99 s, where no answer may have come, then to 1.01 s, past the delay. The call
    /// count is returned so that a test can catch a second answer.
    /// </summary>
    static (RewardedAd? Ad, AdLoadError? Error, int Calls) Load(BuiltInRewardedAdService service, string unit)
    {
        RewardedAd? ad = null;
        AdLoadError? error = null;
        int calls = 0;
        service.Load(unit, service.CreateRequest("arcade"), (a, e) => { ad = a; error = e; calls++; });
        service.Tick(0.99);
        Assert.Equal(0, calls);
        service.Tick(0.02);
        return (ad, error, calls);
    }

    [Theory]
    [InlineData("unit", false, true)]
    [InlineData("", false, false)]
    [InlineData("unit", true, false)]
    public void A_load_answers_after_its_delay_and_fails_without_a_unit_or_when_set_to(string unit, bool failEveryLoad, bool loaded)
    {
        var (ad, error, calls) = Load(Service(failEveryLoad), unit);
        Assert.Equal(1, calls);
        Assert.Equal(loaded, ad != null);
        Assert.Equal(loaded, error == null);
    }

    [Fact]
    public void An_advert_plays_once_and_earns_the_reward_only_at_the_end_of_its_countdown()
    {
        // Equal bounds leave 5 seconds as the only possible length, so the ticks below can be
        // exact.
        var service = Service(shortest: 5, longest: 5);
        var ad = Load(service, "unit").Ad!;
        int rewards = 0;
        Assert.True(ad.CanShowAd());
        ad.Show(_ => rewards++);

        var playing = service.Playback!;
        Assert.Equal(5, playing.SecondsLeftShown);
        service.Tick(4.5);
        // With 0.5 s left the display still says 1, so the remaining time is rounded up.
        Assert.Equal(1, playing.SecondsLeftShown);
        Assert.Equal(0, rewards);
        service.Tick(0.5);
        Assert.Equal(1, rewards);
        Assert.Null(service.Playback);
        Assert.False(ad.CanShowAd());
        // Showing a used advert again must do nothing: no new playback starts.
        ad.Show(_ => rewards++);
        Assert.Null(service.Playback);
    }

    [Fact]
    public void Closing_early_earns_nothing_and_a_click_raises_the_event_and_opens_the_page()
    {
        var service = Service();
        var ad = Load(service, "unit").Ad!;
        int rewards = 0, clicks = 0;
        ad.OnAdClicked += () => clicks++;
        ad.Show(_ => rewards++);
        service.Tick(1);
        service.Playback!.Click();
        // Playback is still there after the click, so opening the page does not end the advert.
        service.Playback!.Close();
        // Longer than the 15 s maximum, so a countdown still running after the close would have
        // paid out by now.
        service.Tick(30);

        Assert.Equal(0, rewards);
        Assert.Equal(1, clicks);
        Assert.Equal(["https://store.example.org/apps/zoryana"], _pages.Opened);
    }

    [Fact]
    public void A_destroyed_advert_cannot_be_shown()
    {
        var service = Service();
        var ad = Load(service, "unit").Ad!;
        ad.Destroy();
        // The second call shows that destroying twice does not throw.
        ad.Destroy();
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void Advert_lengths_stay_within_five_to_fifteen_seconds()
    {
        var service = Service(seed: 11);
        var lengths = new HashSet<int>();
        // Both bounds are inclusive, giving 11 possible lengths; 200 draws with a fixed seed must
        // reach 5 and 15 as well as stay between them.
        for (int i = 0; i < 200; i++)
        {
            var ad = Load(service, "unit").Ad!;
            ad.Show(_ => { });
            lengths.Add(service.Playback!.DurationSeconds);
            service.Playback.Close();
        }
        Assert.All(lengths, s => Assert.InRange(s, 5, 15));
        Assert.Contains(5, lengths);
        Assert.Contains(15, lengths);
    }
}
