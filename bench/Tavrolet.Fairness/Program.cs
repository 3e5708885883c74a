/*
 * Flies two kinds of pilot over the three schedules and prints how many pipes they pass per life
 * lost. The first loop gives the delayed player many seeded flights; the second gives the
 * full-knowledge pilot two flights per schedule and also lists where its search found no way
 * through. Flights run in parallel, each building its own rig and pilot, and printing waits until
 * a schedule's flights are all in.
 */
using System.Diagnostics;
using System.Globalization;
using Tavrolet.Fairness;

// The fairness report: how far two autopilots fly in the real scene. Seeded, so each run prints the same.
//   dotnet run --project bench/Tavrolet.Fairness -c Release [-- --runs 20 --seed 1]
int runs = Arg("--runs", 20), seed = Arg("--seed", 1);
var clock = Stopwatch.StartNew();
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

Console.WriteLine($"Player model: sees the field {LatePlayerPilot.DelaySeconds * 1000:0} ms late, at most {1 / LatePlayerPilot.MinTapInterval:0} taps/s, aims at the next gap.");
Console.WriteLine($"{runs} runs of 200 pipes each; schedule A from the start of level 1, B and C from points spread over their cycle.");
foreach (var schedule in Schedule.All)
{
    // AsOrdered keeps the results in run order, so the list of lives lost lines up with the seeds.
    var results = Enumerable.Range(0, runs).AsParallel().AsOrdered().Select(i =>
    {
        // Multiplied before dividing, so integer division does not lose the spread: for B with 20
        // runs, run 1 starts at 10100 + 1700 / 20 = 10185 and run 19 at 11715.
        int start = schedule == Schedule.A ? 0 : schedule.Start + i * (schedule.End - schedule.Start) / runs;
        return Flights.Fly(schedule, start, seed + i, _ => new LatePlayerPilot(seed * 7919 + i), pipes: 200, seconds: 1200);
    }).ToList();
    var perLife = results.Select(r => r.PipesPerLife).Order().ToList();
    Console.WriteLine($"  schedule {schedule.Name}: pipes per life lost median {Show(Median(perLife))}, min {Show(perLife[0])}, max {Show(perLife[^1])}; " +
                      $"lives lost per run: {string.Join(" ", results.Select(r => r.Strikes))}");
}

Console.WriteLine("Full knowledge, no delay: one whole cycle of each schedule from its start.");
foreach (var schedule in Schedule.All)
{
    var results = Enumerable.Range(0, 2).AsParallel().AsOrdered().Select(i =>
        Flights.Fly(schedule, schedule.Start, seed + 100 + i, rig => new FullKnowledgePilot(rig),
            seconds: schedule.End - schedule.Start)).ToList();
    int pipes = results.Sum(r => r.Pipes), strikes = results.Sum(r => r.Strikes);
    // Taken from the pooled totals, since a single flight without a strike would make an average
    // of ratios infinite.
    double perLife = strikes == 0 ? double.PositiveInfinity : (double)pipes / strikes;
    Console.WriteLine($"  schedule {schedule.Name}: {pipes} pipes, {strikes} lives lost, pipes per life {Show(perLife)}");
    foreach (var (arrangement, count) in results.SelectMany(r => r.Stuck).GroupBy(p => p.Key)
                 .Select(g => (g.Key, g.Sum(p => p.Value))).OrderByDescending(p => p.Item2))
        Console.WriteLine($"    no way through: {arrangement} ({count}x in {pipes} pipes)");
}
Console.WriteLine($"({clock.Elapsed.TotalSeconds:0} s)");

// Needs an ascending list: 2, 4, 6, 10 gives (4 + 6) / 2 = 5. An infinite middle value makes the
// median infinite, which Show spells out.
static double Median(List<double> sorted) =>
    sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

static string Show(double v) => double.IsPositiveInfinity(v) ? "inf (none lost)" : v.ToString("0.0");

int Arg(string name, int fallback)
{
    // The fallback also serves when the name is the last argument; a value that is not a whole
    // number throws.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}
