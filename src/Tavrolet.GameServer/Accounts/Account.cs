namespace Tavrolet.GameServer.Accounts;

/// <summary>One stored account: credentials, progress, referral counters and advert bookkeeping.</summary>
public sealed class Account
{
    public long Id { get; set; }
    public string Email { get; set; } = "";
    /// <summary>The e-mail as compared: trimmed and lower-cased.</summary>
    public string EmailKey { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public string PromoCode { get; set; } = "";
    public string Country { get; set; } = "";
    public string DeviceId { get; set; } = "";
    public DateTimeOffset CreatedAt { get; set; }

    public int Level { get; set; }
    public int Lives { get; set; }
    public int Pipes { get; set; }
    public long SpawnTimerTotal { get; set; }
    /// <summary>Server time of the last accepted save (or of the start of the game); the speed rule counts from it.</summary>
    public DateTimeOffset LastSaveAt { get; set; }
    /// <summary>
    /// When the stored level began as the server saw it, so that its pipes take their time however
    /// many saves carry them; the epoch for a level stored before this was kept.
    /// </summary>
    public DateTimeOffset LevelStartedAt { get; set; } = DateTimeOffset.UnixEpoch;

    public int PromoInstalls { get; set; }
    public int BonusLivesTotal { get; set; }
    public int BonusLivesAvailable { get; set; }
    public bool EnteredPromoCode { get; set; }
    /// <summary>
    /// Lives granted from outside play lately (bonus lives, a friend's code) and when: a save already
    /// on its way carries a lives label from before them, and must not take them back.
    /// </summary>
    public int LivesGranted { get; set; }
    public DateTimeOffset LivesGrantedAt { get; set; } = DateTimeOffset.UnixEpoch;
    public int HackFlag { get; set; }

    /// <summary>The game's running advert totals as last reported.</summary>
    public int AdsTotal { get; set; }
    public int AdsClickTotal { get; set; }
    /// <summary>The level the two credit counts below belong to.</summary>
    public int AdsLevel { get; set; }
    public int AdsViewsCredited { get; set; }
    public int AdsClicksCredited { get; set; }
    /// <summary>Server time up to which the pace of advert rewards has been used; a reward takes its share of time from here.</summary>
    public DateTimeOffset AdsPaceAt { get; set; } = DateTimeOffset.UnixEpoch;

    /// <summary>Raised by every new game (account deletion), so one completion earns one prize claim.</summary>
    public int GameRound { get; set; }
    /// <summary>When the last new game was made; the epoch for an account that never made one.</summary>
    public DateTimeOffset RoundStartedAt { get; set; } = DateTimeOffset.UnixEpoch;

    /// <summary>A copy to change without touching this one; every field is a value or an immutable string.</summary>
    public Account Copy() => (Account)MemberwiseClone();

    /// <summary>Back to a new account's progress; credentials, promo code, referral counters and hack flag stay.</summary>
    public void RestartGame(int startLives, DateTimeOffset now)
    {
        Level = 1;
        Lives = startLives;
        Pipes = 0;
        SpawnTimerTotal = 0;
        LastSaveAt = now;
        LevelStartedAt = now;
        AdsTotal = 0;
        AdsClickTotal = 0;
        AdsLevel = 1;
        AdsViewsCredited = 0;
        AdsClicksCredited = 0;
    }
}
