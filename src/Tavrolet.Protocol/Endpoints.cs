namespace Tavrolet.Protocol;

/// <summary>The game server's endpoint file names, posted to under <see cref="Path"/>.</summary>
public static class Endpoints
{
    /// <summary>The directory every endpoint lives in; the client's base URL ends with it.</summary>
    public const string Path = "/Tavrolet/DatBas/";

    public const string Register = "register.php";
    public const string Login = "login.php";
    public const string InstallPromoCode = "installpromocod.php";
    public const string Update = "update.php";
    public const string SaveGame = "savegame.php";
    public const string GetBonusLives = "getbonuslifes.php";
    public const string GetMoney = "getmoney.php";
    public const string DeleteDataUser = "deletedatauser.php";
    public const string Ads = "ads.php";
}
