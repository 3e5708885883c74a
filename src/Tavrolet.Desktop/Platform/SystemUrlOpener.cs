using System.Diagnostics;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Opens https pages in the system browser, and mailto addresses in the mail composer (the share
/// sheet's path). The address is handed over as one argument, never through a shell, so nothing in it
/// is interpreted as a command.
/// </summary>
public sealed class SystemUrlOpener(ILogSink log) : IUrlOpener, IMailtoOpener
{
    public bool Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            log.Error($"browser: refused to open '{url}': only https addresses are opened");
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

    /// <summary>
    /// An absolute https address with a host and no user info; plain http only on this machine's loopback
    /// address, where the embedded server shows its pages.
    /// </summary>
    public static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        bool secure = parsed.Scheme == Uri.UriSchemeHttps
            || (parsed.Scheme == Uri.UriSchemeHttp && System.Net.IPAddress.TryParse(parsed.Host, out var ip) && System.Net.IPAddress.IsLoopback(ip));
        if (!secure || string.IsNullOrEmpty(parsed.Host) || parsed.UserInfo.Length > 0) return false;
        uri = parsed;
        return true;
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
