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

/// <summary>
/// A form poster that records each post and leaves it in flight until the test answers it,
/// so a test decides when and how each reply arrives.
/// </summary>
public sealed class ScriptedFormPoster : IFormPoster
{
    public List<HttpFormRequest> Posts { get; } = new();

    public HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpFormRequest(url, form);
        Posts.Add(request);
        return request;
    }

    public IEnumerable<HttpFormRequest> To(string endpoint) =>
        Posts.Where(p => p.Url.AbsolutePath.EndsWith("/" + endpoint, StringComparison.Ordinal));

    public static void Reply(HttpFormRequest request, string body) =>
        request.Complete(RequestResult.Success, 200, body, "");

    public static void Fail(HttpFormRequest request, string error) =>
        request.Complete(RequestResult.ConnectionError, 0, "", error);
}
