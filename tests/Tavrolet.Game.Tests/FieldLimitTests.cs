/*
 * Checks on the built scene that an input field cuts typed text at its character limit, and that a
 * hint label named after the field plus "_Limit" shows only while the field is full. Both tests
 * call Type on the component directly, so no click or keyboard focus is involved.
 */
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
        // One place is left free, so the next piece straddles the limit: with 254, 253 letters go
        // in and only the "b" of "bcd" fits. The ending "ab" proves that the piece is cut, not
        // refused whole, and that earlier text stays.
        field.Type(new string('a', limit - 1));
        field.Type("bcd");
        Assert.Equal(limit, field.text.Length);
        Assert.EndsWith("ab", field.text);
    }

    [Theory]
    [InlineData("InputField_User_Email", 254, "EN", "At most 254 characters")]
    [InlineData("InputField_Login_User_Email", 254, "RU", "Не более 254 символов")]
    [InlineData("InputField_User_Password", 128, "UA", "Не більше 128 символів")]
    public void A_full_field_says_how_many_characters_it_takes(string name, int limit, string language, string hint)
    {
        // The language is stored before the scene is built, so it is already there when the scene
        // loads.
        var settings = new MemorySettingsStore();
        settings.SetString("Lang", language);
        var game = GameHarness.Build(settings, onGameScreen: false).GoToScreen("Scene_LoginRegister").RunFrames(1);
        var field = game.Component<InputField>(name);
        // The form that holds the field is open.
        for (var o = field.gameObject; o != null; o = o.Parent) o.SetActive(true);
        field.Type(new string('a', limit - 1));
        // The label is read only after a frame has run, here and after each later edit.
        game.RunFrames(1);
        Assert.False(game.Find(name + "_Limit").activeSelf);

        field.Type("bcd");
        game.RunFrames(1);
        Assert.True(game.Find(name + "_Limit").activeSelf, "the field stops without saying so");
        Assert.Equal(hint, game.Label(name + "_Limit"));

        // One character fewer brings the text back to limit - 1, so the hint must go again.
        field.Backspace();
        game.RunFrames(1);
        Assert.False(game.Find(name + "_Limit").activeSelf);
    }
}
