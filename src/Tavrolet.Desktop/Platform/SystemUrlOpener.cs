using System.Diagnostics;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Opens https pages in the system browser, and mailto addresses in the mail composer (the share
/// sheet's path). Plain http is opened only at <paramref name="localPagesRoot"/>, the embedded server's
/// pages on loopback. The address is handed over as one argument, never through a shell, so nothing in it
/// is interpreted as a command.
/// </summary>
public sealed class SystemUrlOpener(ILogSink log, string localPagesRoot = "") : IUrlOpener, IMailtoOpener
{
    public bool Open(string url)
    {
        if (!PageAddress.IsOpenable(url, localPagesRoot, out var uri))
        {
            log.Error($"browser: refused to open '{url}': only https addresses and the game's own pages are opened");
            return false;
        }
        return Start(uri.AbsoluteUri, "browser");
    }

    public bool OpenMailto(Uri address)
    {
        if (!MailtoShareSheet.IsMailto(address))
        {
            log.Error($"mail: refused to open '{address}': only mailto addresses are opened here");
            return false;
        }
        return Start(address.AbsoluteUri, "mail");
    }

    bool Start(string address, string what)
    {
        try
        {
            using var process = Process.Start(StartInfoFor(address));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"{what}: could not open '{address}': {e.Message}");
            return false;
        }
    }

    static ProcessStartInfo StartInfoFor(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
