using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using System.Text;

namespace Tavrolet.RenderBench;

/// <summary>
/// The scripted way into play, as a player takes it on a first start: language, registration with the
/// embedded server, no promo code, the first level, start. Clicks go to the buttons' places in the real
/// scene (built headless with the program's own assets). The game clock takes fixed steps of 1/240 s, so
/// the frame numbers are game time; the waits after requests leave the server seconds to answer. A new
/// player's lives may run out in play (a build without the autopilot does not tap), and play goes on:
/// the game is over only on the account screen.
/// The places are read from each program's own scene, so builds of other days are driven alike.
/// </summary>
public static class StartScript
{
    /// <summary>The first frame of steady play: pipes on the field, the resume countdown long over.</summary>
    public const int PlayingFrom = 4800;

    /// <summary>
    /// The script into play, then <paramref name="after"/>: on each frame a click on the named button
    /// (<c>Button</c> set) or a picture (<c>Shot</c> set).
    /// </summary>
    public static string Write(string folder, string programFolder, IReadOnlyList<(int Frame, string? Button, string? Shot)> after)
    {
        var layout = Layout(programFolder);
        var email = $"bench-{Guid.NewGuid():N}@example.org";
        var steps = new StringBuilder();
        void Line(int frame, string action) => steps.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        void Click(int frame, string name)
        {
            var p = layout.PositionOf(name);
            Line(frame, string.Create(CultureInfo.InvariantCulture, $"click {p.X} {p.Y}"));
        }

        Click(120, "Button_EN");
        Click(360, "Button_Registration_Open");
        Click(480, "InputField_User_Country");
        Line(500, "type Ukraine");
        Click(540, "InputField_User_Email");
        Line(560, "type " + email);
        Click(600, "InputField_User_Password");
        Line(620, "type bench-pass-2718");
        Click(720, "Button_Registration");
        Click(1920, "Button_Skip_Promocod");
        Click(2160, "Button_Activ_Level");
        Click(3120, "Button_Start_Game");
        foreach (var (frame, button, shot) in after)
        {
            if (button != null) Click(frame, button);
            if (shot != null) Line(frame, "shot " + shot);
        }
        var path = Path.Combine(folder, "start.script");
        File.WriteAllText(path, steps.ToString());
        return path;
    }

    /// <summary>
    /// The program's own scene, built headless from the program's own engine and game assemblies and assets,
    /// so an older build is clicked where its buttons are. The types are that build's, reached by name.
    /// </summary>
    static ProgramLayout Layout(string programFolder) => new(programFolder);

    sealed class ProgramLayout
    {
        readonly object _host;
        readonly MethodInfo _positionOf;

        public ProgramLayout(string folder)
        {
            var context = new AssemblyLoadContext("layout of " + folder, isCollectible: true);
            context.Resolving += (c, name) =>
            {
                var path = Path.Combine(folder, name.Name + ".dll");
                return File.Exists(path) ? c.LoadFromAssemblyPath(path) : null;
            };
            var engine = context.LoadFromAssemblyPath(Path.Combine(folder, "Tavrolet.Engine.dll"));
            var game = context.LoadFromAssemblyPath(Path.Combine(folder, "Tavrolet.Game.dll"));
            Type EngineType(string name) => engine.GetType("Tavrolet.Engine." + name, throwOnError: true)!;

            var services = Activator.CreateInstance(EngineType("EngineServices"))!;
            var servicesType = services.GetType();
            servicesType.GetProperty("Assets")!.SetValue(services, Activator.CreateInstance(EngineType("AssetLibrary"), Path.Combine(folder, "assets")));
            servicesType.GetProperty("Log")!.SetValue(services, Activator.CreateInstance(EngineType("MemoryLog")));
            servicesType.GetProperty("TimeSource")!.SetValue(services, Activator.CreateInstance(EngineType("ManualTimeSource")));
            var settings = Activator.CreateInstance(game.GetType("Tavrolet.Game.GameSettings", throwOnError: true)!)!;
            servicesType.GetMethods().Single(m => m.Name == "With" && m.IsGenericMethodDefinition)
                .MakeGenericMethod(settings.GetType()).Invoke(services, [settings]);

            var sceneType = EngineType("Scene");
            var build = game.GetType("Tavrolet.Game.SceneSetup.TavroletScene", throwOnError: true)!.GetMethod("Build", [sceneType])!;
            // Builds that hand back their screens and builds that do not alike: the result is dropped.
            var scene = System.Linq.Expressions.Expression.Parameter(sceneType);
            var builder = System.Linq.Expressions.Expression.Lambda(typeof(Action<>).MakeGenericType(sceneType),
                System.Linq.Expressions.Expression.Call(build, scene), scene).Compile();
            var hostType = EngineType("HeadlessHost");
            var host = hostType.GetConstructors().Single(c => c.GetParameters().Length == 3)
                .Invoke([services, builder, 0.01]);
            _host = hostType.GetMethod("Load")!.Invoke(host, null)!;
            _positionOf = hostType.GetMethod("PositionOf", [typeof(string)])!;
        }

        public System.Numerics.Vector2 PositionOf(string name) => (System.Numerics.Vector2)_positionOf.Invoke(_host, [name])!;
    }
}
