using System.Globalization;
using System.Text;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;

namespace Tavrolet.RenderBench;

/// <summary>
/// The scripted way into play, as a player takes it on a first start: language, registration with the
/// embedded server, no promo code, the first level, start. Clicks go to the buttons' places in the real
/// scene (built headless with the program's own assets). The game clock takes fixed steps of 1/240 s, so
/// the frame numbers are game time; the waits after requests leave the server seconds to answer. A new
/// player's lives may run out in play, and play goes on: the game is over only on the account screen.
/// </summary>
public static class StartScript
{
    /// <summary>The first frame of steady play: pipes on the field, the resume countdown long over.</summary>
    public const int PlayingFrom = 4800;

    public static string Write(string folder, string programFolder, string playingShot)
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
        Line(PlayingFrom, "shot " + playingShot);
        var path = Path.Combine(folder, "start.script");
        File.WriteAllText(path, steps.ToString());
        return path;
    }

    static HeadlessHost Layout(string programFolder)
    {
        var services = new EngineServices
        {
            Assets = new AssetLibrary(Path.Combine(programFolder, "assets")),
            Log = new MemoryLog(),
            TimeSource = new ManualTimeSource(),
        };
        services.With(new GameSettings());
        return new HeadlessHost(services, TavroletScene.Build).Load();
    }
}
