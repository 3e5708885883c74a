using System.CommandLine;
using System.Reflection;
using Tavrolet.Switches;

namespace Tavrolet.RenderBench;

/// <summary>
/// The game program in its real window, started by a scripted registration into play, flown by its
/// drawn-sight autopilot, then paused, then on the menu; each stretch measured on its own: frames presented
/// per second, cores busy, CPU per presented frame (whole process and the frame thread), resident memory;
/// and draw calls, sprites and bytes allocated per frame (as the program reports them), threads, and the
/// time from process start to the first frame. Several programs are run in turns (A B A B ...), so builds
/// are compared on the same machine at the same time; the anchor (a plain MonoGame program drawing the
/// play frame naively) is one of them when asked for.
/// </summary>
public static class RenderBench
{
    public static int Main(string[] args)
    {
        var programsArgument = ProgramSwitches.WithoutSwitches(new Argument<string[]>("PROGRAM")
        {
            Description = "a built game program (Tavrolet.Desktop or Tavrolet.Desktop.dll), or the anchor (Tavrolet.RenderAnchor.dll); " +
                          "default: this checkout's Release build",
            Arity = ArgumentArity.ZeroOrMore,
        });
        var framesSwitch = ProgramSwitches.Count("--frames", "frames of play measured per run (default 3000; the clock steps 1/240 s a frame)");
        var stillFramesSwitch = ProgramSwitches.Count("--still-frames", "frames of the pause, then of the menu, measured per run (default 1200)");
        var uncappedSwitch = new Option<bool>("--uncapped") { Description = "the programs draw every frame as fast as they can (their --uncapped --fast), for what a frame's drawing costs" };
        var anchorSwitch = new Option<bool>("--anchor")
        {
            Description = "also run the anchor, in this place among the programs: a plain MonoGame program drawing the play frame naively, uncapped",
        };
        var roundsSwitch = ProgramSwitches.Count("--rounds", "runs of each program, in turns (default 3)", "R");
        var windowSwitch = new Option<string>("--window") { Description = "window size", HelpName = "WxH", DefaultValueFactory = _ => "540x960" };
        windowSwitch.Validators.Add(r =>
        {
            if (!System.Text.RegularExpressions.Regex.IsMatch(r.GetValueOrDefault<string>() ?? "", @"^[0-9]{2,5}x[0-9]{2,5}$"))
                r.AddError($"--window: '{r.GetValueOrDefault<string>()}' is not a size like 540x960");
        });
        var shotsSwitch = new Option<string?>("--shots") { Description = "keep each run's picture of steady play as DIR/A1.png, B1.png, ...", HelpName = "DIR" };
        var envSwitch = ProgramSwitches.Repeatable("--env", "set an environment variable for every run (runtime settings: DOTNET_gcServer=1, ...)", "NAME=VALUE");
        envSwitch.Validators.Add(r =>
        {
            foreach (var t in r.Tokens.Where(t => t.Value.IndexOf('=') <= 0)) r.AddError($"--env needs NAME=VALUE, not '{t.Value}'");
        });
        var verboseSwitch = new Option<bool>("--verbose") { Description = "print the program's own output after each run" };
        var memoryMapSwitch = new Option<bool>("--memory-map") { Description = "print where each run's resident memory is at its end (from /proc/PID/smaps)" };
        var startOnlySwitch = new Option<bool>("--start-only") { Description = "only the time to the first frame (no play), R runs each" };

        var root = new RootCommand("The game program in its real window, flown through play, the pause and the menu, each stretch measured " +
            "on its own; several programs in turns (A B A B ...). The figures of the first program are the base the others are compared with.")
        {
            programsArgument, framesSwitch, stillFramesSwitch, uncappedSwitch, anchorSwitch, roundsSwitch, windowSwitch, shotsSwitch,
            envSwitch, verboseSwitch, memoryMapSwitch, startOnlySwitch,
        };
        root.SetAction(parse =>
        {
            var programs = (parse.GetValue(programsArgument) ?? []).ToList();
            if (parse.GetValue(anchorSwitch))
            {
                // The anchor takes its place among the programs where the switch stands.
                var anchorToken = parse.GetResult(anchorSwitch)!.IdentifierToken;
                var programTokens = parse.GetResult(programsArgument)?.Tokens ?? [];
                var before = parse.Tokens.TakeWhile(t => !ReferenceEquals(t, anchorToken)).Count(t => programTokens.Contains(t));
                programs.Insert(before, AnchorProgram());
            }
            string? shots = parse.GetValue(shotsSwitch) is { } dir ? Path.GetFullPath(dir) : null;
            if (shots != null) Directory.CreateDirectory(shots);
            var environment = (parse.GetValue(envSwitch) ?? []).Select(e => e.Split('=', 2)).ToDictionary(e => e[0], e => e[1]);
            return Run(programs, parse.GetValue(framesSwitch) ?? 3000, parse.GetValue(stillFramesSwitch) ?? 1200, parse.GetValue(roundsSwitch) ?? 3,
                parse.GetValue(uncappedSwitch), parse.GetValue(windowSwitch)!, parse.GetValue(startOnlySwitch), shots,
                parse.GetValue(verboseSwitch), parse.GetValue(memoryMapSwitch), environment);
        });
        return ProgramSwitches.Run(root, args);
    }

