using System.Collections;
using Tavrolet.Engine;
using Tavrolet.Protocol;

namespace Tavrolet.Game;

/// <summary>
/// The rewarded-advert button: an advert watched to the end gives a life, stops the clock and
/// starts a 54-second cool-down; each click on the advert gives another life. Adverts are limited
/// by the per-level allowance, and every reward or click is reported to the server, whose reply
/// sets the lives. The button is usable only while an advert is loaded and can be shown; while one
/// is loading it pulses, and an advert closed early or a failed load is followed by the next load.
/// </summary>
public sealed class Reward_Ads_1 : Component
{
    public Button Button_Reward_Ads = null!;
    public GameObject Image_Limit_Ads = null!;
    public GameObject Image_No_Ads = null!;
    public GameObject Image_Reward_Sekunda = null!;
    public Text Ads = null!;
    public Text Ads_Clic = null!;
    public Text Game_Counter_Life = null!;
    public Text Counter_Limit_Ads = null!;
    /// <summary>
    /// Cool-down ticks left, kept as the label's text: 60 at rest, 59 down to 1 while cooling down.
    /// </summary>
    public Text Count_Rewar_Sekund = null!;
    public Text Counter_Reward_Sekunda = null!;
    public string userLifesgame = "";
    public Text Text_Error = null!;
    public GameObject Panel_Error = null!;
    public string errorMessage = "";
    RewardedAd? _rewardedAd;
    public string _adUnitId = "";
    public string _adKeyword = "";
    public string rootURL = "";

    /// <summary>The cool-down counts this many ticks from rest.</summary>
    const int CoolDownAtRest = 60;
    static readonly YieldInstruction CoolDownTick = Wait.RealSeconds(0.9f);
    /// <summary>After a failed load, the next try comes this long after.</summary>
    public const float RetryAfterFailedLoadSeconds = 20f;
    static readonly YieldInstruction RetryPause = Wait.RealSeconds(RetryAfterFailedLoadSeconds);

    Action<RewardedAd?, AdLoadError?>? _onLoaded;
    Action<AdReward>? _onReward;
    Action? _onClicked;
    Action? _onClosed;
    int _loadsInFlight;
    Routine _retry;
    ButtonLook? _look;

    /// <summary>A platform without an advert service behaves as one whose every load fails.</summary>
    [Resolved(Optional = true)] IRewardedAdService? _adService = null;
    [Resolved(Optional = true)] IFormPoster? _poster = null;
    [Resolved] ICredentialStore _credentials = null!;
    static readonly AdLoadError NoService = new("this platform has no advert service");

    protected override void Start()
    {
        _look = Button_Reward_Ads.gameObject.GetComponent<ButtonLook>();
        _adService?.Initialize(static () => { });
        LoadRewardedAd();
        RefreshAllowance();
        ReplaceWithStored(Ads_Clic, "AdsClic");
        ReplaceWithStored(Ads, "Ads");
    }

    protected override void Update()
    {
        Counter_Reward_Sekunda.text = Count_Rewar_Sekund.text;
        bool allowed = Counter.Int(Counter_Limit_Ads) > 0;
        // Without an advert to show, the button would look ready and do nothing.
        Button_Reward_Ads.interactable = allowed && AdvertReady;
        int b = Counter.Int(Count_Rewar_Sekund);
        bool coolingDown = b >= 1 && b <= CoolDownAtRest - 1;
        if (coolingDown) ShowCoolingDown();
        else if (b <= 0) ShowReady();
        if (_look != null) _look.busy = allowed && !coolingDown && AdvertLoading;
    }

    public void ShowRewardedAd()
    {
        Button_Reward_Ads.interactable = false;
        var ad = _rewardedAd;
        if (ad == null || !ad.CanShowAd())
        {
            // Nothing to show: fetch one, and the button looks busy until it is in.
            if (!AdvertLoading) LoadRewardedAd();
            return;
        }
        ad.Show(_onReward ??= OnUserEarnedReward);
        ad.OnAdClicked += _onClicked ??= OnAdClicked;
        ad.OnAdClosed += _onClosed ??= OnAdClosed;
    }

