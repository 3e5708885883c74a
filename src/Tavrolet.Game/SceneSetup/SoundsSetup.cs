using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The interface sounds: the click every button makes, and the jingles of game over and of the
/// victory displays. Each plays as a one-shot over whatever is playing; the global audio pause
/// (the sound switch) silences them all.
/// </summary>
public static class SoundsSetup
{
    /// <summary>
    /// The click player. Build it before any button, so every button made through <paramref name="ui"/>
    /// plays it; <paramref name="holder"/> is the object that carries it (the game screen's Sounds_Button).
    /// </summary>
    public static Sounds_Button BuildClick(Ui ui, GameObject holder)
    {
        var sounds = holder.AddComponent<Sounds_Button>();
        sounds.SoundsClick = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        sounds.Zvuk_Knopka = ui.Assets.Clip("sounds/click.wav");
        ui.OnAnyClick = sounds.Click_Button_Sounds;
        return sounds;
    }

    /// <summary>The game-over jingle on the game-over panel, the victory jingle on the level and game victory panels.</summary>
    public static void Wire(Ui ui, GameScreen game, Server account)
    {
        var gameOverPanel = game.Panel_Game_Over;
        var gameOver = gameOverPanel.AddComponent<Sounds_Game_Over>();
        gameOver.SoundsClick = Player(gameOverPanel);
        gameOver.GameOver = ui.Assets.Clip("sounds/game_over.wav");
        foreach (var panel in new[] { game.Panel_Victory_Level, account.Panel_Victory_Game })
        {
            var victory = panel.AddComponent<Sounds_Victory>();
            victory.SoundsClick = Player(panel);
            victory.Victory = ui.Assets.Clip("sounds/victory.wav");
        }
    }

    static AudioSource Player(GameObject o) => o.GetComponent<AudioSource>() ?? o.AddComponent<AudioSource>();
}
