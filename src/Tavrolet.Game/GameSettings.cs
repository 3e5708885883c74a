namespace Tavrolet.Game;

/// <summary>
/// Build settings of the game (appsettings.json beside the program, overridable by environment and
/// command line). An empty server host means the embedded server.
/// </summary>
public sealed record GameSettings
{
    /// <summary>Host (and optional port) of the game server, e.g. "games.example.org"; empty for the embedded server.</summary>
    public string ServerHost { get; init; } = "";

    /// <summary>Base URL actually used, "https://host/Tavrolet/DatBas/"; set by the host after resolving the server.</summary>
    public string BaseUrl { get; init; } = "";

    /// <summary>Web root of the game server for the instruction and winners pages ("https://host").</summary>
    public string WebRoot { get; init; } = "";

    public string GameStoreLink { get; init; } = "";
    public string AdvertisedGameStoreLink { get; init; } = "";
    public string RewardedAdUnitId { get; init; } = "";
    public string RewardedAdKeyword { get; init; } = "";

    /// <summary>Every rewarded-advert load fails (to see the game without adverts).</summary>
    public bool RewardedAdsFailEveryLoad { get; init; }
}
