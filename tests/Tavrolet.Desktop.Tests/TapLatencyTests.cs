using Tavrolet.Desktop.Hosting;

namespace Tavrolet.Desktop.Tests;

public sealed class TapLatencyTests
{
    [Fact]
    public void A_tap_waits_until_the_first_present_after_it_and_taps_before_that_present_count_once_from_the_earliest()
    {
        var taps = new TapLatency();
        taps.Presented(0.5);            // no tap yet: nothing to count
        taps.Tapped(1.000);
        taps.Tapped(1.004);             // read again before the present: the same wait
        taps.Presented(1.010);
        taps.Presented(1.020);          // a later present shows no new tap
        taps.Tapped(2.000);
        taps.Presented(2.002);

        Assert.Equal(2, taps.Count);
        Assert.Equal(10, taps.Quantile(1), 3);
        Assert.Equal(2, taps.Quantile(0), 3);
    }
}
