using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tavrolet.RenderBench;

/// <summary>One run of the game program in a home folder of its own (settings, data, embedded server).</summary>
public sealed class GameRun(string program, string display, string window, string? shot, IReadOnlyDictionary<string, string> environment)
{
    /// <summary>The clock's fixed step: game time is the same on any machine, only the frame rate differs.</summary>
    const string FixedStep = "0.0041666667";
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    /// <summary>Also reads where the resident memory is when the measured frames end.</summary>
    public bool MapMemory { get; init; }

    /// <summary>Starts the program for a few frames and times its first one.</summary>
    public RunResult ToFirstFrame()
    {
        using var home = new TempHome();
        using var game = Start(home, ["--frames", "30"]);
        if (!game.WaitForLine("window: first frame drawn", Timeout, out var firstFrame)) return Fail(game, "no first frame");
        game.WaitForExit(Timeout);
        return new RunResult { FirstFrameSeconds = firstFrame.TotalSeconds, Output = game.Output };
    }

    /// <summary>Frames between a click and the start of the phase it opens, so the screen has settled.</summary>
    const int Settle = 120;

    /// <summary>Draw every frame (the program's --uncapped), for the drawing's own cost.</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// The scripted start into play, then <paramref name="frames"/> frames of play (flown by the program's
    /// drawn-sight autopilot where it has one), <paramref name="stillFrames"/> of the pause and as many of the
    /// menu, each measured on its own. The anchor program draws its one frame.
    /// </summary>
    public RunResult Play(int frames, int stillFrames)
    {
        if (IsAnchor) return Anchor(frames);
        using var home = new TempHome();
        int playFrom = StartScript.PlayingFrom, playTo = playFrom + frames;
        int pauseFrom = playTo + Settle, pauseTo = pauseFrom + stillFrames;
        int menuFrom = pauseTo + Settle, menuTo = menuFrom + stillFrames;
        string Shot(string name) => shot == null ? Path.Combine(home.Path, name + ".png") : shot.Replace(".png", "-" + name + ".png", StringComparison.Ordinal);
        var script = StartScript.Write(home.Path, Path.GetDirectoryName(program)!,
        [
            (playFrom, null, Shot("play")), (playTo, null, Shot("play-end")), (playTo + 1, "Button_Pause", null),
            (pauseFrom, null, Shot("pause")), (pauseTo, null, Shot("pause-end")), (pauseTo + 1, "Button_Menu", null),
            (menuFrom, null, Shot("menu")), (menuTo, null, Shot("menu-end")),
        ]);
        var arguments = new List<string>
        {
            "--frames", (menuTo + 1).ToString(CultureInfo.InvariantCulture), "--fixed-step", FixedStep,
            "--script", script, "--window", window,
        };
        var help = Help();
        if (help.Contains("--steady-from", StringComparison.Ordinal)) arguments.AddRange(["--steady-from", playFrom.ToString(CultureInfo.InvariantCulture)]);
        if (help.Contains("--autopilot", StringComparison.Ordinal)) arguments.Add("--autopilot");
        if (Uncapped && help.Contains("--uncapped", StringComparison.Ordinal)) arguments.Add("--uncapped");
        // Uncapped, frames follow each other as fast as they can, as the anchor's do: a frame's cost is not
        // that of a frame drawn after a wait.
        if (Uncapped && help.Contains("--fast", StringComparison.Ordinal)) arguments.Add("--fast");
        using var game = Start(home, arguments);
        if (!game.WaitForLine("window: first frame drawn", Timeout, out var firstFrame)) return Fail(game, "no first frame");
        var samples = new List<(ProcessSample Sample, long Presented)>();
        foreach (int mark in new[] { playFrom, playTo, pauseFrom, pauseTo, menuFrom, menuTo })
        {
            if (!game.WaitForLine($"(frame {mark})", Timeout, out _, out var line)) return Fail(game, $"frame {mark} was not reached");
            samples.Add((ProcessSample.Take(game.Id), PresentedIn(line, mark)));
        }
        var map = MapMemory ? MemoryMap.Of(game.Id) : null;
        if (!game.WaitForLine("run: ", Timeout, out _)) return Fail(game, "the run did not end");
        game.WaitForExit(Timeout);
        if (game.ExitCode != 0) return Fail(game, $"exit code {game.ExitCode}");
        var report = game.Output;
        Phase PhaseOf(int i, string name) => Phase.Between(name, samples[i].Sample, samples[i + 1].Sample, samples[i + 1].Presented - samples[i].Presented);
        return new RunResult
        {
            Output = report,
            FirstFrameSeconds = firstFrame.TotalSeconds,
            Play = PhaseOf(0, "play"),
            Pause = PhaseOf(2, "pause"),
            Menu = PhaseOf(4, "menu"),
            Threads = samples[1].Sample.Threads,
            DrawCalls = Reported(report, "draw calls per presented frame") ?? Reported(report, "draw calls per frame"),
            Sprites = Reported(report, "sprites per presented frame") ?? Reported(report, "sprites per frame"),
            BytesPerFrame = Reported(report, "bytes allocated per frame"),
            TapToPresentStart = TapMedian(report, "taps before steady frames"),
            TapToPresentSteady = TapMedian(report, "taps in them"),
            MemoryMap = map,
        };
    }

    /// <summary>Frames presented by the program so far, as its picture's line says; a build that presents every frame says nothing.</summary>
    static long PresentedIn(string line, int frame)
    {
        var match = System.Text.RegularExpressions.Regex.Match(line, @"after (\d+) presented");
        return match.Success ? long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : frame;
    }

