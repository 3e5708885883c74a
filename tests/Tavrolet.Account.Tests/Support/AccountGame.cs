using Tavrolet.Engine;
using Tavrolet.Game.Tests;

namespace Tavrolet.Account.Tests;

/// <summary>
/// The whole game, headless, talking to a game server: the real one on loopback through the product's
/// pinned https poster, or a <see cref="ScriptedPoster"/>. Waits for replies in real time while the
/// frames advance the game's own clock.
/// </summary>
public sealed class AccountGame
{
    public static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(15);

    AccountGame(GameHarness harness, ICredentialStore credentials, IFormPoster poster)
    {
        Harness = harness;
        Credentials = credentials;
        Poster = poster;
    }

    public GameHarness Harness { get; }
    public ICredentialStore Credentials { get; }
    public IFormPoster Poster { get; }
    public MemorySettingsStore Settings => Harness.Settings;
    public Server Server => Harness.Component<Server>("Server");

    /// <summary>The scene built against the real server; nothing has run yet.</summary>
    public static AccountGame On(LoopbackServer server, MemorySettingsStore? settings = null, ICredentialStore? credentials = null, string deviceId = "") =>
        Create(new HttpClientFormPoster(server.Fingerprint), server.RootUrl, settings, credentials, deviceId);

    public static AccountGame On(ScriptedPoster poster, MemorySettingsStore? settings = null, ICredentialStore? credentials = null) =>
        Create(poster, "https://game.example.org/Tavrolet/DatBas/", settings, credentials, "device-1");

    static AccountGame Create(IFormPoster poster, string rootUrl, MemorySettingsStore? settings, ICredentialStore? credentials, string deviceId)
    {
        credentials ??= new MemoryCredentialStore();
        var device = new FixedDeviceId(deviceId.Length > 0 ? deviceId : Guid.NewGuid().ToString("N"));
        var harness = GameHarness.Build(settings, services: s => s
            .With<IFormPoster>(poster)
            .With(credentials)
            .With<IDeviceId>(device)
            .With(new GameSettings { BaseUrl = rootUrl, WebRoot = new Uri(new Uri(rootUrl), "/").AbsoluteUri.TrimEnd('/') }),
            onGameScreen: false);
        return new AccountGame(harness, credentials, poster);
    }

    /// <summary>The same device started again: same settings, same credential storage, a new scene.</summary>
    public AccountGame Restart(LoopbackServer server) => On(server, Settings, Credentials, Server.Device_IMEI.text);

    public AccountGame Frames(int n = 1)
    {
        Harness.RunFrames(n);
        return this;
    }

    public AccountGame Click(string button)
    {
        Harness.Click(button);
        return this;
    }

    public AccountGame Type(string field, string text)
    {
        Harness.Type(field, text);
        return this;
    }

    /// <summary>Runs frames until no request routine waits for a reply any more (and one frame to evaluate it).</summary>
    public AccountGame Settle()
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

    /// <summary>Runs frames until the condition holds.</summary>
    public AccountGame Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + ReplyTimeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(1);
            Harness.RunFrames(1);
        }
        return this;
    }

    public string Label(string name) => Harness.Label(name);
    public bool IsShown(string name) => Harness.IsShown(name);

    /// <summary>First start: English, then the registration form filled in and sent.</summary>
    public AccountGame RegisterNew(string email, string password = "tavrolet-pass", string country = "Ukraine")
    {
        Frames(1).Click("Button_EN").Click("Button_Registration_Open");
        Type("InputField_User_Country", country).Type("InputField_User_Email", email).Type("InputField_User_Password", password);
        return Click("Button_Registration").Settle();
    }

    public static string NewEmail() => $"pilot-{Guid.NewGuid():N}@example.org";

    sealed class FixedDeviceId(string id) : IDeviceId
    {
        public string Get() => id;
    }
}
