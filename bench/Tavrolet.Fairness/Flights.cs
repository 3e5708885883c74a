namespace Tavrolet.Fairness;

/// <summary>A schedule of the spawn table, by the level target that selects it.</summary>
public sealed record Schedule(string Name, int LevelTarget, int Start, int CycleStart, int End)
{
    public static readonly Schedule A = new("A", 200, 0, 303, 2000);
    public static readonly Schedule B = new("B", 1800, 10100, 10301, 11800);
    public static readonly Schedule C = new("C", 2000, 100000, 100402, 101000);
    public static readonly Schedule[] All = [A, B, C];

    // A level whose number does not match the target, so no victory ends the flight: the rig stops it.
    public int UnmatchedLevel => LevelTarget == 2000 ? 9 : 10;
}

/// <summary>
/// A stretch of a schedule a player flies: from a spawn timer a player may have stored, for whole cycles
/// of play (one timer unit is one second of play).
/// </summary>
public sealed record Stretch(string Name, Schedule Schedule, int Timer, int Seconds)
{
    /// <summary>A new player's first pass over schedule A, 0 to 2000.</summary>
    public static readonly Stretch AFirstPass = new("A first pass", Schedule.A, 0, Schedule.A.End);
    /// <summary>A returning player's cycle of A, 303 to 2000, from where the stored timer stands.</summary>
    public static Stretch ALoop(int timer) => new($"A loop from {timer}", Schedule.A, timer, Schedule.A.End - Schedule.A.CycleStart);
    public static readonly Stretch B = new("B", Schedule.B, Schedule.B.Start, Schedule.B.End - Schedule.B.Start);
    public static readonly Stretch C = new("C", Schedule.C, Schedule.C.Start, Schedule.C.End - Schedule.C.Start);
    public static readonly Stretch[] All = [AFirstPass, ALoop(403), ALoop(905), B, C];

    public FlightResult Fly(int seed, Func<FlightRig, IPilot> pilotFor) =>
        Flights.Fly(Schedule, Timer, seed, pilotFor, seconds: Seconds);
}

/// <summary>What one flight came to.</summary>
public sealed record FlightResult(int Pipes, int Strikes, double Seconds, IReadOnlyDictionary<string, int> Stuck)
{
    /// <summary>Pipes passed per life lost; infinite when none was lost.</summary>
    public double PipesPerLife => Strikes == 0 ? double.PositiveInfinity : (double)Pipes / Strikes;
}

public static class Flights
{
    /// <summary>
    /// Flies from <paramref name="timer"/> until <paramref name="pipes"/> pipes are passed or
    /// <paramref name="seconds"/> of play are over, whichever comes first.
    /// </summary>
    public static FlightResult Fly(Schedule schedule, int timer, int seed, Func<FlightRig, IPilot> pilotFor,
        int pipes = int.MaxValue, double seconds = double.MaxValue)
    {
        var rig = new FlightRig(seed, schedule.LevelTarget, schedule.UnmatchedLevel, timer);
        var pilot = pilotFor(rig);
        var sight = new Sight();
        var stuck = new Dictionary<string, int>();
        string? lastStuck = null;
        int strikes = 0;
        while (rig.Pipes < pipes && rig.Time < seconds)
        {
            rig.Look(sight);
            bool tap = pilot.Decide(sight);
            if (pilot.Stuck is { } s) lastStuck = s;
            rig.Step(tap);
            if (rig.Strikes > strikes)
            {
                strikes = rig.Strikes;
                // A strike the search had seen coming: the pipes ahead left no way through.
                if (lastStuck != null) stuck[lastStuck] = stuck.GetValueOrDefault(lastStuck) + 1;
                lastStuck = null;
            }
            else if (pilot.Stuck == null) lastStuck = null;
        }
        return new FlightResult(rig.Pipes, rig.Strikes, rig.Time, stuck);
    }
}
