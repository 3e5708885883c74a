using Tavrolet.Engine;

namespace Tavrolet.Game.Tests;

/// <summary>The paused field stays in sight: a veil and a title over it, controls beside the bird's flight.</summary>
public class PauseViewTests
{
    /// <summary>The horizontal band the bird's sprite flies in.</summary>
    static (float Left, float Right) BirdBand(GameHarness game)
    {
        // Position is taken as the centre, so each edge lies half the width away: a bird 40 wide
        // at x -100 would give -120 to -80.
        var bird = game.Find("Bird");
        return (bird.Position.X - bird.Size.X / 2, bird.Position.X + bird.Size.X / 2);
    }

    [Theory]
    [InlineData("EN", "Paused")]
    [InlineData("UA", "Пауза")]
    [InlineData("RU", "Пауза")]
    public void A_paused_game_shows_the_field_under_a_veil_with_a_title(string language, string title)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("Lang", language);
        // The field plays for 1.5 s first, so the pause interrupts a game in progress.
        var game = GameHarness.OnGameScreen(settings).StartPlaying().RunFor(1.5).Click("Button_Pause");

        Assert.True(game.IsShown("Pause_Veil"));
        Assert.Equal(title, game.Label("Pause_Title"));
        Assert.True(game.IsShown("Bird") && game.IsShown("Canvas_Truba"));
        Assert.True(game.Component<Image>("Pause_Veil").color.a < 0.5f, "the veil must let the field show through");

        game.Click("Button_Play");
        Assert.False(game.IsShown("Pause_Veil"));
        // The veil goes at the click, but play returns only after the countdown; 1.3 s is long
        // enough for it to end with the clock back at 1.
        game.RunFor(1.3);
        Assert.False(game.IsShown("Pause_Veil"));
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Resume_and_menu_buttons_and_the_countdown_digits_stay_behind_the_bird_clear_of_the_pipes_ahead()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().Click("Button_Pause");
        var (left, _) = BirdBand(game);
        // Pipes come from the right: everything right of the bird's tail is what the player flies into next.
        foreach (var name in new[] { "Button_Play", "Button_Menu", "Pause_Title" })
        {
            var o = game.Find(name);
            float l = o.Position.X - o.Size.X / 2, r = o.Position.X + o.Size.X / 2;
            Assert.True(r < left, $"{name} spans x {l}..{r}, over the bird or the field ahead of it (the bird's tail is at {left})");
            Assert.True(l >= -360, $"{name} spans x {l}..{r}, off the canvas");
        }

        game.Click("Button_Play");
        var countdown = game.Component<Text>("Counter_Play");
        Assert.Equal(0f, countdown.gameObject.Position.X);
        Assert.Equal(TextAlign.Left, countdown.alignment);
        // A digit is at most 0.7 of the font size wide: the digits end left of that.
        float boxLeft = countdown.gameObject.Position.X - countdown.Size.X / 2;
        float digitsRight = boxLeft + 0.7f * countdown.fontSize;
        Assert.True(digitsRight < left, $"the countdown digits end at x {digitsRight}, over the bird (its tail at {left})");
        Assert.True(boxLeft >= -360, "the countdown digits start off the canvas");
    }

    [Fact]
    public void Escape_pauses_resumes_and_closes_the_menu()
    {
        var game = GameHarness.OnGameScreen().StartPlaying().PressEscape();
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.IsShown("Button_Play"));

        // Esc again resumes as the resume button does: the countdown, then play.
        game.PressEscape();
        Assert.False(game.IsShown("Button_Play"));
        Assert.Equal("3", game.Label("Counter_Play"));
        game.RunFor(1.3);
        Assert.Equal(1f, game.TimeScale);
        Assert.True(game.IsShown("Button_Pause"));

        // Three steps: Escape pauses, the button opens the menu, and the second Escape closes only
        // the menu, leaving the game paused under its veil.
        game.PressEscape().Click("Button_Menu").PressEscape();
        Assert.False(game.IsShown("Panel_Menu"));
        Assert.True(game.IsShown("Button_Play") && game.IsShown("Pause_Veil"));
    }
}
