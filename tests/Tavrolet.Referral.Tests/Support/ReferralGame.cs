using Tavrolet.Engine;
using Tavrolet.Game.Tests;

namespace Tavrolet.Referral.Tests.Support;

/// <summary>
/// The whole game, headless, on the real loopback server (or on a scripted one), with a recording
/// clipboard and share sheet. Waits for replies in real time while the frames advance the game's clock.
/// </summary>
public sealed class ReferralGame
{
    public static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(15);
    public const string StoreLink = "https://store.example.com/apps/tavrolet";

    ReferralGame(GameHarness harness, ICredentialStore credentials, RecordingPoster poster, FakeClipboard clipboard, FakeShareSheet sheet)
    {
        Harness = harness;
        Credentials = credentials;
        Poster = poster;
        Clipboard = clipboard;
        ShareSheet = sheet;
    }

    public GameHarness Harness { get; }
    public ICredentialStore Credentials { get; }
    /// <summary>Every request the game sent, with its reply once it came.</summary>
    public RecordingPoster Poster { get; }
    public FakeClipboard Clipboard { get; }
    public FakeShareSheet ShareSheet { get; }
    public MemorySettingsStore Settings => Harness.Settings;
    public Server Server => Harness.Component<Server>("Server");

    /// <summary>A new device talking to the real server; nothing has run yet.</summary>
    public static ReferralGame On(LoopbackServer server, MemorySettingsStore? settings = null, ICredentialStore? credentials = null) =>
        Create(new HttpClientFormPoster(), server.RootUrl, settings, credentials);

    /// <summary>A device whose requests go to <paramref name="poster"/> (a scripted server, or one that is not there).</summary>
    public static ReferralGame On(IFormPoster poster, string rootUrl = "https://game.example.org/Tavrolet/DatBas/", MemorySettingsStore? settings = null) =>
        Create(poster, rootUrl, settings, null);

    static ReferralGame Create(IFormPoster poster, string rootUrl, MemorySettingsStore? settings, ICredentialStore? credentials)
    {
        credentials ??= new MemoryCredentialStore();
        var recording = new RecordingPoster(poster);
        var device = new FixedDeviceId("device-" + Guid.NewGuid().ToString("N"));
        var clipboard = new FakeClipboard();
        var sheet = new FakeShareSheet();
        var harness = GameHarness.Build(settings, services: s => s
            .With<IFormPoster>(recording)
            .With(credentials)
            .With<IDeviceId>(device)
            .With<IClipboard>(clipboard)
            .With<IShareSheet>(sheet)
            .With(new GameSettings { BaseUrl = rootUrl, GameStoreLink = StoreLink }),
            onGameScreen: false);
        return new ReferralGame(harness, credentials, recording, clipboard, sheet);
    }

    public ReferralGame Frames(int n = 1)
    {
        Harness.RunFrames(n);
        return this;
    }

    public ReferralGame Click(string button)
    {
        Harness.Click(button);
        return this;
    }

    public ReferralGame Type(string field, string text)
    {
        Harness.Type(field, text);
        return this;
    }

    /// <summary>Runs frames until no request routine waits for a reply any more, and one frame to evaluate it.</summary>
    public ReferralGame Settle()
    {
        var deadline = DateTime.UtcNow + ReplyTimeout;
        while (Harness.Scene.Routines.WaitingOnRequestCount > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("a request did not complete");
            Thread.Sleep(2);
            Harness.RunFrames(1);
        }
        Harness.RunFrames(1);
        return this;
    }

    /// <summary>Runs frames (real time passing too, for replies) until the condition holds.</summary>
    public ReferralGame Until(Func<ReferralGame, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + ReplyTimeout;
        while (!condition(this))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(1);
            Harness.RunFrames(1);
        }
        return this;
    }

    public string Label(string name) => Harness.Label(name);
    public bool IsShown(string name) => Harness.IsShown(name);
    public bool IsClickable(string name) => Harness.IsClickable(name);
    public string Stored(string key) => Settings.GetString(key);

    /// <summary>First start: English, then a new account registered; the promo-code step is up.</summary>
    public ReferralGame RegisterNew(string? email = null, string password = "pilot-pass")
    {
        Frames(1).Click("Button_EN").Click("Button_Registration_Open");
        Type("InputField_User_Country", "Ukraine").Type("InputField_User_Email", email ?? NewEmail()).Type("InputField_User_Password", password);
        Click("Button_Registration").Settle();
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

    public static string NewEmail() => $"pilot-{Guid.NewGuid():N}@example.org";

    sealed class FixedDeviceId(string id) : IDeviceId
    {
        public string Get() => id;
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

/// <summary>A game server that answers what the test says, when the test says (or at once with <see cref="AutoReply"/>).</summary>
public sealed class ScriptedServer : IFormPoster
{
    public List<HttpFormRequest> Sent { get; } = new();
    public string? AutoReply { get; set; }

    public HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpFormRequest(url, form);
        Sent.Add(request);
        if (AutoReply != null) request.Complete(RequestResult.Success, 200, AutoReply, "");
        return request;
    }

    /// <summary>A user record: e-mail, promo code, password, then elements 4 to 13.</summary>
    public static string Record(string lives = "5", string bonusNow = "0", string promoEntered = "0", string hack = "0",
        string level = "1", string pipes = "0", string target = "200") =>
        string.Join('|', "Success", "pilot@example.org", "K7M2QX", "pilot-pass", level, lives, pipes, target, "0", "0", bonusNow, promoEntered, hack, "0");
}
