using Tavrolet.Fairness;

namespace Tavrolet.Game.Tests;

/// <summary>
/// The fairness report's player knows only the pictures: it turns to the next gap when the drawn bird is
/// past the drawn pipe, acts on what it saw a reaction time ago, and taps no faster than a hand.
/// </summary>
public class DrawnSightPilotTests
{
    const float Frame = 1f / 120;
    static readonly DrawnRect Bird = DrawnRect.Around(0, 0, 96, 72);

    /// <summary>A pair whose gap of 300 is centred at <paramref name="gapY"/>, its pictures ending at <paramref name="right"/>.</summary>
    static DrawnPair Pair(float right, float gapY) => new(
        new DrawnRect(right - 100, gapY + 150, right, gapY + 1000),
        new DrawnRect(right - 100, gapY - 1000, right, gapY - 150));

    // The bird's picture reaches back to x -48: a pipe ending at -40 still overlaps it, one ending at -50 is passed.
    [Theory]
    [InlineData(-40f, true)]
    [InlineData(-50f, false)]
    public void Turns_to_the_next_gap_only_once_the_drawn_bird_is_past_the_drawn_pipe(float firstRight, bool taps)
    {
        // The first gap is high above the bird, the next one far below it.
        DrawnPair[] pairs = [Pair(firstRight, 200), Pair(firstRight + 250, -200)];
        var pilot = new DrawnSightPilot(seed: 1, delay: 0);

        pilot.Decide(0, Bird, pairs);
        Assert.Equal(taps, pilot.Decide(Frame, Bird, pairs));
    }

    [Theory]
    [InlineData(-200f, 200f, true)]
    [InlineData(200f, -200f, false)]
    public void Acts_on_what_it_saw_a_reaction_time_ago(float earlyY, float nowY, bool taps)
    {
        DrawnPair[] pairs = [Pair(300, 0)];
        var pilot = new DrawnSightPilot(seed: 1);
        bool tapped = false;
        // Its first look: the moment a reaction time old, with the one before it to tell the bird's motion.
        for (int f = 0; f * Frame <= DrawnSightPilot.LateSeconds + Frame + 1e-4f; f++)
        {
            float t = f * Frame;
            var bird = DrawnRect.Around(0, t < 0.05f ? earlyY : nowY, 96, 72);
            tapped = pilot.Decide(t, bird, pairs);
            if (t < DrawnSightPilot.LateSeconds - 1e-4f) Assert.False(tapped, $"tapped at {t:0.000} s, before it could see anything");
        }
        Assert.Equal(taps, tapped);
    }

    [Fact]
    public void Taps_at_most_six_times_a_second_however_low_the_bird()
    {
        DrawnPair[] pairs = [Pair(300, 400)];
        var pilot = new DrawnSightPilot(seed: 1, delay: 0);
        int taps = 0;
        for (int f = 0; f < 240; f++)
            if (pilot.Decide(f * Frame, Bird, pairs)) taps++;

        Assert.InRange(taps, 11, 12);
    }
}
