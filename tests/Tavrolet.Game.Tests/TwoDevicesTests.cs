using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>Two devices driven on one thread, as the promo-code and referral tests do.</summary>
public class TwoDevicesTests
{
    [Fact]
    public void Each_device_reads_and_writes_its_own_tamper_evident_values()
    {
        var firstStore = new MemorySettingsStore();
        var secondStore = new MemorySettingsStore();
        PlayerPrefsSafe.SetInt(firstStore, "CounterLimitAds", 7);
        PlayerPrefsSafe.SetInt(secondStore, "CounterLimitAds", 3);
        // Both are built before either runs a frame, so a store kept from the last build would serve both.
        var first = GameHarness.Build(firstStore).SetLabel("Counter_Truba_Level", "0");
        var second = GameHarness.Build(secondStore).SetLabel("Counter_Truba_Level", "0");
        first.RunFrames(1);
        second.RunFrames(1);
        Assert.Equal("7", first.Label("Counter_Limit_Ads"));
        Assert.Equal("3", second.Label("Counter_Limit_Ads"));

        first.StartPlaying();
        second.StartPlaying();
        BirdTests.PairAtBird(first, 0);
        for (int i = 0; i < 5; i++)
        {
            first.RunFrames(1);
            second.RunFrames(1);
        }

        Assert.Equal("1", first.Label("Counter_Truba"));
        Assert.Equal(1, PlayerPrefsSafe.GetInt(firstStore, "CounterTruba", -1));
        Assert.False(PlayerPrefsSafe.HasKey(secondStore, "CounterTruba"));
        Assert.Equal(7, PlayerPrefsSafe.GetInt(firstStore, "CounterLimitAds", -1));
        Assert.Equal(3, PlayerPrefsSafe.GetInt(secondStore, "CounterLimitAds", -1));
        first.AssertNoErrors();
        second.AssertNoErrors();
    }
}
