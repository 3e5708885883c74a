using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>Each field a player types stops at the length the game server takes, so a typed text is never refused for it.</summary>
public class FieldLimitTests
{
    [Theory]
    [InlineData("InputField_User_Country", 64)]
    [InlineData("InputField_User_Email", 254)]
    [InlineData("InputField_User_Password", 128)]
    [InlineData("InputField_Login_User_Email", 254)]
    [InlineData("InputField_Login_User_Password", 128)]
    [InlineData("InputField_PromoCode_Drugoy_Igrok", 32)]
    [InlineData("InputField_PromoCode_Drugoy_Igrok_2", 32)]
    [InlineData("InputField_Email_GetMoney", 254)]
    [InlineData("InputField_Password_GetMoney", 128)]
    public void Typing_stops_at_the_servers_limit(string name, int limit)
    {
        var field = GameHarness.Build(onGameScreen: false).RunFrames(1).Component<InputField>(name);
        field.Type(new string('a', limit - 1));
        field.Type("bcd");
        Assert.Equal(limit, field.text.Length);
        Assert.EndsWith("ab", field.text);
    }
}
