using Tavrolet.Fairness;

namespace Tavrolet.Game.Tests;

/// <summary>
/// The flight tuning leaves a way through every arrangement of level 1: a pilot that sees the whole field
/// and reacts at once flies the level without losing a life. A change of gravity, tap speed, gap or
/// colliders that closes a way fails here, before any player meets it.
/// </summary>
public class FairFlightTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_pilot_with_full_knowledge_flies_level_one_without_losing_a_life(int seed)
    {
        var flight = Flights.Fly(Schedule.A, timer: 0, seed, rig => new FullKnowledgePilot(rig), pipes: 200, seconds: 600);

        Assert.Equal(200, flight.Pipes);
        Assert.True(flight.Strikes == 0,
            $"lost {flight.Strikes} lives in {flight.Pipes} pipes; no way through: {string.Join(", ", flight.Stuck.Select(s => $"{s.Key} {s.Value}x"))}");
    }
}
