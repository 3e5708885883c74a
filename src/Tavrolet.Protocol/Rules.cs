namespace Tavrolet.Protocol;

/// <summary>The rule numbers the game and the server must agree on.</summary>
public static class Rules
{
    public const int LevelCount = 10;

    /// <summary>Level n's pipe target is this times n.</summary>
    public const int PipesPerLevel = 200;

    /// <summary>Rewarded adverts that grant a life, per level.</summary>
    public const int AdvertAllowance = 20;

    /// <summary>
    /// A hack flag at or above this shuts the game for the player. The server raises the flag one step
    /// per implausible save, so an honest player's rare odd save (a lost reply, a clock jump) stays below.
    /// </summary>
    public const float HackFlagShutsGame = 5;

    public static bool ShutsGame(float hackFlag) => hackFlag >= HackFlagShutsGame;

    public static int TargetOf(int level) => PipesPerLevel * level;
}
