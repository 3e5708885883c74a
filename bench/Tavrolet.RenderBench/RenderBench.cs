using System.Diagnostics;
using System.Globalization;
using System.Reflection;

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
    const string Usage = """
        Tavrolet.RenderBench [--frames N] [--still-frames N] [--rounds R] [--window WxH] [--shots DIR] [--env NAME=VALUE ...]
                             [--uncapped] [--anchor] [--verbose] [--memory-map] [--start-only] [PROGRAM ...]
          PROGRAM        a built game program (Tavrolet.Desktop or Tavrolet.Desktop.dll), or the anchor (Tavrolet.RenderAnchor.dll);
                         default: this checkout's Release build
          --frames N     frames of play measured per run (default 3000; the clock steps 1/240 s a frame)
          --still-frames N  frames of the pause, then of the menu, measured per run (default 1200)
          --uncapped     the programs draw every frame (their --uncapped), for what a frame's drawing costs
          --anchor       also run the anchor: a plain MonoGame program drawing the play frame naively, uncapped
          --rounds R     runs of each program, in turns (default 3)
          --window WxH   window size (default 540x960)
          --shots DIR    keep each run's picture of steady play as DIR/A1.png, B1.png, ...
          --env N=V      set an environment variable for every run (runtime settings: DOTNET_gcServer=1, ...)
          --verbose      print the program's own output after each run
          --memory-map   print where each run's resident memory is at its end (from /proc/PID/smaps)
          --start-only   only the time to the first frame (no play), R runs each
        The figures of the first program are the base the others are compared with.
        """;

    public static int Main(string[] args)
    {
        int frames = 3000, stillFrames = 1200, rounds = 3;
        bool uncapped = false;
        string window = "540x960";
        bool startOnly = false;
        string? shots = null;
        bool verbose = false, memoryMap = false;
        var environment = new Dictionary<string, string>();
        var programs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--still-frames": stillFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--uncapped": uncapped = true; break;
                case "--anchor": programs.Add(AnchorProgram()); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window": window = args[++i]; break;
                case "--start-only": startOnly = true; break;
                case "--verbose": verbose = true; break;
                case "--memory-map": memoryMap = true; break;
                case "--env":
                    var pair = args[++i].Split('=', 2);
                    if (pair.Length != 2) { Console.Error.WriteLine("error: --env needs NAME=VALUE"); return 2; }
                    environment[pair[0]] = pair[1];
                    break;
                case "--shots": shots = Path.GetFullPath(args[++i]); Directory.CreateDirectory(shots); break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                default: programs.Add(args[i]); break;
            }
        }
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
            var launcher = Path.ChangeExtension(path, OperatingSystem.IsWindows() ? ".exe" : null).TrimEnd('.');
            if (File.Exists(launcher)) return launcher;
        }
        return path;
    }
}
