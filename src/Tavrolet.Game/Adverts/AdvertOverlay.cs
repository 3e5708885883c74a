using Tavrolet.Engine;

namespace Tavrolet.Game.Adverts;

/// <summary>
/// Shows the adverts of a service that leaves drawing them to the game (the built-in advert): a
/// full-screen panel above everything with the countdown, a close button and the advert itself as
/// a click area. While an advert covers the screen the game below stands still, as on a phone where
/// a full-screen advert suspends the game; the clock is given back before the reward is delivered.
/// </summary>
public sealed class AdvertOverlay : Component
{
    public GameObject Panel_Advert = null!;
    public Text Counter_Advert_Seconds = null!;
    public AudioSource Sounds_Advert = null!;
    public AudioClip? Jingle;

    [Resolved(Optional = true)] IOverlayAdverts? _builtIn = null;
    float _timeScaleBefore = 1f;
    IAdvertPlayback? _shown;

    protected override void Awake()
    {
        Panel_Advert.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (_builtIn == null) return;
        _builtIn.PlaybackStarted += OnPlaybackStarted;
        _builtIn.PlaybackEnded += OnPlaybackEnded;
    }

    protected override void OnDisable()
    {
        if (_builtIn == null) return;
        _builtIn.PlaybackStarted -= OnPlaybackStarted;
        _builtIn.PlaybackEnded -= OnPlaybackEnded;
    }

    protected override void Update()
    {
        if (_builtIn?.Playback is { } playing) Counter_Advert_Seconds.SetInt(playing.SecondsLeftShown);
    }

    /// <summary>The close button: before the end this forfeits the reward.</summary>
    public void Click_Button_Advert_Close() => _builtIn?.Playback?.Close();

    /// <summary>The advert itself: counts a click and opens the advertised page.</summary>
    public void Click_Button_Advert() => _builtIn?.Playback?.Click();

    void OnPlaybackStarted(IAdvertPlayback playback)
    {
        _shown = playback;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Counter_Advert_Seconds.SetInt(playback.SecondsLeftShown);
        Panel_Advert.SetActive(true);
        Sounds_Advert.PlayOneShot(Jingle);
    }

    void OnPlaybackEnded(IAdvertPlayback playback)
    {
        // An advert started before a scene reload is not this layer's to close.
        if (!ReferenceEquals(playback, _shown)) return;
        _shown = null;
        Panel_Advert.SetActive(false);
        Time.TimeScale = _timeScaleBefore;
    }
}