    public void LoadRewardedAd()
    {
        if (_rewardedAd != null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        var service = _adService;
        if (service == null)
        {
            OnAdLoaded(null, NoService);
            return;
        }
        StopRoutine(_retry);
        _loadsInFlight++;
        service.Load(_adUnitId, service.CreateRequest(_adKeyword), _onLoaded ??= OnAdLoaded);
    }

    public void Click_Button_Pause_End_Button_Menu() => RefreshAllowance();

    /// <summary>An advert is loaded and can be shown now.</summary>
    public bool AdvertReady => _rewardedAd?.CanShowAd() == true;

    /// <summary>A load was asked for and has not answered yet.</summary>
    public bool AdvertLoading => _loadsInFlight > 0;

    /// <summary>Releases the held advert; the handle stays until the next load replaces it.</summary>
    public void DestroyAds() => _rewardedAd?.Destroy();

    void OnAdLoaded(RewardedAd? ad, AdLoadError? error)
    {
        if (_loadsInFlight > 0) _loadsInFlight--;
        if (error != null || ad == null)
        {
            if (error != null) Scene.Log.Info("Rewarded advert failed to load: " + error.Message);
            Button_Reward_Ads.interactable = false;
            Image_Limit_Ads.SetActive(false);
            Image_Reward_Sekunda.SetActive(false);
            Image_No_Ads.SetActive(true);
            // No ad unit means no advert ever: trying again would only fail again.
            if (_adService != null && _adUnitId.Length > 0 && !AdvertLoading && !_retry.IsRunning) _retry = StartRoutine(RetryLoad());
            return;
        }
        // A second load that answers while one advert is held replaces it.
        if (_rewardedAd != null && !ReferenceEquals(_rewardedAd, ad)) _rewardedAd.Destroy();
        _rewardedAd = ad;
        ShowReady();
    }

    /// <summary>An advert closed before the end earns nothing and cannot be shown again: the next one loads now.</summary>
    void OnAdClosed()
    {
        if (!AdvertReady && !AdvertLoading) LoadRewardedAd();
    }

    IEnumerator RetryLoad()
    {
        yield return RetryPause;
        if (!AdvertReady && !AdvertLoading) LoadRewardedAd();
    }

    void OnUserEarnedReward(AdReward reward)
    {
        // Play stays stopped after the reward; nothing in this class starts the clock again.
        Time.TimeScale = 0f;
        LoadRewardedAd();
        Game_Counter_Life.SetInt(Counter.Int(Game_Counter_Life) + 1);
        // Label and store get the same value, so RefreshAllowance later reads back what the label
        // shows. An allowance of 3 becomes 2 in both.
        int allowance = Counter.Int(Counter_Limit_Ads) - 1;
        Counter_Limit_Ads.SetInt(allowance);
        PlayerPrefsSafe.SetInt("CounterLimitAds", allowance);
        int watched = Counter.Int(Ads) + 1;
        Ads.SetInt(watched);
        PlayerPrefsSafe.SetInt("Ads", watched);
        // Needed here because the count is still 60 until the first tick, and Update changes no
        // image at 60.
        ShowCoolingDown();
        StartRoutine(CoroutineCountRewarSekund());
        StartRoutine(ADSEnumerator());
    }

    /// <summary>
    /// A click adds a life but leaves the allowance, the cool-down and the clock as they are.
    /// </summary>
    void OnAdClicked()
    {
        Game_Counter_Life.SetInt(Counter.Int(Game_Counter_Life) + 1);
        int clicks = Counter.Int(Ads_Clic) + 1;
        Ads_Clic.SetInt(clicks);
        PlayerPrefsSafe.SetInt("AdsClic", clicks);
        StartRoutine(ADSEnumerator());
    }

    public IEnumerator CoroutineCountRewarSekund()
    {
        Button_Reward_Ads.interactable = false;
        while (true)
        {
            yield return CoolDownTick;
            Counter_Reward_Sekunda.SetInt(Counter.Int(Counter_Reward_Sekunda) - 1);
            int left = Counter.Int(Count_Rewar_Sekund) - 1;
            Count_Rewar_Sekund.SetInt(left);
            if (left <= 0)
            {
                // Putting 60 back readies the count for the next reward and takes it out of
                // Update's branch for 0 and below, so the allowance alone governs the button
                // again.
                Count_Rewar_Sekund.SetInt(CoolDownAtRest);
                ShowReady();
                yield break;
            }
        }
    }

    /// <summary>Reports the advert counters; the reply's element 1 is the account's lives.</summary>
    public IEnumerator ADSEnumerator()
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new(FormFields.UserEmail, Scene.Settings.GetString("UserEmail")),
            new(FormFields.UserPassword, _credentials.Get("UserPassword")),
            new(FormFields.UserLives, Game_Counter_Life.text),
            new(FormFields.AdvertClicks, Ads_Clic.text),
            new(FormFields.AdvertViews, Ads.text),
        };
        using var request = RequestFrame.Post(_poster, Scene.Settings, rootURL, Endpoints.Ads, form);
        yield return request;

