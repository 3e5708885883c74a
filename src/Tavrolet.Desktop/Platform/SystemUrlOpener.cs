using System.Diagnostics;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// Opens https pages in the system browser. The address is handed over as one argument, never through
/// a shell, so nothing in it is interpreted as a command.
/// </summary>
public sealed class SystemUrlOpener(ILogSink log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            log.Error($"browser: refused to open '{url}': only https addresses are opened");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfoFor(uri.AbsoluteUri));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"browser: could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute https address with a host and no user info.</summary>
    public static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host) || parsed.UserInfo.Length > 0) return false;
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
