using Tavrolet.Engine;

namespace Tavrolet.Platform.Desktop;

/// <summary>
/// The loopback http roots of the game's own embedded server that the form poster may use: none for a
/// configured server; the game endpoints' root once the embedded server had to serve them without TLS.
/// Each address is judged by <see cref="PageAddress.IsOwnPlainHttp"/>, the rule the browser opener follows
/// for the pages, so a form can never go in the clear to another program listening on this machine.
/// </summary>
public sealed class PlainHttpRule
{
    string[] _roots = [];

    /// <summary>A rule that allows no plain http at all.</summary>
    public static PlainHttpRule None() => new();

    /// <summary>Allows plain http to <paramref name="root"/>, which must be "http://" and a loopback IP address.</summary>
    public void Allow(string root)
    {
        if (!PageAddress.IsLoopbackHttpRoot(root))
            throw new ArgumentException($"plain http is allowed only to a loopback address, not {root}", nameof(root));
        lock (this) _roots = [.. _roots, root];
    }

    public bool Allows(Uri url)
    {
        foreach (var root in Volatile.Read(ref _roots))
            if (PageAddress.IsOwnPlainHttp(url, root)) return true;
        return false;
    }
}
