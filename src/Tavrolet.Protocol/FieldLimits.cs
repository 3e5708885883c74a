namespace Tavrolet.Protocol;

/// <summary>
/// The most characters the game server takes in each field a player types; the game's fields stop
/// there, so a typed text is never refused for its length.
/// </summary>
public static class FieldLimits
{
    public const int Email = 254;
    public const int Password = 128;
    public const int Country = 64;
    public const int PromoCode = 32;
}
