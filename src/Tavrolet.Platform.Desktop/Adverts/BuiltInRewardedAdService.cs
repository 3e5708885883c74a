using Tavrolet.Engine;
namespace Tavrolet.Platform.Desktop;

/// <summary>Tuning of the built-in advert.</summary>
public sealed record BuiltInAdvertOptions
{
    /// <summary>Real seconds a load takes before its callback arrives.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>Each advert plays for a random whole number of seconds in this range.</summary>
    public int ShortestSeconds { get; init; } = 5;
    public int LongestSeconds { get; init; } = 15;

    /// <summary>Every load fails (for trying the no-advert path).</summary>
    public bool FailEveryLoad { get; init; }

    /// <summary>The https page a click on the advert opens.</summary>
    public string AdvertisedPageUrl { get; init; } = "";
}

/// <summary>
/// The game's own rewarded advert for the desktop: loads take a short while, and the advert is an
/// overlay with a countdown that the game draws from <see cref="Playback"/>. The host ticks it every frame.
/// Watching to the end earns the reward, closing early earns nothing, a click raises the clicked
/// event and opens the advertised page. An empty ad unit id makes every load fail.
/// </summary>
public sealed class BuiltInRewardedAdService : IRewardedAdService, IOverlayAdverts, IFrameService
{
    public const string NoAdUnitMessage = "No ad unit is configured.";
    public const string NoFillMessage = "No advert is available right now.";

    readonly BuiltInAdvertOptions _options;
    readonly IRandom _random;
    readonly IUrlOpener? _urlOpener;
    readonly ILogSink _log;
    readonly List<PendingLoad> _loads = new();
    Action? _pendingInitialized;

    public BuiltInRewardedAdService(BuiltInAdvertOptions options, IRandom random, IUrlOpener? urlOpener, ILogSink log)
    {
        if (options.ShortestSeconds < 1 || options.LongestSeconds < options.ShortestSeconds)
            throw new ArgumentException($"advert length {options.ShortestSeconds}..{options.LongestSeconds} s is not a valid range", nameof(options));
        _options = options;
        _random = random;
        _urlOpener = urlOpener;
        _log = log;
    }

    public BuiltInAdvertOptions Options => _options;

    /// <summary>The advert on screen now, or null.</summary>
    public BuiltInAdvertPlayback? Playback { get; private set; }

    IAdvertPlayback? IOverlayAdverts.Playback => Playback;

    public event Action<IAdvertPlayback>? PlaybackStarted;
    public event Action<IAdvertPlayback>? PlaybackEnded;

    public int LoadsInFlight => _loads.Count;

    public void Initialize(Action onInitialized) => _pendingInitialized += onInitialized;

    public AdRequest CreateRequest(string keyword) => new(keyword);

    public void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdLoadError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        _loads.Add(new PendingLoad(adUnitId ?? "", _options.LoadSeconds, onLoaded));
    }

    public void Tick(double realSeconds)
    {
        if (_pendingInitialized is { } initialized)
        {
            _pendingInitialized = null;
            initialized();
        }

        // Loads finish in the order they were asked for; callbacks may start new loads.
        for (int i = 0; i < _loads.Count; i++) _loads[i].SecondsLeft -= realSeconds;
        while (_loads.Count > 0 && _loads[0].SecondsLeft <= 1e-9)
        {
            var load = _loads[0];
            _loads.RemoveAt(0);
            Finish(load);
        }

        if (Playback is { } playing)
        {
            playing.SecondsLeft = Math.Max(0, playing.SecondsLeft - realSeconds);
            if (playing.SecondsLeft <= 1e-9) End(playing, watchedToTheEnd: true);
        }
    }

    void Finish(PendingLoad load)
    {
        if (load.AdUnitId.Length == 0) load.Callback(null, new AdLoadError(NoAdUnitMessage));
        else if (_options.FailEveryLoad) load.Callback(null, new AdLoadError(NoFillMessage));
        else load.Callback(new BuiltInRewardedAd(this, load.AdUnitId), null);
    }

    void Start(BuiltInRewardedAd ad, Action<AdReward> onReward)
    {
        int seconds = _random.Range(_options.ShortestSeconds, _options.LongestSeconds + 1);
        var playback = new BuiltInAdvertPlayback(this, ad, onReward, seconds);
        Playback = playback;
        PlaybackStarted?.Invoke(playback);
    }

    internal void End(BuiltInAdvertPlayback playback, bool watchedToTheEnd)
    {
        if (!ReferenceEquals(Playback, playback)) return;
        Playback = null;
        playback.IsOver = true;
        PlaybackEnded?.Invoke(playback);
        if (watchedToTheEnd) playback.OnReward(new AdReward("life", 1));
        playback.Ad.RaiseClosedByViewer();
    }

    internal void Clicked(BuiltInAdvertPlayback playback)
    {
        if (!ReferenceEquals(Playback, playback)) return;
        playback.Ad.RaiseClickedByViewer();
        var url = _options.AdvertisedPageUrl;
        if (url.Length == 0) return;
        if (_urlOpener == null || !_urlOpener.Open(url)) _log.Error($"advert: could not open '{url}'");
    }

    sealed class PendingLoad(string adUnitId, double seconds, Action<RewardedAd?, AdLoadError?> callback)
    {
        public string AdUnitId { get; } = adUnitId;
        public double SecondsLeft { get; set; } = seconds;
        public Action<RewardedAd?, AdLoadError?> Callback { get; } = callback;
    }

    internal sealed class BuiltInRewardedAd(BuiltInRewardedAdService service, string adUnitId) : RewardedAd(adUnitId)
    {
        public void RaiseClickedByViewer() => RaiseClicked();

        public void RaiseClosedByViewer() => RaiseClosed();

        bool _played, _destroyed;

        public override bool CanShowAd() => !_played && !_destroyed && service.Playback == null;

        public override void Show(Action<AdReward> onUserEarnedReward)
        {
            ArgumentNullException.ThrowIfNull(onUserEarnedReward);
            if (!CanShowAd()) return;
            _played = true;
            service.Start(this, onUserEarnedReward);
        }

        public override void Destroy() => _destroyed = true;
    }
}

/// <summary>The advert on screen: its countdown, and what the viewer can do with it.</summary>
public sealed class BuiltInAdvertPlayback : IAdvertPlayback
{
    readonly BuiltInRewardedAdService _service;

    internal BuiltInAdvertPlayback(BuiltInRewardedAdService service, BuiltInRewardedAdService.BuiltInRewardedAd ad, Action<AdReward> onReward, int seconds)
    {
        _service = service;
        Ad = ad;
        OnReward = onReward;
        DurationSeconds = seconds;
        SecondsLeft = seconds;
    }

    internal BuiltInRewardedAdService.BuiltInRewardedAd Ad { get; }
    internal Action<AdReward> OnReward { get; }

    public int DurationSeconds { get; }
    public double SecondsLeft { get; internal set; }
    public bool IsOver { get; internal set; }

    /// <summary>The countdown as shown: whole seconds, rounded up.</summary>
    public int SecondsLeftShown => (int)Math.Ceiling(SecondsLeft - 1e-9);

    /// <summary>The viewer clicked the advert: the clicked event, then the advertised page.</summary>
    public void Click() => _service.Clicked(this);

    /// <summary>The viewer closed the advert; before the end that earns nothing.</summary>
    public void Close() => _service.End(this, watchedToTheEnd: false);
}
