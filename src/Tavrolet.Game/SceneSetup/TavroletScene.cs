using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>Builds the game's one scene: every screen, wired together.</summary>
public static class TavroletScene
{
    public static void Build(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.AddComponent<Camera>();
    }
}
