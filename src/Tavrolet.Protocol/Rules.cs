namespace Tavrolet.Protocol;

/// <summary>The rule numbers the game and the server must agree on.</summary>
public static class Rules
{
    public const int LevelCount = 10;

    /// <summary>Level n's pipe target is this times n.</summary>
    public const int PipesPerLevel = 200;

    /// <summary>Rewarded adverts that grant a life, per level.</summary>
    public const int AdvertAllowance = 20;

    public static int TargetOf(int level) => PipesPerLevel * level;
}
