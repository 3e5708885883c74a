using Tavrolet.Engine;

namespace Tavrolet.Front.Tests;

/// <summary>Keeps every page the game asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return url.StartsWith("https://", StringComparison.Ordinal);
    }
}

