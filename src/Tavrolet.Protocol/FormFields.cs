namespace Tavrolet.Protocol;

/// <summary>The form field names of the requests; every value is sent as text.</summary>
public static class FormFields
{
    public const string UserCountry = "usercountry";
    public const string UserEmail = "useremail";
    public const string UserPassword = "userpassword";
    public const string UserDeviceId = "userdeviceimei";
    /// <summary>The sender's own promo code.</summary>
    public const string UserPromoCode = "userpromocod";
    /// <summary>The promo code of another player, entered by the sender.</summary>
    public const string OtherPlayerPromoCode = "promocoddrugogoigroka";
    public const string UserLevel = "userlevelgame";
    public const string UserLives = "userlifesgame";
    public const string UserPipes = "usercountertruba";
    public const string UserPipeTarget = "usercountertrubalevel";
    public const string UserSpawnTimerTotal = "usertotalcountertruba";
    public const string AdvertClicks = "adsclic";
    public const string AdvertViews = "ads";
}
