/*
 * Starts the game program as a child process and measures either the time to its first frame or
 * its cost over a span of steady frames. GameRun builds the command line and environment, and
 * GameProcess collects the output, whose lines mark when each stage is reached. Play samples the
 * process at the first steady frame and again at the final report line, then combines the
 * differences with figures parsed from that report. A stage that is not reached in time yields a
 * result with Failed set, not an exception. Each measured run has a TempHome, deleted afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tavrolet.RenderBench;

/// <summary>One run of the game program in a home folder of its own (settings, data, embedded server).</summary>
public sealed class GameRun(string program, string display, string window, string? shot, IReadOnlyDictionary<string, string> environment)
{
    /// <summary>The clock's fixed step: game time is the same on any machine, only the frame rate differs.</summary>
    const string FixedStep = "0.0041666667";
    /// <summary>
    /// Applies to each wait separately, not to the run as a whole.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    /// <summary>Also reads where the resident memory is when the measured frames end.</summary>
    public bool MapMemory { get; init; }

    /// <summary>Starts the program for a few frames and times its first one.</summary>
    public RunResult ToFirstFrame()
    {
        using var home = new TempHome();
        // Declared after the home, so it is disposed first: the program is killed before its
        // folder is deleted.
        using var game = Start(home, ["--frames", "30"]);
        if (!game.WaitForLine("window: first frame drawn", Timeout, out var firstFrame)) return Fail(game, "no first frame");
        game.WaitForExit(Timeout);
        return new RunResult { FirstFrameSeconds = firstFrame.TotalSeconds, Output = game.Output };
    }

    /// <summary>The scripted start into play, then <paramref name="frames"/> steady frames measured.</summary>
    public RunResult Play(int frames)
    {
        using var home = new TempHome();
        // Without a shot path the picture's path lies in the temporary home and goes with it.
        var script = StartScript.Write(home.Path, Path.GetDirectoryName(program)!, shot ?? Path.Combine(home.Path, "playing.png"));
        int steadyFrom = StartScript.PlayingFrom;
        int last = steadyFrom + frames;
        var arguments = new List<string>
        {
            "--frames", last.ToString(CultureInfo.InvariantCulture), "--fixed-step", FixedStep,
            "--script", script, "--window", window,
        };
        // Passed only when the program's own help lists it, so a program without the option can
        // still be measured.
        if (Supports("--steady-from")) arguments.AddRange(["--steady-from", steadyFrom.ToString(CultureInfo.InvariantCulture)]);
        using var game = Start(home, arguments);
        if (!game.WaitForLine("window: first frame drawn", Timeout, out var firstFrame)) return Fail(game, "no first frame");
        if (!game.WaitForLine($"(frame {steadyFrom})", Timeout, out _)) return Fail(game, $"frame {steadyFrom} was not reached");
        // The first sample waits for this frame's line, which keeps start-up and the scripted way
        // into play out of the differences below.
        var from = ProcessSample.Take(game.Id);
        if (!game.WaitForLine("run: ", Timeout, out _)) return Fail(game, "the run did not end");
        // Taken before waiting for the exit, because a process that is gone can no longer be
        // sampled. The memory map comes after it, so the cost of mapping stays out of the figures.
        var to = ProcessSample.Take(game.Id);
        var map = MapMemory ? MemoryMap.Of(game.Id) : null;
        game.WaitForExit(Timeout);
        if (game.ExitCode != 0) return Fail(game, $"exit code {game.ExitCode}");
        var report = game.Output;
        // Time between the two samples: 600 frames in 5 s give 120 frames per second, and 3000 ms
        // of processor time over them gives 5 ms per frame.
        var wall = (to.Wall - from.Wall).TotalSeconds;
        return new RunResult
        {
            Output = report,
            FirstFrameSeconds = firstFrame.TotalSeconds,
            FramesPerSecond = frames / wall,
            ProcessCpuMs = (to.ProcessCpu - from.ProcessCpu).TotalMilliseconds / frames,
            FrameThreadCpuMs = (to.MainThreadCpu - from.MainThreadCpu).TotalMilliseconds / frames,
            ResidentMb = to.ResidentBytes / (1024.0 * 1024.0),
            Threads = to.Threads,
            DrawCalls = Reported(report, "draw calls per frame"),
            Sprites = Reported(report, "sprites per frame"),
            BytesPerFrame = Reported(report, "bytes allocated per frame"),
            MemoryMap = map,
        };
    }

    bool Supports(string option)
    {
        var info = Info(["--help"]);
        using var help = Process.Start(info)!;
        // Read to the end before waiting, since a child blocked on a full output pipe would not
        // exit.
        string text = help.StandardOutput.ReadToEnd();
        help.WaitForExit();
        return text.Contains(option, StringComparison.Ordinal);
    }

    /// <summary>The number before <paramref name="unit"/> in the program's report, such as "72.5 draw calls per frame".</summary>
    static double? Reported(string output, string unit)
    {
        // The last occurrence counts. In "mean 72.5 draw calls per frame" the unit's leading space
        // is at 9 and the space before it at 4, so characters 5 to 8, "72.5", are parsed. A
        // missing unit or an unreadable number gives null, not zero.
        int at = output.LastIndexOf(" " + unit, StringComparison.Ordinal);
        if (at < 0) return null;
        int start = output.LastIndexOf(' ', at - 1) + 1;
        return double.TryParse(output.AsSpan(start, at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    static RunResult Fail(GameProcess game, string why)
    {
        // Killed first, so a hung program does not run on while the failure is reported. The tail
        // of its output goes into the message to show what it last did.
        game.Kill();
        var tail = string.Join('\n', game.Output.Split('\n').TakeLast(15));
        return new RunResult { Failed = $"{why}\n{tail}" };
    }

    GameProcess Start(TempHome home, IReadOnlyList<string> arguments) => new(Info(arguments, home));

    ProcessStartInfo Info(IReadOnlyList<string> arguments, TempHome? home = null)
    {
        // A .dll cannot be started by itself, so dotnet runs it with the path as first argument,
        // ahead of the program's own.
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
        // Inherited settings of the game are dropped so the caller's shell cannot change a run.
        // The keys are copied with ToList because the loop removes from the collection it walks.
        foreach (var name in info.Environment.Keys.ToList())
            if (name.StartsWith("TAVROLET_", StringComparison.OrdinalIgnoreCase)) info.Environment.Remove(name);
        info.Environment["DISPLAY"] = display;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        info.Environment["ALSOFT_DRIVERS"] = "null";
        // Applied after the defaults above, so a caller can replace them or put back a TAVROLET_
        // variable; the home folders set below still win.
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

    /// <summary>Waits for a line containing <paramref name="text"/>; <paramref name="at"/> is when it arrived.</summary>
    public bool WaitForLine(string text, TimeSpan timeout, out TimeSpan at)
    {
        var deadline = Stopwatch.StartNew();
        lock (_lines)
        {
            while (true)
            {
                // Scans from the first line on each pass, so a line that arrived before the call
                // is found too, with its own arrival time.
                foreach (var (line, when) in _lines)
                    if (line.Contains(text, StringComparison.Ordinal)) { at = when; return true; }
                var left = timeout - deadline.Elapsed;
                // After the process has exited, late lines may still be on their way: the wait
                // goes on while new ones arrive and gives up after 200 ms without any.
                if (left <= TimeSpan.Zero || (_process.HasExited && !Monitor.Wait(_lines, 200))) { at = default; return false; }
                // Waiting releases the lock so that Append can add lines. The 200 ms cap lets the
                // loop notice an exit or the deadline even when no line comes.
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
