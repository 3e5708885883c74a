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
    /// <summary>A schedule's first pass, from where a level of it starts, to its end.</summary>
    public static Stretch FirstPass(Schedule s) => new($"{s.Name} first pass", s, s.Start, s.End - s.Start);
    /// <summary>A returning player's whole cycle of a schedule, from where the stored timer stands.</summary>
    public static Stretch Loop(Schedule s, int timer) => new($"{s.Name} loop from {timer}", s, timer, s.End - s.CycleStart);

    public static readonly Stretch AFirstPass = FirstPass(Schedule.A);
    public static readonly Stretch[] All =
    [
        AFirstPass, Loop(Schedule.A, 403), Loop(Schedule.A, 905),
        FirstPass(Schedule.B), Loop(Schedule.B, 10505),
        FirstPass(Schedule.C), Loop(Schedule.C, 100602),
    ];

    public FlightResult Fly(int seed, Func<FlightRig, IPilot> pilotFor) =>
        Flights.Fly(Schedule, Timer, seed, pilotFor, seconds: Seconds);
}

/// <summary>
/// What one flight came to; <paramref name="ByHundred"/> holds pipes and lives lost by the hundred of the
/// spawn timer they came at, which tells the window of the table.
/// </summary>
public sealed record FlightResult(int Pipes, int Strikes, double Seconds, IReadOnlyDictionary<string, int> Stuck,
    IReadOnlyDictionary<int, (int Pipes, int Strikes)> ByHundred)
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
        int strikes = 0, pipesBefore = rig.Pipes;
        var byHundred = new Dictionary<int, (int Pipes, int Strikes)>();
        while (rig.Pipes < pipes && rig.Time < seconds)
        {
            rig.Look(sight);
            bool tap = pilot.Decide(sight);
            if (pilot.Stuck is { } s) lastStuck = s;
            int hundred = rig.Timer / 100;
            rig.Step(tap);
            if (rig.Pipes != pipesBefore || rig.Strikes != strikes)
            {
                var (p, k) = byHundred.GetValueOrDefault(hundred);
                byHundred[hundred] = (p + rig.Pipes - pipesBefore, k + rig.Strikes - strikes);
                pipesBefore = rig.Pipes;
            }
            if (rig.Strikes > strikes)
            {
                strikes = rig.Strikes;
                // A strike the search had seen coming: the pipes ahead left no way through.
                if (lastStuck != null) stuck[lastStuck] = stuck.GetValueOrDefault(lastStuck) + 1;
                lastStuck = null;
            }
            else if (pilot.Stuck == null) lastStuck = null;
        }
        return new FlightResult(rig.Pipes, rig.Strikes, rig.Time, stuck, byHundred);
    }
}
