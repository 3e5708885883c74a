using Tavrolet.Desktop.Platform;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Every platform service the scene can ask for, as the desktop provides it: the settings file, the
/// protected password store, the device id, HTTPS form posts to the game server (pinned to the embedded
/// server's certificate when there is one), the browser and mail composer, the clipboard and the
/// built-in rewarded advert.
/// </summary>
public static class DesktopServices
{
    public const string AppName = "Tavrolet";

    public static EngineServices Create(
        ITimeSource time, InputState input, IAudioBackend audio, ISettingsStore settings, ILogSink log,
        IApplication application, AssetLibrary assets, IClipboard clipboard, ITextMetrics text,
        GameSettings gameSettings, IServerConnection server, out IDisposable owned)
    {
        var services = new EngineServices
        {
            TimeSource = time,
            Input = input,
            Audio = audio,
            Settings = settings,
            Log = log,
            Application = application,
            Assets = assets,
        };
        // Plain http only for the embedded server's own pages, which it serves on loopback.
        var urlOpener = new SystemUrlOpener(log, PageAddress.IsLoopbackHttpRoot(server.Settings.WebRoot) ? server.Settings.WebRoot : "");
        var poster = server.CreatePoster();
        owned = poster;
        services
            .With(gameSettings)
            .With(server)
            .With<IFormPoster>(poster)
            .With<ICredentialStore>(new FileCredentialStore(FileCredentialStore.DefaultPath(AppName), log))
            .With<IDeviceId>(new MachineDeviceId(FileCredentialStore.UserDataFolder(AppName)))
            .With<IUrlOpener>(urlOpener)
            .With<IShareSheet>(new MailtoShareSheet(urlOpener, log))
            .With(clipboard)
            .With(text);
        var adverts = new BuiltInRewardedAdService(new BuiltInAdvertOptions
        {
            AdvertisedPageUrl = gameSettings.AdvertisedGameStoreLink,
            FailEveryLoad = gameSettings.RewardedAdsFailEveryLoad,
        }, services.Random, urlOpener, log);
        services.With<IRewardedAdService>(adverts).With<IOverlayAdverts>(adverts);
        return services;
    }
}
