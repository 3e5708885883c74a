using System.Diagnostics;
using System.Runtime.InteropServices;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// The end of the process once the quit has saved the player's settings. Nothing of the player's is left
/// to lose then, so nothing may keep the process alive: a server stop that never returns, a native
/// library's teardown, a thread that does not end. <see cref="Arm"/> starts a watch; should the process
/// still be there when it runs out, the log says what was still under way and the process ends with its
/// exit code, without the runtime's own teardown. <see cref="Now"/> takes that end at once.
/// </summary>
public static partial class ProcessEnd
{
    static volatile string _doing = "ending";
    static Thread? _watch;
    static volatile bool _disarmed;

    /// <summary>What the quit is doing now, for the log line of an end that had to be forced.</summary>
    public static void Doing(string what) => _doing = what;

    public static void Arm(int exitCode, TimeSpan bound, ILogSink log)
    {
        if (_watch != null) return;
        var armed = Stopwatch.StartNew();
        _watch = new Thread(() =>
        {
            Thread.Sleep(bound);
            if (_disarmed) return;
            Now(exitCode, log, $"the process had not ended {armed.Elapsed.TotalSeconds:0.0} s after the quit save (still {_doing})");
        })
        { IsBackground = true, Name = "Process end" };
        _watch.Start();
    }

    /// <summary>A crash after the quit save: its report and box take over, and end with the crash's exit code.</summary>
    public static void Disarm() => _disarmed = true;

    /// <summary>Logs why, then ends the process with <paramref name="exitCode"/>; does not return.</summary>
    public static void Now(int exitCode, ILogSink log, string why)
    {
        log.Error($"quit: {why}; ending the process with exit code {exitCode}");
        try
        {
            // The runtime's own exit runs handlers and library teardown, which is what may hang here.
            if (OperatingSystem.IsWindows()) TerminateProcess(GetCurrentProcess(), (uint)exitCode);
            else _exit(exitCode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        Environment.Exit(exitCode);
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetCurrentProcess();

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool TerminateProcess(nint process, uint exitCode);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void _exit(int status);
}
