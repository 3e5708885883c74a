using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>
/// Where the game's objects sit on the canvas, read from the real scene built headless, so a window
/// test clicks a button by its name rather than by a remembered position. The scene starts as on a first
/// start (empty settings), and only shown objects are found.
/// </summary>
public static class SceneLayout
{
    public static Vector2 PositionOf(string objectName)
    {
        var assets = new AssetLibrary(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(GameProcess.ProgramPath))!, "assets"));
        var services = new EngineServices { Assets = assets, Log = new MemoryLog(), TimeSource = new ManualTimeSource() };
        services.With(new GameSettings());
        var scene = new Scene(services) { Builder = TavroletScene.Build };
        scene.Load();
        var target = scene.Find(objectName) ?? throw new InvalidOperationException($"the scene shows no object '{objectName}' on a first start");
        var p = target.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where an object sits on the canvas whether or not a first start shows it (screens shown later, HUD buttons).</summary>
    public static Vector2 PositionOfAny(string objectName)
    {
        var target = FirstStartScene.Value.FindAny(objectName) ?? throw new InvalidOperationException($"the scene has no object '{objectName}'");
        var p = target.Position;
        return new Vector2(p.X, p.Y);
    }

    static readonly Lazy<Scene> FirstStartScene = new(() =>
    {
        var assets = new AssetLibrary(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(GameProcess.ProgramPath))!, "assets"));
        var services = new EngineServices { Assets = assets, Log = new MemoryLog(), TimeSource = new ManualTimeSource() };
        services.With(new GameSettings());
        var scene = new Scene(services) { Builder = TavroletScene.Build };
        scene.Load();
        return scene;
    });
}
