namespace Tavrolet.Engine;

/// <summary>
/// Which web addresses the game hands to the browser: https anywhere, and plain http only at the
/// pages address of the game's own embedded server, which listens on this machine's loopback.
/// </summary>
public static class PageAddress
{
    /// <summary>
    /// An absolute address with a host and no user info, either https or plain http on the same loopback
    /// host and port as <paramref name="localPagesRoot"/> (the embedded server's "http://127.0.0.1:port";
    /// empty when the game talks to a server elsewhere).
    /// </summary>
    public static bool IsOpenable(string? url, string? localPagesRoot, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (string.IsNullOrEmpty(parsed.Host) || parsed.UserInfo.Length > 0) return false;
        bool allowed = parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && IsLocalPages(parsed, localPagesRoot));
        if (!allowed) return false;
        uri = parsed;
        return true;
    }

    /// <summary>A plain-http root on a loopback address: what the embedded server gives for its pages.</summary>
    public static bool IsLoopbackHttpRoot(string? root) =>
        Uri.TryCreate(root, UriKind.Absolute, out var parsed) && parsed.Scheme == Uri.UriSchemeHttp && IsLoopback(parsed)
        && parsed.UserInfo.Length == 0;

    /// <summary>
    /// Plain http to the same loopback host and port as <paramref name="ownRoot"/>, a loopback http root of
    /// the embedded server: the one place the game sends anything unencrypted (pages, and forms where the
    /// server could not set up TLS).
    /// </summary>
    public static bool IsOwnPlainHttp(Uri address, string? ownRoot) =>
        address.Scheme == Uri.UriSchemeHttp && address.UserInfo.Length == 0 && IsLocalPages(address, ownRoot);

    static bool IsLocalPages(Uri address, string? localPagesRoot) =>
        IsLoopbackHttpRoot(localPagesRoot) && IsLoopback(address)
        && Uri.Compare(address, new Uri(localPagesRoot!), UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    static bool IsLoopback(Uri address) =>
        System.Net.IPAddress.TryParse(address.DnsSafeHost, out var ip) && System.Net.IPAddress.IsLoopback(ip);
}
