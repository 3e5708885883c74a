using Tavrolet.Game;
using Tavrolet.Engine;

namespace Tavrolet.Testing.Online;

/// <summary>
/// A fake game server for replies the real one never sends: every post is recorded and stays in flight
/// until the test answers it (or answers at once with <see cref="AutoReply"/>).
/// </summary>
public sealed class ScriptedPoster : ILocalizedFormPoster
{
    public List<HttpFormRequest> Sent { get; } = new();
    public List<string?> Languages { get; } = new();

    /// <summary>When set, every request is answered at once with this reply text.</summary>
    public string? AutoReply { get; set; }

    public HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form) => Post(url, form, null);

    public HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form, string? acceptLanguage)
    {
        var request = new HttpFormRequest(url, form);
        Sent.Add(request);
        Languages.Add(acceptLanguage);
        if (AutoReply != null) request.Complete(RequestResult.Success, 200, AutoReply, "");
        return request;
    }

    public HttpFormRequest Last => Sent[^1];

    public IEnumerable<HttpFormRequest> To(string endpoint) => Sent.Where(r => r.Url.AbsolutePath.EndsWith("/" + endpoint, StringComparison.Ordinal));

    public static void Reply(HttpFormRequest request, string text) => request.Complete(RequestResult.Success, 200, text, "");

    public static void Fail(HttpFormRequest request, string error) => request.Complete(RequestResult.ConnectionError, 0, "", error);

    public static string FieldOf(HttpFormRequest request, string name) => request.Form.Single(f => f.Key == name).Value;

    /// <summary>A user record: e-mail, promo code, password, then the ten numbers of elements 4 to 13.</summary>
    public static string Record(string email = "pilot@example.org", string promo = "PROMO123", string password = "secret-pass",
        string level = "1", string lives = "5", string pipes = "0", string target = "200", string installs = "0",
        string bonusTotal = "0", string bonusNow = "0", string promoEntered = "0", string hack = "0", string timer = "0") =>
        string.Join('|', "Success", email, promo, password, level, lives, pipes, target, installs, bonusTotal, bonusNow, promoEntered, hack, timer);
}
