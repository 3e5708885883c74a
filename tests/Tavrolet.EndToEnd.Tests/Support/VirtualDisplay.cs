using System.Diagnostics;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>
/// The display the game window opens on: the current one when DISPLAY is set, otherwise an Xvfb
/// server started here on a free display number and stopped on dispose. Without Xvfb the window
/// tests fail under CI (CI installs it) and are skipped elsewhere.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    Process? _xvfb;

    public string Display { get; private set; } = "";

    /// <summary>True when this fixture started its own X server (then software GL is used).</summary>
    public bool IsVirtual => _xvfb != null;

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            Display = "";
            return;
        }
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Display = current;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Unavailable = "Xvfb is not installed and DISPLAY is not set (install the xvfb package)";
            return;
        }
        for (int number = 90; number < 140 && _xvfb == null; number++)
        {
            if (IsTaken(number)) continue;
            TryStart(xvfb, number);
        }
        if (_xvfb == null) Unavailable = "no free display number for Xvfb between :90 and :139";
    }

    /// <summary>Why no display could be had; null when there is one.</summary>
    public string? Unavailable { get; private set; }

    /// <summary>Fails under CI, skips elsewhere, when no display can be had.</summary>
    public void RequireDisplay()
    {
        if (Unavailable == null && (Display.Length > 0 || !OperatingSystem.IsLinux())) return;
        MachineRequirement.Require(false, $"The window tests need a display: {Unavailable ?? "no display"}.");
    }

    void TryStart(string xvfb, int number)
    {
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited) break;
            // The lock names the server that holds the display; a socket another server left behind does not count.
            if (LockHolder(number) == process.Id && File.Exists(socket))
            {
                _xvfb = process;
                Display = $":{number}";
                return;
            }
            Thread.Sleep(50);
        }
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }

    /// <summary>A display is taken while the process its lock file names is alive; Xvfb clears a stale lock itself.</summary>
    static bool IsTaken(int number) =>
        LockHolder(number) is int pid ? Directory.Exists($"/proc/{pid}") : File.Exists($"/tmp/.X11-unix/X{number}");

    static int? LockHolder(int number)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{number}-lock").Trim();
            return int.TryParse(text, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    static int Terminate(int pid) => SendSignal(pid, 15);

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                // A terminated X server removes its lock and socket; a killed one leaves them behind.
                if (Terminate(_xvfb.Id) != 0 || !_xvfb.WaitForExit(5000)) _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
