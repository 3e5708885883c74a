/*
 * Flies two kinds of autopilot over each stretch in Stretch.All and prints how many pipes they
 * pass per life lost. The switches are parsed first, and the root command's action hands their
 * values to Report, whose return value is the command's result. Report finishes one parallel batch
 * of flights before printing its section: first the drawn-sight players at two delays, then the
 * full-knowledge pilot, which shows what the pipes themselves allow. Each flight builds its own
 * rig and pilot, so the parallel flights share neither.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Tavrolet.Fairness;
using Tavrolet.Switches;

// The fairness report: how far autopilots fly in the real scene, over every stretch of every schedule.
// Seeded, so each run prints the same.
//   dotnet run --project bench/Tavrolet.Fairness -c Release [-- --runs 16 --seed 1 --full 2 --where]
var runsSwitch = ProgramSwitches.Count("--runs", "seeds flown per stretch by each drawn-sight player (default 16)");
var seedSwitch = ProgramSwitches.Count("--seed", "the first seed (default 1)", min: 0);
var fullSwitch = ProgramSwitches.Count("--full", "seeds flown per stretch with full knowledge (default 2)", min: 0);
var whereSwitch = new Option<bool>("--where") { Description = "also where the lives are lost: pipes per life by hundred of the spawn timer" };
var root = new RootCommand("How far autopilots fly in the real scene over every stretch of every schedule; seeded, so each run prints the same.")
{
    runsSwitch, seedSwitch, fullSwitch, whereSwitch,
};
// A switch that yields null takes its default here; the help texts repeat these numbers, so change
// both together.
root.SetAction(parse => Report(parse.GetValue(runsSwitch) ?? 16, parse.GetValue(seedSwitch) ?? 1, parse.GetValue(fullSwitch) ?? 2, parse.GetValue(whereSwitch)));
return ProgramSwitches.Run(root, args);

static int Report(int runs, int seed, int fullRuns, bool where)
{
    var clock = Stopwatch.StartNew();
    // Set before the first line is written, so decimals print with a point whatever the machine's
    // locale.
    CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    Console.WriteLine($"Players see only what is drawn (the pictures of bird and pipes, pipes on the screen), tap at most " +
                      $"{1 / DrawnSightPilot.MinTapInterval:0} times a second and aim at the next gap's middle.");
    Console.WriteLine($"{runs} seeds per stretch; each stretch is flown for whole cycles: " +
                      string.Join(", ", Stretch.All.Select(s => $"{s.Name} ({s.Timer}, {s.Seconds} s)")) + ".");
    var players = new (string Name, float Delay)[] { ("150 ms late", DrawnSightPilot.LateSeconds), ("300 ms late", DrawnSightPilot.SlowSeconds) };
    // With 16 runs this makes 2 players x 7 stretches x 16 seeds = 224 flights. Both players get
    // the same scene seeds and the same hand seeds (seed 1 gives 7932), so only the delay sets
    // them apart. AsOrdered keeps the results in seed order, which the list of lives lost relies
    // on.
    var flights = players.SelectMany(p => Stretch.All.SelectMany(s => Enumerable.Range(0, runs).Select(i => (Player: p, Stretch: s, Seed: seed + i))))
        .ToList().AsParallel().AsOrdered().WithDegreeOfParallelism(Environment.ProcessorCount)
        .Select(f => (f.Player, f.Stretch, Result: f.Stretch.Fly(f.Seed, _ => new DrawnPlayer(f.Seed * 7919 + 13, f.Player.Delay))))
        .ToList();
    foreach (var player in players)
    {
        Console.WriteLine($"Drawn sight, {player.Name}: pipes per life lost, median over seeds (min-max); lives lost per seed");
        foreach (var stretch in Stretch.All)
        {
            var results = flights.Where(f => f.Player == player && f.Stretch == stretch).Select(f => f.Result).ToList();
            // Ascending order puts flights that lost no life (infinity) last, so the first entry
            // is the worst seed and the last the best.
            var perLife = results.Select(r => r.PipesPerLife).Order().ToList();
            Console.WriteLine($"  {stretch.Name,-20} {Show(Median(perLife)),6} ({Show(perLife[0])}-{Show(perLife[^1])}); " +
                              $"{results.Sum(r => r.Pipes)} pipes; lives lost {string.Join(" ", results.Select(r => r.Strikes))}");
            // Pipes and strikes are summed over the seeds before dividing: 10 pipes with 1 strike
            // and 20 with 3 give 30 / 4 = 7.5, not the mean of two ratios. Key 4 covers timer
            // values 400 to 499.
            if (where)
                Console.WriteLine("    by hundred of the timer, pipes per life: " + string.Join(" ", results.SelectMany(r => r.ByHundred)
                    .GroupBy(p => p.Key).OrderBy(g => g.Key)
                    .Select(g => $"{g.Key}:{Show(PerLife(g.Sum(p => p.Value.Pipes), g.Sum(p => p.Value.Strikes)))}")));
        }
    }

    Console.WriteLine("Full knowledge, no delay:");
    // Seeds start 100 above the first seed, so by default these flights use 101 and 102, apart
    // from the drawn-sight seeds 1 to 16.
    var full = Stretch.All.SelectMany(s => Enumerable.Range(0, fullRuns).Select(i => (Stretch: s, Seed: seed + 100 + i)))
        .ToList().AsParallel().AsOrdered()
        .Select(f => (f.Stretch, Result: f.Stretch.Fly(f.Seed, rig => new FullKnowledgePilot(rig)))).ToList();
    foreach (var stretch in Stretch.All)
    {
        var results = full.Where(f => f.Stretch == stretch).Select(f => f.Result).ToList();
        int pipes = results.Sum(r => r.Pipes), strikes = results.Sum(r => r.Strikes);
        Console.WriteLine($"  {stretch.Name,-20} {pipes} pipes, {strikes} lives lost, pipes per life {Show(PerLife(pipes, strikes))}");
        // Keys are the joined spawner names the pilot gave when its search failed ahead of a
        // strike; counts are summed over seeds, the most frequent first.
        foreach (var (arrangement, count) in results.SelectMany(r => r.Stuck).GroupBy(p => p.Key)
                     .Select(g => (g.Key, g.Sum(p => p.Value))).OrderByDescending(p => p.Item2))
            Console.WriteLine($"    no way through: {arrangement} ({count}x in {pipes} pipes)");
    }
    Console.WriteLine($"({clock.Elapsed.TotalSeconds:0} s)");
    return 0;
}

// Needs a sorted, non-empty list. An even count averages the middle two (indexes 7 and 8 of 16),
// so one infinite middle value makes the median infinite.
static double Median(List<double> sorted) =>
    sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

static double PerLife(int pipes, int strikes) => strikes == 0 ? double.PositiveInfinity : (double)pipes / strikes;

static string Show(double v) => double.IsPositiveInfinity(v) ? "inf" : v.ToString("0.0");
