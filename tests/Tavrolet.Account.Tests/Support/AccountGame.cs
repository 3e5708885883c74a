using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Account.Tests;

/// <summary>
/// The whole game, headless, on the real loopback server through the product's pinned https poster,
/// or on a <see cref="ScriptedPoster"/>.
/// </summary>
public sealed class AccountGame : OnlineGame<AccountGame>
{
    AccountGame(IFormPoster poster, string rootUrl, MemorySettingsStore? settings, ICredentialStore? credentials, string deviceId)
        : base(poster, new GameSettings { BaseUrl = rootUrl, WebRoot = new Uri(new Uri(rootUrl), "/").AbsoluteUri.TrimEnd('/') },
            deviceId, settings, credentials)
    {
    }

    /// <summary>The scene built against the real server; nothing has run yet.</summary>
    /// <param name="poster">The https poster, pinned to the server's certificate unless given.</param>
    public static AccountGame On(LoopbackServer server, MemorySettingsStore? settings = null, ICredentialStore? credentials = null,
        string deviceId = "", IFormPoster? poster = null) =>
        new(poster ?? new HttpClientFormPoster(server.Fingerprint), server.RootUrl, settings, credentials,
            deviceId.Length > 0 ? deviceId : Guid.NewGuid().ToString("N"));

    public static AccountGame On(ScriptedPoster poster, MemorySettingsStore? settings = null, ICredentialStore? credentials = null) =>
        new(poster, ScriptedRootUrl, settings, credentials, "device-1");

    /// <summary>The same device started again: same settings, same credential storage, a new scene.</summary>
    public AccountGame Restart(LoopbackServer server) => On(server, Settings, Credentials, Server.Device_IMEI.text);

    /// <summary>First start: English, then the registration form filled in and sent.</summary>
    public AccountGame RegisterNew(string email, string password = "tavrolet-pass", string country = "Ukraine") =>
        SendRegistration(email, password, country);
}
