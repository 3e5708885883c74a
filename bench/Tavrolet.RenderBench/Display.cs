using System.Diagnostics;

namespace Tavrolet.RenderBench;

/// <summary>
/// An Xvfb server of its own, so no other window shares it; stopped on dispose. Xvfb picks a free display
/// number itself and writes it to standard output (-displayfd 1), so lock files of killed servers do not
/// use up the range.
/// </summary>
public sealed class Display : IDisposable
{
    readonly Process _xvfb;

    public string Name { get; }

    public Display()
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        _xvfb = Process.Start(info) ?? throw new InvalidOperationException("Xvfb could not be started (is the xvfb package installed?)");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out var number))
        {
            Name = $":{number}";
            return;
        }
        Dispose();
        throw new InvalidOperationException("Xvfb did not say which display it opened");
    }

    public void Dispose()
    {
        try
        {
            // Terminated, not killed, so it removes its lock file and socket.
            if (!_xvfb.HasExited && (kill(_xvfb.Id, 15) != 0 || !_xvfb.WaitForExit(5000))) _xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
