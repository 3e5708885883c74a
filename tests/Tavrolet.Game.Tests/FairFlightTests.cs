using Tavrolet.Fairness;

namespace Tavrolet.Game.Tests;

/// <summary>
/// The flight tuning leaves a way through every arrangement of level 1 and of the loop a returning player
/// flies: a pilot that sees the whole field and reacts at once loses no life. And a player who sees only
/// what is drawn, 150 ms late, flies far enough on each: a change of gravity, tap speed, gaps, colliders or
/// drawn sizes that makes the game unfair fails here, before any player meets it.
/// </summary>
public class FairFlightTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(905, 1)]
    public void A_pilot_with_full_knowledge_flies_a_level_without_losing_a_life(int timer, int seed)
    {
        var flight = Flights.Fly(Schedule.A, timer, seed, rig => new FullKnowledgePilot(rig), pipes: 200, seconds: 600);

        Assert.Equal(200, flight.Pipes);
        Assert.True(flight.Strikes == 0,
            $"lost {flight.Strikes} lives in {flight.Pipes} pipes; no way through: {string.Join(", ", flight.Stuck.Select(s => $"{s.Key} {s.Value}x"))}");
    }

    public static TheoryData<string, int, double> Stretches => new()
    {
        { "first pass", 0, 40 },
        { "loop from a stored timer", 905, 20 },
    };

    /// <summary>Whole cycles of schedule A, median over eight seeds, as the fairness report flies them.</summary>
    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_player_who_sees_only_what_is_drawn_loses_a_life_seldom_enough(string stretch, int timer, double pipesPerLife)
    {
        var flown = timer == 0 ? Stretch.AFirstPass : Stretch.Loop(Schedule.A, timer);
        var perLife = Enumerable.Range(1, 8).AsParallel()
            .Select(seed => flown.Fly(seed, _ => new DrawnPlayer(seed * 7919 + 13)).PipesPerLife)
            .Order().ToList();
        double median = (perLife[3] + perLife[4]) / 2;

        Assert.True(median >= pipesPerLife,
            $"{stretch}: {median:0.0} pipes per life (seeds: {string.Join(" ", perLife.Select(p => p.ToString("0.0")))}), at least {pipesPerLife} wanted");
    }
}
