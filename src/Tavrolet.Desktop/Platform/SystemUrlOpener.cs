using System.Diagnostics;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Opens https pages in the system browser, and mailto addresses in the mail composer (the share
/// sheet's path). Plain http is opened only at <paramref name="localPagesRoot"/>, the embedded server's
/// pages on loopback. The address is handed over as one argument, never through a shell, so nothing in it
/// is interpreted as a command. <paramref name="launcher"/> replaces the system's opener ("xdg-open",
/// "open") where another is wanted.
/// </summary>
public sealed class SystemUrlOpener(ILogSink log, string localPagesRoot = "", string? launcher = null) : IUrlOpener, IMailtoOpener
{
    /// <summary>A launcher still running after this long has handed the address on (some wait for the program they started).</summary>
    public static readonly TimeSpan MailAnswerWait = TimeSpan.FromSeconds(10);

    public bool Open(string url)
    {
        if (!PageAddress.IsOpenable(url, localPagesRoot, out var uri))
        {
            log.Error($"browser: refused to open '{url}': only https addresses and the game's own pages are opened");
            return false;
        }
        using var process = Start(uri.AbsoluteUri, "browser", out bool started);
        if (started) log.Info($"browser: handed '{uri.AbsoluteUri}' to {LauncherName}");
        return started;
    }

    /// <summary>Answered when the launcher has handed the address on, or has found no mail program for it.</summary>
    public Handover OpenMailto(Uri address)
    {
        if (!MailtoShareSheet.IsMailto(address))
        {
            log.Error($"mail: refused to open '{address}': only mailto addresses are opened here");
            return Handover.Failed("Only mailto addresses are opened here.");
        }
        var process = Start(address.AbsoluteUri, "mail", out bool started);
        if (!started) return Handover.Failed("No mail program could be started.");
        if (process == null) return Handover.Done();
        var handover = new Handover();
        _ = AnswerWhenDone(process, handover);
        return handover;
    }

    async Task AnswerWhenDone(Process process, Handover handover)
    {
        using (process)
        {
            using var wait = new CancellationTokenSource(MailAnswerWait);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                handover.Complete();
                return;
            }
            if (process.ExitCode == 0)
            {
                handover.Complete();
                return;
            }
            log.Error($"mail: no mail program took the invitation ({process.StartInfo.FileName} ended with code {process.ExitCode})");
            handover.Fail("No mail program answered.");
        }
    }

    Process? Start(string address, string what, out bool started)
    {
        try
        {
            var process = Process.Start(StartInfoFor(address));
            started = true;
            return process;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"{what}: could not open '{address}': {e.Message}");
            started = false;
            return null;
        }
    }

    /// <summary>The program the address is handed to: the system's opener unless another was given.</summary>
    string LauncherName =>
        launcher ?? (OperatingSystem.IsWindows() ? "the shell" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    ProcessStartInfo StartInfoFor(string url)
    {
        if (launcher == null && OperatingSystem.IsWindows())
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var info = new ProcessStartInfo
        {
            FileName = LauncherName,
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
