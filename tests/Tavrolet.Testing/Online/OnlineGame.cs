using Tavrolet.Game;
using Tavrolet.Engine;

namespace Tavrolet.Testing.Online;

/// <summary>
/// The whole game, headless, talking to a game server through the poster it is given (the real one on
/// loopback, or a scripted fake). Waits for replies in real time while the frames advance the game's own
/// clock. Each test project derives its own driver (<typeparamref name="TGame"/>) for the fakes it adds,
/// so the calls chain on that type: <c>game.Click("Button_Registration").Settle()</c>.
/// </summary>
public abstract class OnlineGame<TGame> where TGame : OnlineGame<TGame>
{
    public static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Where a device with a scripted poster believes the server is.</summary>
    public const string ScriptedRootUrl = "https://game.example.org/Tavrolet/DatBas/";

    /// <summary>The scene built against <paramref name="poster"/>; nothing has run yet.</summary>
    /// <param name="platform">Further platform services of the derived driver (clipboard, share sheet …).</param>
    protected OnlineGame(IFormPoster poster, GameSettings game, string deviceId, MemorySettingsStore? settings,
        ICredentialStore? credentials, Func<EngineServices, EngineServices>? platform = null)
    {
        Credentials = credentials ?? new MemoryCredentialStore();
        var device = new FixedDeviceId(deviceId);
        Harness = GameHarness.Build(settings, services: s => (platform?.Invoke(s) ?? s)
            .With(poster)
            .With(Credentials)
            .With<IDeviceId>(device)
            .With(game),
            onGameScreen: false);
    }

    public GameHarness Harness { get; }
    public ICredentialStore Credentials { get; }
    public MemorySettingsStore Settings => Harness.Settings;
    public Server Server => Harness.Component<Server>("Server");

    TGame Self => (TGame)this;

    public TGame Frames(int n = 1)
    {
        Harness.RunFrames(n);
        return Self;
    }

    public TGame Click(string button)
    {
        Harness.Click(button);
        return Self;
    }

    public TGame Type(string field, string text)
    {
        Harness.Type(field, text);
        return Self;
    }

    /// <summary>Runs frames until no request routine waits for a reply any more, and one frame to evaluate it.</summary>
    public TGame Settle()
    {
        var deadline = DateTime.UtcNow + ReplyTimeout;
        while (Harness.Scene.Routines.WaitingOnOperationCount > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("a request did not complete");
            Thread.Sleep(2);
            Harness.RunFrames(1);
        }
        Harness.RunFrames(1);
        return Self;
    }

    /// <summary>Runs frames (real time passing too, for replies) until the condition holds.</summary>
    public TGame Until(Func<TGame, bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + ReplyTimeout;
        while (!condition(Self))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(1);
            Harness.RunFrames(1);
        }
        return Self;
    }

    public string Label(string name) => Harness.Label(name);
    public bool IsShown(string name) => Harness.IsShown(name);
    public bool IsClickable(string name) => Harness.IsClickable(name);
    public string Stored(string key) => Settings.GetString(key);

    /// <summary>First start: English, then the registration form filled in and sent, and its reply evaluated.</summary>
    protected TGame SendRegistration(string email, string password, string country)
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
