using System.Numerics;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.EndToEnd.Tests.Support;

/// <summary>
/// Where the game's objects sit on the canvas, read from the real scene built headless, so a window
/// test clicks a button by its name rather than by a remembered position. The scene is as on a first
/// start (empty settings), built once with the game program's own assets.
/// </summary>
public static class SceneLayout
{
    static readonly Lazy<HeadlessHost> FirstStart = new(() =>
    {
        var assets = new AssetLibrary(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(GameProcess.ProgramPath))!, "assets"));
        var services = new EngineServices { Assets = assets, Log = new MemoryLog(), TimeSource = new ManualTimeSource() };
        services.With(new GameSettings());
        return new HeadlessHost(services, s => TavroletScene.Build(s)).Load();
    });

    /// <summary>An object a first start shows.</summary>
    public static Vector2 PositionOf(string objectName)
    {
        var host = FirstStart.Value;
        if (host.Scene.Find(objectName) == null)
            throw new InvalidOperationException($"the scene shows no object '{objectName}' on a first start");
        return host.PositionOf(objectName);
    }

    /// <summary>Where an object sits whether or not a first start shows it (screens shown later, HUD buttons).</summary>
    public static Vector2 PositionOfAny(string objectName) => FirstStart.Value.PositionOf(objectName);
}
