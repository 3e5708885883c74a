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
        TryStart(xvfb);
        if (_xvfb == null) Unavailable = "Xvfb did not start";
    }

    /// <summary>Why no display could be had; null when there is one.</summary>
    public string? Unavailable { get; private set; }

    /// <summary>Fails under CI, skips elsewhere, when no display can be had.</summary>
    public void RequireDisplay()
    {
        if (Unavailable == null && (Display.Length > 0 || !OperatingSystem.IsLinux())) return;
        MachineRequirement.Require(false, SkippedTests.Window, $"The window tests need a display: {Unavailable ?? "no display"}.");
    }

    // Xvfb picks a free display number itself and writes it to standard output (-displayfd 1):
    // lock files left behind by killed servers, whose process ids may since belong to others,
    // are its business, not ours.
    void TryStart(string xvfb)
    {
        var info = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out var number))
        {
            _xvfb = process;
            Display = $":{number}";
            return;
        }
        if (!process.HasExited) process.Kill();
        process.Dispose();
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