        // Both failures leave the locally added life in the label. A transport failure shows its
        // own description, a refusal shows the server's text.
        switch (RequestFrame.Judge(request))
        {
            case ReplyKind.TransportFailure:
                ShowError(RequestFrame.TransportError(request));
                yield break;
            case ReplyKind.Refusal:
                ShowError(request.Text);
                yield break;
        }
        if (!Reply.TryGetLives(request.Text, out var livesText))
        {
            Scene.Log.Error(Endpoints.Ads + ": the reply has no lives part: " + RequestFrame.ForDisplay(request.Text));
            yield break;
        }
        userLifesgame = livesText;
        if (!RequestFrame.TryNumber(userLifesgame, out float lives))
        {
            Scene.Log.Error($"{Endpoints.Ads}: the lives part '{RequestFrame.ForDisplay(userLifesgame)}' is not a number");
            yield break;
        }
        // The server's number replaces the local one: with 6 in the label and 5 in the reply, the
        // label ends at 5.
        Game_Counter_Life.SetFloat(lives);
        Panel_Error.SetActive(false);
    }

    void ShowError(string text)
    {
        errorMessage = text;
        RequestFrame.ErrorReport(Panel_Error, Text_Error, errorMessage);
    }

    /// <summary>The allowance from the store when it holds a valid value, else the label's own.</summary>
    void RefreshAllowance()
    {
        int a = ReplaceWithStored(Counter_Limit_Ads, "CounterLimitAds");
        Button_Reward_Ads.interactable = a > 0;
    }

    /// <summary>The label's number, replaced (in the label too) by the stored one when that is valid.</summary>
    static int ReplaceWithStored(Text label, string key)
    {
        int value = Counter.Int(label);
        // Without a stored key the label is not rewritten. With one, the label's own number is
        // passed as the fallback value.
        if (!PlayerPrefsSafe.HasKey(key)) return value;
        value = PlayerPrefsSafe.GetInt(key, value);
        label.SetInt(value);
        return value;
    }

    void ShowCoolingDown()
    {
        Button_Reward_Ads.interactable = false;
        Image_Limit_Ads.SetActive(false);
        Image_Reward_Sekunda.SetActive(true);
        Image_No_Ads.SetActive(false);
    }

    void ShowReady()
    {
        Button_Reward_Ads.interactable = AdvertReady;
        Image_Limit_Ads.SetActive(true);
        Image_Reward_Sekunda.SetActive(false);
        Image_No_Ads.SetActive(false);
    }
}
