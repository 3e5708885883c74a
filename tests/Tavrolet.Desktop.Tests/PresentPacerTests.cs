using Tavrolet.Desktop.Hosting;

namespace Tavrolet.Desktop.Tests;

public sealed class PresentPacerTests
{
    const double Step = 1 / 900.0;

    /// <summary>Steps at 900 a second for <paramref name="seconds"/>; the picture changes where <paramref name="pictureAt"/> says, input where <paramref name="inputAt"/> does.</summary>
    static List<double> Presents(PresentPacer pacer, double seconds, Func<double, ulong> pictureAt, Func<double, bool>? inputAt = null)
    {
        var presents = new List<double>();
        for (int i = 0; i * Step < seconds; i++)
        {
            double now = i * Step;
            if (pacer.WantsLook(now, inputAt?.Invoke(now) ?? false) && pacer.Decide(now, pictureAt(now))) presents.Add(now);
        }
        return presents;
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    [InlineData(0, 60)]
    public void A_picture_that_changes_every_step_is_presented_once_per_refresh(double rate, int expected)
    {
        var pacer = new PresentPacer(uncapped: false) { RefreshRate = rate };
        ulong step = 0;
        var presents = Presents(pacer, 1.0, _ => ++step);

        Assert.InRange(presents.Count, expected - 1, expected + 1);
        for (int i = 1; i < presents.Count; i++)
            // On the display's cadence: a present comes at the first step of its refresh.
            Assert.True(presents[i] - presents[i - 1] >= 1 / (double)expected - Step - 1e-9, $"two presents {presents[i] - presents[i - 1]:0.0000} s apart");
    }

    [Fact]
    public void A_picture_that_stands_still_is_presented_once_and_a_change_on_a_later_refresh_is_presented()
    {
        var pacer = new PresentPacer(uncapped: false);
        var presents = Presents(pacer, 2.0, now => now < 1.5 ? 7UL : 8UL);

        Assert.Equal(2, presents.Count);
        Assert.Equal(0, presents[0]);
        // Seen at the first refresh after the change.
        Assert.InRange(presents[1], 1.5, 1.5 + 1 / 60.0 + Step);
    }

    [Fact]
    public void A_press_on_a_still_screen_is_presented_on_its_own_step()
    {
        var pacer = new PresentPacer(uncapped: false);
        double pressAt = 905 * Step;
        var presents = Presents(pacer, 1.2, now => now < pressAt ? 1UL : 2UL, now => Math.Abs(now - pressAt) < Step / 2);

        Assert.Equal([0, pressAt], presents);
    }

    [Fact]
    public void An_exposed_window_is_drawn_again_and_uncapped_draws_every_step()
    {
        var pacer = new PresentPacer(uncapped: false);
        Assert.True(pacer.WantsLook(0, false) && pacer.Decide(0, 5));
        Assert.False(pacer.WantsLook(0.5, false) && pacer.Decide(0.5, 5));
        pacer.Invalidate();
        Assert.True(pacer.WantsLook(0.6, false) && pacer.Decide(0.6, 5));

        var uncapped = new PresentPacer(uncapped: true);
        Assert.InRange(Presents(uncapped, 1.0, _ => 3UL).Count, 900, 901);
    }
}