    bool IsAnchor => Path.GetFileName(program).StartsWith("Tavrolet.RenderAnchor", StringComparison.OrdinalIgnoreCase);

    /// <summary>The anchor: 300 frames to warm up, then <paramref name="frames"/> of its play frame, every one drawn.</summary>
    RunResult Anchor(int frames)
    {
        const int warmUp = 300;
        using var home = new TempHome();
        using var game = Start(home, ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--warm-up", warmUp.ToString(CultureInfo.InvariantCulture), "--window", window]);
        if (!game.WaitForLine("window: first frame drawn", Timeout, out var firstFrame)) return Fail(game, "no first frame");
        if (!game.WaitForLine($"(frame {warmUp})", Timeout, out _)) return Fail(game, "the warm-up did not end");
        var from = ProcessSample.Take(game.Id);
        if (!game.WaitForLine("run: ", Timeout, out _)) return Fail(game, "the run did not end");
        var to = ProcessSample.Take(game.Id);
        var map = MapMemory ? MemoryMap.Of(game.Id) : null;
        game.WaitForExit(Timeout);
        if (game.ExitCode != 0) return Fail(game, $"exit code {game.ExitCode}");
        return new RunResult
        {
            Output = game.Output,
            FirstFrameSeconds = firstFrame.TotalSeconds,
            Play = Phase.Between("play", from, to, frames),
            Threads = to.Threads,
            MemoryMap = map,
        };
    }

    string Help()
    {
        var info = Info(["--help"]);
        using var help = Process.Start(info)!;
        string text = help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        return text;
    }

    /// <summary>The number before <paramref name="unit"/> in the program's report, such as "72.5 draw calls per frame".</summary>
    static double? Reported(string output, string unit)
    {
        int at = output.LastIndexOf(" " + unit, StringComparison.Ordinal);
        if (at < 0) return null;
        int start = output.LastIndexOf(' ', at - 1) + 1;
        return double.TryParse(output.AsSpan(start, at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>The median of the program's "taps ...: N taps shown, tap to present median X ms" report.</summary>
    static double? TapMedian(string output, string which)
    {
        var match = System.Text.RegularExpressions.Regex.Match(output, which + @": \d+ taps shown, tap to present median ([0-9.]+) ms");
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    static RunResult Fail(GameProcess game, string why)
    {
        game.Kill();
        var tail = string.Join('\n', game.Output.Split('\n').TakeLast(15));
        return new RunResult { Failed = $"{why}\n{tail}" };
    }

    GameProcess Start(TempHome home, IReadOnlyList<string> arguments) => new(Info(arguments, home));

    ProcessStartInfo Info(IReadOnlyList<string> arguments, TempHome? home = null)
    {
        bool viaDotnet = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(viaDotnet ? "dotnet" : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (viaDotnet) info.ArgumentList.Add(program);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        foreach (var name in info.Environment.Keys.ToList())
            if (name.StartsWith("TAVROLET_", StringComparison.OrdinalIgnoreCase)) info.Environment.Remove(name);
        info.Environment["DISPLAY"] = display;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in environment) info.Environment[name] = value;
        if (home != null)
        {
            info.WorkingDirectory = home.Path;
            info.Environment["XDG_CONFIG_HOME"] = System.IO.Path.Combine(home.Path, "config");
            info.Environment["XDG_DATA_HOME"] = System.IO.Path.Combine(home.Path, "data");
            info.Environment["XDG_STATE_HOME"] = System.IO.Path.Combine(home.Path, "state");
        }
        return info;
    }
}

/// <summary>A started program whose output lines are collected and waited on; time counts from its start.</summary>
sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new();
    readonly List<(string Line, TimeSpan At)> _lines = new();
    readonly Stopwatch _sinceStart;

    public GameProcess(ProcessStartInfo info)
    {
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        // Started before the process, so the time to a line includes creating the process.
        _sinceStart = Stopwatch.StartNew();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get { lock (_lines) return _output.ToString(); }
    }

    void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line == null) return;
        // Stamped before taking the lock, so waiting for a reader does not make the line look
        // later.
        var at = _sinceStart.Elapsed;
        lock (_lines)
        {
            _lines.Add((line, at));
            _output.AppendLine(line);
            Monitor.PulseAll(_lines);
        }
    }

    public bool WaitForLine(string text, TimeSpan timeout, out TimeSpan at) => WaitForLine(text, timeout, out at, out _);

    /// <summary>Waits for a line containing <paramref name="text"/>; <paramref name="at"/> is when it arrived.</summary>
    public bool WaitForLine(string text, TimeSpan timeout, out TimeSpan at, out string found)
    {
        var deadline = Stopwatch.StartNew();
        lock (_lines)
        {
            while (true)
            {
                foreach (var (line, when) in _lines)
                    if (line.Contains(text, StringComparison.Ordinal)) { at = when; found = line; return true; }
                var left = timeout - deadline.Elapsed;
                if (left <= TimeSpan.Zero || (_process.HasExited && !Monitor.Wait(_lines, 200))) { at = default; found = ""; return false; }
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    public void WaitForExit(TimeSpan timeout)
    {
        // The wait with a timeout can return before the last output lines are delivered; the
        // second, without one, also waits for both streams to end. A program that outlasts the
        // timeout is killed.
        if (_process.WaitForExit(timeout)) _process.WaitForExit();
        else Kill();
    }

    public void Kill()
    {
        // The process can end between the check and the kill, which then has nothing left to do.
        // Its child processes are killed with it.
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        // Disposing a Process only releases the handle, so the program has to be killed first or
        // it would run on.
        Kill();
        _process.Dispose();
    }
}

sealed class TempHome : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tavrolet-bench-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that clean-up does not cost a
        // finished measurement.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