    static int Run(List<string> programs, int frames, int stillFrames, int rounds, bool uncapped, string window, bool startOnly,
        string? shots, bool verbose, bool memoryMap, Dictionary<string, string> environment)
    {
        if (programs.All(p => p == AnchorProgram())) programs.Insert(0, DefaultProgram());
        programs = programs.Select(ProgramFile).ToList();
        foreach (var p in programs)
            if (!File.Exists(p)) { Console.Error.WriteLine($"error: no program at {p}"); return 2; }

        using var display = new Display();
        Console.WriteLine($"display {display.Name}, window {window}, {frames} frames of play, {stillFrames} of the pause and of the menu, {rounds} rounds{(uncapped ? ", uncapped" : "")}");
        var results = programs.Select(_ => new List<RunResult>()).ToList();
        for (int round = 1; round <= rounds; round++)
        {
            for (int p = 0; p < programs.Count; p++)
            {
                var shot = shots == null ? null : Path.Combine(shots, $"{Letter(p)}{round}.png");
                var run = new GameRun(programs[p], display.Name, window, shot, environment) { MapMemory = memoryMap, Uncapped = uncapped };
                var result = startOnly ? run.ToFirstFrame() : run.Play(frames, stillFrames);
                results[p].Add(result);
                Console.WriteLine($"{Letter(p)} round {round}: {result}");
                if (result.MemoryMap != null) Console.WriteLine($"    memory: {result.MemoryMap}");
                if (verbose) Console.WriteLine(result.Output);
            }
        }

        Console.WriteLine();
        for (int p = 0; p < programs.Count; p++)
            Console.WriteLine($"{Letter(p)} = {programs[p]}\n    {Summary.Of(results[p], startOnly)}");
        for (int p = 1; p < programs.Count; p++)
            Console.WriteLine($"{Letter(p)} / A, run by run: {Summary.Ratios(results[0], results[p], startOnly)}");
        return results.Any(r => r.Any(x => x.Failed != null)) ? 1 : 0;
    }

    static string Letter(int p) => ((char)('A' + p)).ToString();

    static string DefaultProgram() => Built("DesktopProgram");

    static string AnchorProgram() => Built("AnchorProgram");

    static string Built(string key) =>
        typeof(RenderBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value!;

    /// <summary>The native launcher beside the .dll when there is one: how a player starts the built game.</summary>
    static string ProgramFile(string path)
    {
        path = Path.GetFullPath(path);
        if (Directory.Exists(path)) path = Path.Combine(path, "Tavrolet.Desktop.dll");
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            // A null extension drops .dll, so Tavrolet.Desktop.dll gives Tavrolet.Desktop, or
            // Tavrolet.Desktop.exe on Windows. Without such a file the .dll path itself is
            // returned.
            var launcher = Path.ChangeExtension(path, OperatingSystem.IsWindows() ? ".exe" : null).TrimEnd('.');
            if (File.Exists(launcher)) return launcher;
        }
        return path;
    }
}
