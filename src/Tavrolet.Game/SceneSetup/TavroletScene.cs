using Tavrolet.Engine;
using Tavrolet.Game.Localization;

namespace Tavrolet.Game.SceneSetup;

/// <summary>Builds the game's one scene: every screen, then the wiring between them.</summary>
public static class TavroletScene
{
    public static void Build(Scene scene)
    {
        // The game's components call PlayerPrefsSafe without a store at hand.
        PlayerPrefsSafe.Store = scene.Settings;

        var strings = StringTable.Load(Path.Combine(scene.Services.Assets.Root, "i18n", "strings.tsv"));
        var ui = new Ui(scene, strings);

        var camera = scene.Create("Main Camera");
        camera.AddComponent<Camera>();

        // The game screen goes first: it also makes the empty screen roots the other screens fill.
        var game = GameScreen.Build(ui);

        game.Wire();
    }
}
