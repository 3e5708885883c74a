using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Referral.Tests.Support;

/// <summary>
/// The whole game, headless, on the real loopback server (or on a scripted one), with a recording
/// poster, clipboard and share sheet.
/// </summary>
public sealed class ReferralGame : OnlineGame<ReferralGame>
{
    public const string StoreLink = "https://store.example.com/apps/tavrolet";

    /// <summary>A user record of the scripted account: e-mail, promo code K7M2QX, password, then elements 4 to 13.</summary>
    public static string Record(string lives = "5", string bonusNow = "0", string promoEntered = "0", string hack = "0",
        string level = "1", string pipes = "0", string target = "200") =>
        ScriptedPoster.Record(email: "pilot@example.org", promo: "K7M2QX", password: "pilot-pass", level: level, lives: lives,
            pipes: pipes, target: target, bonusNow: bonusNow, promoEntered: promoEntered, hack: hack);

    ReferralGame(RecordingPoster poster, string rootUrl, MemorySettingsStore? settings, ICredentialStore? credentials,
        FakeClipboard clipboard, FakeShareSheet sheet)
        : base(poster, new GameSettings { BaseUrl = rootUrl, GameStoreLink = StoreLink }, "device-" + Guid.NewGuid().ToString("N"),
            settings, credentials, s => s.With<IClipboard>(clipboard).With<IShareSheet>(sheet))
    {
        Poster = poster;
        Clipboard = clipboard;
        ShareSheet = sheet;
    }

    /// <summary>Every request the game sent, with its reply once it came.</summary>
    public RecordingPoster Poster { get; }
    public FakeClipboard Clipboard { get; }
    public FakeShareSheet ShareSheet { get; }

    /// <summary>A new device talking to the real server; nothing has run yet.</summary>
    public static ReferralGame On(LoopbackServer server, MemorySettingsStore? settings = null, ICredentialStore? credentials = null) =>
        Create(new HttpClientFormPoster(server.Fingerprint), server.RootUrl, settings, credentials);

    /// <summary>A device whose requests go to <paramref name="poster"/> (a scripted server, or one that is not there).</summary>
    public static ReferralGame On(IFormPoster poster, string rootUrl = ScriptedRootUrl, MemorySettingsStore? settings = null) =>
        Create(poster, rootUrl, settings, null);

    static ReferralGame Create(IFormPoster poster, string rootUrl, MemorySettingsStore? settings, ICredentialStore? credentials) =>
        new(new RecordingPoster(poster), rootUrl, settings, credentials, new FakeClipboard(), new FakeShareSheet());

    /// <summary>First start: English, then a new account registered; the promo-code step is up.</summary>
    public ReferralGame RegisterNew(string? email = null, string password = "pilot-pass")
    {
        SendRegistration(email ?? NewEmail(), password, "Ukraine");
        Assert.True(IsShown("Panel_Input_Promocod"), "the promo-code step did not open: " + Label("Text_Error"));
        return this;
    }

    /// <summary>A new account past the promo-code step, on the account screen's home view.</summary>
    public ReferralGame RegisterAndSkip()
    {
        RegisterNew().Click("Button_Skip_Promocod");
        Assert.True(IsShown("Panel_Progress"));
        return this;
    }
}

/// <summary>Passes every post on and keeps the requests, so a test can read what was sent and answered.</summary>
public sealed class RecordingPoster(IFormPoster inner) : IFormPoster
{
    public List<HttpFormRequest> Sent { get; } = new();

    public HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = inner.Post(url, form);
        Sent.Add(request);
        return request;
    }

    public IEnumerable<HttpFormRequest> To(string endpoint) =>
        Sent.Where(r => r.Url.AbsolutePath.EndsWith("/" + endpoint, StringComparison.Ordinal));

    public HttpFormRequest Last(string endpoint) => To(endpoint).Last();

    public static string FieldOf(HttpFormRequest request, string name) => request.Form.Single(f => f.Key == name).Value;
}

