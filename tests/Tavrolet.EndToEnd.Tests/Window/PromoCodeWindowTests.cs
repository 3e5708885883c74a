using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Tavrolet.EndToEnd.Tests.Support;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.SceneSetup;
using Tavrolet.GameServer.Hosting;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.EndToEnd.Tests.Window;

/// <summary>
/// A new player in the real window, on the embedded server, registers and enters a friend's promo code
/// with the real mouse and keyboard; the lives grow by the server's grant.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PromoCodeWindowTests(DisplayFixture fixture)
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(30);
    const int GrantedLives = 10;

    [SkippableFact]
    public void A_friends_code_entered_in_the_window_adds_the_lives_and_counts_for_the_friend()
    {
        fixture.Display.RequireDisplay();
        XdoTool.RequireInstalled();
        var shot = Path.Combine(GameProcess.ArtifactsFolder, "promo-code-accepted.png");
        File.Delete(shot);
        var dump = Path.Combine(GameProcess.ArtifactsFolder, "promo-code-labels.tsv");
        File.Delete(dump);
        // The test ends the run itself: a run of fixed length could end before a busy machine has got through the steps.
        using var game = new GameProcess(fixture.Display, "--dump-labels", dump);
        var window = new GameWindow(fixture.Display, game);
        Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);

        // The friend registers from another device on the same embedded server.
        var friend = new EmbeddedServerClient(game);
        var friendCode = friend.Register();

        window.Click("Button_EN");
        window.Click("Button_Registration_Open");
        window.Fill("InputField_User_Country", "Ukraine");
        window.Fill("InputField_User_Email", $"w{Guid.NewGuid().ToString("N")[..8]}@example.org");
        window.Fill("InputField_User_Password", "window-pass");
        window.Click("Button_Registration");
        var registered = window.WaitForRegistration(value => value.Length > 0);
        int livesBefore = int.Parse(Setting(registered, "CounterLife"));

        window.Fill("InputField_PromoCode_Drugoy_Igrok", friendCode);
        window.Click("Button_Activation_Promocod");
        window.WaitForSetting("CounterPromocodDrugogoIgroka", value => value == "1");
        // The lives come with the record's second write, just after the code's mark.
        var accepted = window.WaitForSetting("CounterLife", value => value != livesBefore.ToString());
        Assert.Equal((livesBefore + GrantedLives).ToString(), Setting(accepted, "CounterLife"));
        Assert.Equal("1", friend.Login()[8]);

        // On to the account panel, which shows the lives, for the picture at the end of the run.
        window.Click("Button_Start_Game_Progress");
        window.Click("Button_Kabinet");
        window.WaitUntilShown("Kabinet_Email");
        window.Shot(shot);
        window.Quit();
    }

    static string Setting(JsonElement settings, string key) => settings.GetProperty(key).GetString()!;

    /// <summary>The embedded server of the running game, reached as another device would, pinned to its own certificate.</summary>
    sealed class EmbeddedServerClient
    {
        readonly HttpClientFormPoster _poster;
        readonly Uri _root;
        readonly string _email = $"friend-{Guid.NewGuid():N}@example.org";
        const string Password = "friend-pass";

        public EmbeddedServerClient(GameProcess game)
        {
            Assert.True(game.WaitForOutput("server: embedded game server at ", StartTimeout), "no embedded server:\n" + game.Output);
            var line = game.Output.Split('\n').First(l => l.Contains("server: embedded game server at ", StringComparison.Ordinal));
            var address = line[(line.IndexOf(" at ", StringComparison.Ordinal) + 4)..].Split(' ')[0];
            _root = new Uri(new Uri(address), "Tavrolet/DatBas/");
            var certificate = X509CertificateLoader.LoadPkcs12FromFile(
                Path.Combine(game.Home, "data", "Tavrolet", "server", ServerCertificate.SelfSignedFileName), password: null);
            _poster = new HttpClientFormPoster(ServerCertificate.Sha256Fingerprint(certificate));
        }

        /// <summary>Registers the friend and returns the friend's promo code.</summary>
        public string Register()
        {
            var r = Post("register.php", ("usercountry", "Ukraine"), ("useremail", _email), ("userpassword", Password),
                ("userdeviceimei", "friend-device-" + Guid.NewGuid().ToString("N")));
            Assert.True(r[0] == "Success", string.Join('|', r));
            return r[2];
        }

        public string[] Login() => Post("login.php", ("useremail", _email), ("userpassword", Password));

        string[] Post(string endpoint, params (string Name, string Value)[] fields)
        {
            using var request = _poster.Post(new Uri(_root, endpoint), fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList());
            var watch = Stopwatch.StartNew();
            while (!request.isDone && watch.Elapsed < ReplyTimeout) Thread.Sleep(10);
            Assert.True(request.Result == RequestResult.Success, $"{endpoint}: {request.Error}");
            return request.Text.Split('|');
        }
    }
}
