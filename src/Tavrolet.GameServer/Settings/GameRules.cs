namespace Tavrolet.GameServer.Settings;

/// <summary>The numbers behind the game's rules; section "Rules".</summary>
public sealed class GameRules
{
    public const string Section = "Rules";

    public int LevelCount { get; set; } = Tavrolet.Protocol.Rules.LevelCount;
    /// <summary>Level n's pipe target is this times n.</summary>
    public int PipesPerLevelStep { get; set; } = Tavrolet.Protocol.Rules.PipesPerLevel;
    public int StartLives { get; set; } = 5;
    /// <summary>Lives a game over restarts the level with.</summary>
    public int GameOverLives { get; set; } = 5;
    public int AccountsPerDevice { get; set; } = 3;
    public int PromoCodeLength { get; set; } = 8;
    public int PromoCodeLives { get; set; } = 10;
    public int PromoOwnerBonusLives { get; set; } = 5;
    /// <summary>The most bonus lives one owner earns from installs of the code, over all time.</summary>
    public int PromoOwnerMaxBonusLives { get; set; } = 100;
    public double MaxPipesPerSecond { get; set; } = 2;
    public int PipesMargin { get; set; } = 50;
    /// <summary>Seconds after a new game during which a save that does not fit it is taken for one sent before it, and dropped.</summary>
    public int NewGameGraceSeconds { get; set; } = 10;
    /// <summary>
    /// Seconds after lives are granted from outside play (bonus lives, a friend's code) during which a
    /// lives label that does not show them is taken for one sent before them, and the grant is kept.
    /// </summary>
    public int GrantGraceSeconds { get; set; } = 30;
    /// <summary>
    /// The least time between two credited advert rewards: the game's cool-down after a reward is
    /// 60 ticks of 0.9 s, and the next advert plays after it.
    /// </summary>
    public double SecondsPerRewardedView { get; set; } = 54;
    /// <summary>Rewards that may be credited at once after a pause, for reports that failed and arrive together.</summary>
    public int RewardedViewsAtOnce { get; set; } = 2;
    /// <summary>How far behind the stored advert totals a report may be and still count as late rather than a device counting from zero.</summary>
    public int LateAdvertReportSteps { get; set; } = 2;
    public int RewardedViewsPerLevel { get; set; } = Tavrolet.Protocol.Rules.AdvertAllowance;

    public int TargetOf(int level) => PipesPerLevelStep * level;

    /// <summary>Pipes passed since the start of level 1, each completed level counted as its target.</summary>
    public long ProgressOf(int level, int pipes) =>
        (long)PipesPerLevelStep * (level - 1) * level / 2 + pipes;
}
