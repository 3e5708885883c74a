using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>
/// The real game program (the built Tavrolet.Desktop.dll) run as a child process on the test display,
/// with its own settings and data folders so a run never touches the user's.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new();
    readonly object _gate = new();

    public string Home { get; }

    /// <summary>The game's settings file: under the XDG folders of <see cref="Home"/>, unless the program keeps it elsewhere (Windows).</summary>
    public string SettingsFile { get; set; }
    public string StateFolder => Path.Combine(Home, "state", "Tavrolet");

    /// <summary>The file given with --dump-labels, which the game keeps current while it runs; null without one.</summary>
    public string? LabelDump { get; private set; }

    public static string ProgramPath =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "DesktopProgram").Value!;

    /// <summary>Where screenshots are kept after the run (beside the test binaries).</summary>
    public static string ArtifactsFolder
    {
        get
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    readonly bool _ownsHome;

    public GameProcess(VirtualDisplay display, params string[] arguments) : this(display, null, arguments) { }

    /// <summary>The program started again on the settings and data of an earlier run (the folder is kept).</summary>
    public static GameProcess InHome(VirtualDisplay display, string home, params string[] arguments) => new(display, home, arguments);

    GameProcess(VirtualDisplay display, string? home, string[] arguments)
        : this(display, home, "dotnet", [BuiltProgram()], arguments, adjustEnvironment: null) { }

    static string BuiltProgram()
    {
        var program = Path.GetFullPath(ProgramPath);
        if (!File.Exists(program)) throw new FileNotFoundException($"the game program was not built: {program}");
        return program;
    }

    /// <summary>
    /// Another build of the program (a released one with its own host): <paramref name="fileName"/> with
    /// <paramref name="leading"/> before the game's arguments; the environment can be changed last.
    /// </summary>
    public static GameProcess Started(VirtualDisplay display, string home, string fileName, IReadOnlyList<string> leading,
        Action<IDictionary<string, string?>> adjustEnvironment, params string[] arguments) =>
        new(display, home, fileName, leading, arguments, adjustEnvironment);

    GameProcess(VirtualDisplay display, string? home, string fileName, IReadOnlyList<string> leading, string[] arguments,
        Action<IDictionary<string, string?>>? adjustEnvironment)
    {
        _ownsHome = home == null;
        Home = home ?? Path.Combine(Path.GetTempPath(), "tavrolet-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Home);
        SettingsFile = Path.Combine(Home, "config", "Tavrolet", "settings.json");

        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Home,
        };
        foreach (var a in leading) info.ArgumentList.Add(a);
        // Build settings come only from the arguments given here, never from the test run's environment.
        foreach (var name in info.Environment.Keys.ToList())
            if (name.StartsWith("TAVROLET_", StringComparison.OrdinalIgnoreCase)) info.Environment.Remove(name);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        int dumpAt = Array.IndexOf(arguments, "--dump-labels");
        if (dumpAt >= 0 && dumpAt + 1 < arguments.Length) LabelDump = Path.GetFullPath(arguments[dumpAt + 1], Home);
        if (display.Display.Length > 0) info.Environment["DISPLAY"] = display.Display;
        if (display.IsVirtual) info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Home, "data");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(Home, "state");
        // No sound card on a test machine: the game must run silent, not fail.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        adjustEnvironment?.Invoke(info.Environment);

        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    void Append(string? line)
    {
        if (line == null) return;
        lock (_gate) _output.AppendLine(line);
    }

    public string Output
    {
        get { lock (_gate) return _output.ToString(); }
    }

    public bool HasExited => _process.HasExited;
    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    /// <summary>Waits for the program to end; false if it is still running after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains the output readers
        return true;
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was printed.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Asks the program to end the way a logout or a window manager's close does (SIGTERM).</summary>
    public void Terminate()
    {
        if (!_process.HasExited && OperatingSystem.IsLinux()) kill(_process.Id, 15);
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        if (!_ownsHome) return;
        try { Directory.Delete(Home, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
