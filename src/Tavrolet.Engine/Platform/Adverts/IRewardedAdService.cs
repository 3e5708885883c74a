namespace Tavrolet.Engine;

/// <summary>What an advert load asks for: the keyword the advertiser targets.</summary>
public sealed class AdRequest(string keyword)
{
    public string Keyword { get; } = keyword ?? "";
}

/// <summary>Why a load brought no advert.</summary>
public sealed record AdLoadError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>What the viewer earned by watching to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// One loaded rewarded advert. It plays at most once; after it has played, or once destroyed,
/// it can no longer be shown.
/// </summary>
public abstract class RewardedAd
{
    protected RewardedAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    /// <summary>Raised on the frame thread each time the viewer clicks the advert.</summary>
    public event Action? OnAdClicked;

    /// <summary>Raised on the frame thread when the shown advert leaves the screen, watched to the end or closed early (after the reward).</summary>
    public event Action? OnAdClosed;

    public abstract bool CanShowAd();

    /// <summary>Plays the advert; <paramref name="onUserEarnedReward"/> is called once if it is watched to the end.</summary>
    public abstract void Show(Action<AdReward> onUserEarnedReward);

    /// <summary>Releases the advert; releasing twice does nothing.</summary>
    public abstract void Destroy();

    protected internal void RaiseClicked() => OnAdClicked?.Invoke();

    protected internal void RaiseClosed() => OnAdClosed?.Invoke();
}

/// <summary>
/// The rewarded-advert platform service. Every callback is delivered on the frame thread, from the
/// service's frame tick (<see cref="IFrameService"/>) or from a frame-thread call into it, never from another thread.
/// </summary>
public interface IRewardedAdService
{
    void Initialize(Action onInitialized);

    AdRequest CreateRequest(string keyword);

    /// <summary>Starts a load; <paramref name="onLoaded"/> later gets an advert, or none with an error.</summary>
    void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdLoadError?> onLoaded);
}

/// <summary>An advert on screen that the game draws on a layer of its own: its countdown, and what the viewer can do.</summary>
public interface IAdvertPlayback
{
    /// <summary>The countdown as shown: whole seconds, rounded up.</summary>
    int SecondsLeftShown { get; }

    /// <summary>The viewer clicked the advert.</summary>
    void Click();

    /// <summary>The viewer closed the advert; before the end that earns nothing.</summary>
    void Close();
}

/// <summary>An advert service whose adverts the game shows on its own layer rather than the platform on top of it.</summary>
public interface IOverlayAdverts
{
    /// <summary>The advert on screen now, or null.</summary>
    IAdvertPlayback? Playback { get; }

    /// <summary>Raised when an advert starts playing and when it leaves the screen (before its reward is delivered).</summary>
    event Action<IAdvertPlayback>? PlaybackStarted;
    event Action<IAdvertPlayback>? PlaybackEnded;
}
