/*
 * Drives the headless game from its boot screen to the account screen and checks what each
 * start-up path shows, stores and sends. Each test puts values into the settings first, then
 * builds the game and runs its first frame, because the boot screen chooses its state from what is
 * stored. Time moves only through RunFor and Frames, so pauses are tested just before and just at
 * their end. Requests collect in the scripted poster, and the test answers them with Reply or
 * Fail; the game shows the result after a further frame.
 */
using Tavrolet.Testing.Online;
using Tavrolet.Engine;
using static Tavrolet.Testing.Online.ScriptedPoster;

namespace Tavrolet.Account.Tests;

/// <summary>The boot screen's three states and the start-up login with its two pauses.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so requests and settings from one
    /// test don't reach another.
    /// </summary>
    readonly ScriptedPoster _poster = new();
    readonly MemorySettingsStore _settings = new();

    /// <summary>
    /// Runs one frame because On only builds the scene. Settings that should affect the boot screen
    /// must be stored before this call.
    /// </summary>
    AccountGame Boot() => AccountGame.On(_poster, _settings).Frames(1);

    bool On(AccountGame game, string name) => game.Harness.Find(name).activeSelf;

    [Fact]
    public void The_first_start_offers_the_languages_and_waits()
    {
        var game = Boot();
        Assert.True(game.IsShown("Panel_Language_2"));
        Assert.True(game.IsShown("Text_Tavrolet_1"));
        Assert.False(game.IsShown("Blok_Button_Play"));
        Assert.False(game.IsShown("Text_Tavrolet_2"));
        // Five seconds is longer than the three-second countdown, so still being on the loading
        // scene shows that none was started.
        game.Harness.RunFor(5);
        Assert.True(game.IsShown("Scene_Loading"));

        game.Click("Button_UA");
        Assert.Equal("UA", _settings.GetString("Lang"));
        Assert.Equal(1, _settings.GetInt("GameSounds"));
        Assert.True(game.IsShown("Panel_Login_Register"));
        Assert.False(game.IsShown("Scene_Loading"));
        Assert.False(game.Harness.Audio.Paused);
    }

    [Fact]
    public void A_stored_language_counts_down_in_real_seconds_then_opens_the_game_loading_screen()
    {
        _settings.SetString("Lang", "RU");
        // With this flag at 1 the boot screen leads to the game loading screen. Without it, as in
        // the test that stores only a language, ButtonPlay opens the login/register choice.
        _settings.SetInt("CountRegisterOK", 1);
        var game = Boot();
        Assert.False(game.IsShown("Panel_Language_2"));
        Assert.True(game.IsShown("Text_Tavrolet_2"));

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Checks both sides of each tick: in the first turn the label still reads 3 at 0.99 s
            // and reads 2 at 1.00 s. The third turn ends on 0 at 3.00 s, and the next scene must
            // be open at that same moment.
            game.Harness.RunFor(0.99);
            Assert.Equal($"{3 - i}", game.Label("Counter_Perehod"));
            game.Harness.RunFor(0.01);
            seen.Add(game.Label("Counter_Perehod"));
        }
        Assert.Equal(["2", "1", "0"], seen);
        Assert.True(game.IsShown("Scene_LoadingGame"));
        Assert.False(game.Harness.Find("Scene_Loading").activeSelf);
    }

    [Theory]
    [InlineData("None")]
    [InlineData("ru")]
    public void Another_stored_text_switches_nothing_and_starts_no_countdown(string lang)
    {
        // The match is exact and case-sensitive: "RU" starts the countdown, but "ru" leaves the
        // counter at 3. Play still works from here, and the unknown text stays stored as it was.
        _settings.SetString("Lang", lang);
        var game = Boot();
        game.Harness.RunFor(5);
        Assert.True(game.IsShown("Scene_Loading"));
        Assert.True(game.IsShown("Blok_Button_Play"));
        Assert.Equal("3", game.Label("Counter_Perehod"));

        game.Click("ButtonPlay");
        Assert.True(game.IsShown("Panel_Login_Register"));
        Assert.Equal(lang, _settings.GetString("Lang"));
    }

    /// <summary>
    /// Brings a registered player to the game loading screen. Pressing Play skips the countdown, so
    /// callers start with no time run beyond the frames needed to get there.
    /// </summary>
    AccountGame OnGameLoadingScreen()
    {
        _settings.SetString("Lang", "EN");
        _settings.SetInt("CountRegisterOK", 1);
        _settings.SetString("UserEmail", "ace@example.org");
        var game = AccountGame.On(_poster, _settings);
        // The e-mail comes from the settings but the password from the credential store. It is set
        // before the first frame, so the game never runs without it.
        game.Credentials.Set("UserPassword", "ace-pass");
        game.Frames(1).Click("ButtonPlay");
        Assert.True(game.IsShown("Scene_LoadingGame"));
        return game;
    }

    [Fact]
    public void The_load_button_logs_the_stored_account_in_after_one_second_and_opens_the_account_screen_two_seconds_after_the_reply()
    {
        var game = OnGameLoadingScreen().Click("Button_Loading_Game");
        Assert.True(game.IsShown("Blok_Loading"));
        // The button is locked while the login is pending, so a second press can't start another
        // one.
        Assert.False(game.Server.Button_Loading_Game.interactable);

        // The request leaves one second after the click: nothing is sent at 0.98 s, and exactly
        // one login at 1.00 s.
        game.Harness.RunFor(0.98);
        Assert.Empty(_poster.Sent);
        game.Harness.RunFor(0.02);
        var login = Assert.Single(_poster.Sent);
        Assert.EndsWith("/login.php", login.Url.AbsolutePath);
        Assert.Equal(("ace@example.org", "ace-pass"), (FieldOf(login, "useremail"), FieldOf(login, "userpassword")));
        Assert.Equal("0", game.Label("CounterLoading"));

        Reply(login, Record(email: "ace@example.org", password: "ace-pass", level: "4", lives: "2", target: "800"));
        // One frame applies the reply, so the level is already up to date while the old screen
        // stays. The two-second pause runs from here: still closed at 1.98 s, open at 2.00 s.
        game.Frames(1);
        Assert.Equal("4", game.Label("Counter_Level"));
        game.Harness.RunFor(1.98);
        Assert.False(game.IsShown("Scene_Progress"));
        game.Harness.RunFor(0.02);
        Assert.True(game.IsShown("Scene_Progress"));
        Assert.False(game.Harness.Find("Scene_LoadingGame").activeSelf);
        Assert.False(game.Harness.Find("Blok_Loading").activeSelf);
        Assert.Equal("0", game.Label("CounterLoading"));
        Assert.InRange(int.Parse(game.Label("Counter_Is_1")), 49, 59);
    }

    [Fact]
    public void A_refused_start_up_login_opens_the_login_register_choice_without_a_message()
    {
        var game = OnGameLoadingScreen().Click("Button_Loading_Game");
        game.Harness.RunFor(1);
        // The server answers, but with text that is not a record. This takes effect on the next
        // frame, without the two-second pause of a successful login, and leaves the stored flag
        // and e-mail in place.
        Reply(_poster.Last, "Wrong e-mail or password");
        game.Frames(1);
        Assert.True(game.IsShown("Panel_Login_Register"));
        Assert.False(game.Harness.Find("Panel_Error").activeSelf);
        Assert.Equal("", game.Label("Text_Error"));
        Assert.Equal(1, _settings.GetInt("CountRegisterOK"));
        Assert.Equal("ace@example.org", _settings.GetString("UserEmail"));
    }

    [Fact]
    public void Without_a_connection_the_start_up_login_shows_the_notice_and_the_load_button_retries()
    {
        var game = OnGameLoadingScreen().Click("Button_Loading_Game");
        game.Harness.RunFor(1);
        // Fail stands for a request that got no answer, unlike a refusal. The player therefore
        // stays on this screen with the button usable again, instead of being sent to the
        // login/register choice.
        Fail(_poster.Last, "Cannot connect to the game server");
        game.Frames(1);
        Assert.True(game.IsShown("Text_No_Internet"));
        Assert.True(game.Harness.IsClickable("Button_Loading_Game"));
        Assert.Equal("ace@example.org", _settings.GetString("UserEmail"));

        // A retry goes through the same one-second pause, so the second login is counted only
        // after it.
        game.Click("Button_Loading_Game").Harness.RunFor(1);
        Assert.Equal(2, _poster.To("login.php").Count());
        Reply(_poster.Last, Record());
        game.Frames(1).Harness.RunFor(2);
        Assert.True(game.IsShown("Scene_Progress"));
        Assert.False(game.Harness.Find("Text_No_Internet").activeSelf);
    }

    [Fact]
    public void Without_a_known_account_the_load_button_opens_the_login_register_choice()
    {
        _settings.SetString("Lang", "EN");
        var game = AccountGame.On(_poster, _settings).Frames(1);
        // No registration flag is stored, so Play opens the login/register choice; closing that
        // panel is the way to the loading screen without an account.
        game.Click("ButtonPlay").Click("Button_Close_Login_Register");
        Assert.True(game.IsShown("Scene_LoadingGame"));
        game.Click("Button_Loading_Game");
        Assert.True(game.IsShown("Panel_Login_Register"));
        Assert.True(game.Server.Button_Loading_Game.interactable);
        // Two seconds outlast the pause before a login, so a request that was merely delayed would
        // show up here.
        game.Harness.RunFor(2);
        Assert.Empty(_poster.Sent);
    }

    [Fact]
    public void The_account_panel_refreshes_from_the_server_and_shows_the_password_masked()
    {
        var game = OnGameLoadingScreen().Click("Button_Loading_Game");
        game.Harness.RunFor(1);
        Reply(_poster.Last, Record(email: "ace@example.org", promo: "ACE777", password: "ace-pass"));
        game.Frames(1).Harness.RunFor(2);

        game.Click("Button_Kabinet");
        Assert.True(game.IsShown("Panel_Kabinet"));
        Assert.Equal("ace@example.org", game.Label("Kabinet_Email"));
        // Two checks are needed, since an empty label would also not contain the password.
        Assert.DoesNotContain("ace-pass", game.Label("Kabinet_Password"));
        Assert.NotEmpty(game.Label("Kabinet_Password"));
        var update = _poster.Last;
        Assert.EndsWith("/update.php", update.Url.AbsolutePath);
        // The lives and bonus differ from the login record, so the labels below can only come from
        // this second reply.
        Reply(update, Record(email: "ace@example.org", promo: "ACE777", password: "ace-pass", lives: "9", bonusNow: "3"));
        // Applied after this frame's update; the next frame copies the lives into the panel.
        game.Frames(2);
        Assert.True(game.IsShown("Panel_Kabinet"));
        Assert.Equal("9", game.Label("Kabinet_Real_Game_Lifes"));
        Assert.Equal("3", game.Label("Kabinet_Avail_Bonus_Lifes"));
    }

    [Fact]
    public void The_loading_screen_shows_the_builds_version_in_its_corner_on_every_start()
    {
        // Climbs from the test output folder to the first folder that holds the build properties.
        // The expected version is thus read from the build itself and needs no edit here when it
        // changes.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Directory.Build.props"))) root = root.Parent!;
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(root.FullName, "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        Assert.Matches(@"^\d+\.\d+\.\d+", version);

        // Null stands for a first start and "EN" for a start with a stored language; the label
        // must show in both. Settings and poster are new in each turn, so the first start leaves
        // nothing for the second.
        foreach (var lang in new string?[] { null, "EN" })
        {
            var settings = new MemorySettingsStore();
            if (lang != null) settings.SetString("Lang", lang);
            var game = AccountGame.On(new ScriptedPoster(), settings).Frames(1);
            Assert.True(game.IsShown("Loading_Version"));
            Assert.Equal("v" + version, game.Label("Loading_Version"));
        }
    }
}
