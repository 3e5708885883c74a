using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Testing;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Front.Tests;

/// <summary>
/// The real scene with the built-in advert (fixed length, quick loads), a recording URL opener and
/// a scripted server, for the front-end tests.
/// </summary>
public sealed class FrontGame
{
    public const string AdUnit = "tavrolet-rewarded-life";
    public const string BaseUrl = "https://127.0.0.1:5443/Tavrolet/DatBas/";
    public const string AdvertPage = "https://store.example.org/apps/zoryana";
    public const string HousePage = "https://store.example.org/apps/zoryana?from=tavrolet";
    public const double LoadSeconds = 0.5;
    public const int AdvertSeconds = 6;

    public GameHarness Game { get; private init; } = null!;
    public BuiltInRewardedAdService Adverts { get; private init; } = null!;
    public RecordingUrlOpener Pages { get; } = new();
    public ScriptedPoster Server { get; } = new();
    public MemoryCredentialStore Credentials { get; } = new();

    /// <summary>The scene built; <paramref name="arrange"/> runs before the first frame (labels, settings).</summary>
    public static FrontGame Start(MemorySettingsStore? settings = null, string adUnit = AdUnit, bool failEveryLoad = false,
        Action<GameHarness>? arrange = null)
    {
        var front = new FrontGameBuilder(adUnit, failEveryLoad);
        var game = GameHarness.Build(settings, services: front.AddServices);
        var result = new FrontGame(front) { Game = game, Adverts = front.Adverts! };
        OnGameScreen(game);
        arrange?.Invoke(game);
        game.RunFrames(1);
        return result;
    }

    /// <summary>Straight to the game screen, as after a login (the way there is the account screens' business).</summary>
    public static GameHarness OnGameScreen(GameHarness game)
    {
        return game.GoToGameScreen();
    }

    /// <summary>The plain harness (no advert service) on the game screen after its first frame.</summary>
    public static GameHarness PlainOnGameScreen(MemorySettingsStore? settings = null) =>
        OnGameScreen(GameHarness.Build(settings)).RunFrames(1);

    FrontGame(FrontGameBuilder b)
    {
        Pages = b.Pages;
        Server = b.Server;
        Credentials = b.Credentials;
    }

    public BuiltInAdvertPlayback Playing => Adverts.Playback ?? throw new InvalidOperationException("no advert is playing");

    /// <summary>Runs until the first advert has loaded.</summary>
    public FrontGame AdvertLoaded()
    {
        Game.RunFor(LoadSeconds + 0.02);
        return this;
    }

    public string Field(HttpFormRequest post, string name) => post.Form.Single(f => f.Key == name).Value;

    sealed class FrontGameBuilder(string adUnit, bool failEveryLoad)
    {
        public RecordingUrlOpener Pages { get; } = new();
        public ScriptedPoster Server { get; } = new();
        public MemoryCredentialStore Credentials { get; } = new();
        public BuiltInRewardedAdService? Adverts { get; private set; }

        public EngineServices AddServices(EngineServices s)
        {
            Adverts = new BuiltInRewardedAdService(new BuiltInAdvertOptions
            {
                LoadSeconds = LoadSeconds,
                ShortestSeconds = AdvertSeconds,
                LongestSeconds = AdvertSeconds,
                FailEveryLoad = failEveryLoad,
                AdvertisedPageUrl = AdvertPage,
            }, s.Random, Pages, s.Log);
            return s.With<IRewardedAdService>(Adverts).With<IOverlayAdverts>(Adverts)
                .With<IUrlOpener>(Pages)
                .With<IFormPoster>(Server)
                .With<ICredentialStore>(Credentials)
                .With(new GameSettings
                {
                    BaseUrl = BaseUrl,
                    RewardedAdUnitId = adUnit,
                    RewardedAdKeyword = "arcade",
                    AdvertisedGameStoreLink = HousePage,
                });
        }
    }
}
