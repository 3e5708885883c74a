using System.Text.Json;
using Tavrolet.EndToEnd.Tests.Support;
using Tavrolet.EndToEnd.Tests.Window;
using Tavrolet.Game;
using Tavrolet.Testing;

namespace Tavrolet.EndToEnd.Tests.Release;

/// <summary>
/// The Linux download as a player gets it: unpacked into an empty folder and started with no .NET on
/// the machine's paths (the installed SDK and runtimes hidden when the test may, PATH without dotnet and
/// DOTNET_ROOT unset in any case), through a first start, registration, a level's start and a few taps, then the quit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnpackedLinuxGameTests(DisplayFixture fixture) : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    static readonly string[] DotnetFolders = ["/usr/share/dotnet", "/usr/lib/dotnet", "/usr/local/share/dotnet", "/opt/dotnet"];
    readonly string _root = Directory.CreateTempSubdirectory("tavrolet-release-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    string Unpack()
    {
        var archive = ReleaseArchives.PathOf("linux-x64");
        var target = Path.Combine(_root, "download");
        Directory.CreateDirectory(target);
        ReleaseArchives.Run("tar", "-xzf", archive, "-C", target);
        var folder = Path.Combine(target, $"Tavrolet-{GameVersion.Text}-linux-x64");
        Assert.True(File.Exists(Path.Combine(folder, "Tavrolet")), "the archive did not unpack to its named folder");
        return folder;
    }

    /// <summary>
    /// The program started with no .NET in reach: as root, in a mount namespace of its own where empty
    /// folders cover the machine's .NET installs; always with a PATH of one empty folder.
    /// </summary>
    GameProcess StartUnpacked(string folder, string home, params string[] arguments)
    {
        var program = Path.Combine(folder, "Tavrolet");
        var emptyPath = Directory.CreateDirectory(Path.Combine(_root, "empty-path")).FullName;
        void NoDotnet(IDictionary<string, string?> environment)
        {
            environment["PATH"] = emptyPath;
            foreach (var name in environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) environment.Remove(name);
        }
        if (CanHideInstalledDotnet())
        {
            var cover = string.Join(" ", DotnetFolders.Where(Directory.Exists).Select(d => $"/bin/mount -t tmpfs tmpfs {d} &&"));
            return GameProcess.Started(fixture.Display, home, "/usr/bin/unshare",
                ["--mount", "--propagation", "private", "/bin/sh", "-c", $"{cover} exec \"$0\" \"$@\"", program], NoDotnet, arguments);
        }
        return GameProcess.Started(fixture.Display, home, program, [], NoDotnet, arguments);
    }

    static bool CanHideInstalledDotnet()
    {
        if (!File.Exists("/usr/bin/unshare") || Environment.UserName != "root") return false;
        try
        {
            ReleaseArchives.Run("/usr/bin/unshare", "--mount", "--propagation", "private", "/bin/sh", "-c", "/bin/mount -t tmpfs tmpfs /mnt");
            return true;
        }
        catch (Xunit.Sdk.XunitException) { return false; }
    }

    [SkippableFact]
    public void The_unpacked_game_starts_without_dotnet_registers_plays_and_quits()
    {
        fixture.Display.RequireDisplay();
        XdoTool.RequireInstalled();
        var folder = Unpack();
        var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray();
        var shots = GameProcess.ArtifactsFolder;
        var home = Path.Combine(_root, "home");
        var dump = Path.Combine(_root, "labels.tsv");

        using (var game = StartUnpacked(folder, home, "--dump-labels", dump))
        {
            var window = new GameWindow(fixture.Display, game);
            Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);
            Assert.Contains($"Tavrolet {GameVersion.Text} on ", game.Output);
            // The embedded server starts beside the window, so it may come up after the first frame.
            Assert.True(game.WaitForOutput("embedded game server at https://127.0.0.1:", StartTimeout), "the embedded server never started:\n" + game.Output);
            window.Shot(Path.Combine(shots, "release-1-first-start.png"));

            window.RegisterNewAccount($"release-{Guid.NewGuid():N}@example.org", "release-pass");
            window.Shot(Path.Combine(shots, "release-2-registered.png"));
            window.Click("Button_Activ_Level");
            window.Click("Button_Start_Game");
            window.WaitUntilHidden("Button_Start_Game");
            window.Shot(Path.Combine(shots, "release-3-level-start.png"));
            for (int tap = 0; tap < 3; tap++)
            {
                XdoTool.ClickCanvasPoint(fixture.Display, 0, 300);
                Thread.Sleep(250);
            }
            window.Shot(Path.Combine(shots, "release-4-playing.png"));
            window.Quit();
            Assert.DoesNotContain("release-pass", game.Output);
        }

        var labels = LabelDumpFile.Load(dump);
        Assert.Equal("1", labels["Counter_Level"].Text);
        using (var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "config", "Tavrolet", "settings.json"))))
            Assert.Equal(1, settings.RootElement.GetProperty("CountRegisterOK").GetInt32());
        var log = File.ReadAllText(Path.Combine(home, "state", "Tavrolet", "tavrolet.log"));
        Assert.Contains($"Tavrolet {GameVersion.Text} on ", log);
        Assert.DoesNotContain("release-pass", log);
        // Everything the game wrote went to the player's folders, none into the unpacked one.
        Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    [SkippableFact]
    public void A_damaged_unpacked_game_writes_a_crash_report_and_says_where()
    {
        fixture.Display.RequireDisplay();
        var folder = Unpack();
        Directory.Delete(Path.Combine(folder, "assets"), recursive: true);
        var home = Path.Combine(_root, "home");

        using var game = StartUnpacked(folder, home, "--frames", "30");
        Assert.True(game.WaitForExit(StartTimeout), "the damaged game did not end:\n" + game.Output);
        Assert.Equal(70, game.ExitCode);

        var reports = Directory.GetFiles(Path.Combine(home, "state", "Tavrolet"), "crash-*.txt");
        var report = Assert.Single(reports);
        Assert.Contains($"crash: report written to {report}", game.Output);
        var text = File.ReadAllText(report);
        Assert.Contains("Version:    " + GameVersion.Text, text);
        Assert.Contains("linux-x64", text);
        Assert.Contains("strings.tsv", text);
    }

    [SkippableFact]
    public void The_install_script_adds_the_menu_entry_for_the_unpacked_folder_and_removes_it_again()
    {
        var folder = Unpack();
        var data = Path.Combine(_root, "data");
        string Install(params string[] arguments) =>
            ReleaseArchives.Run("/usr/bin/env", ["XDG_DATA_HOME=" + data, "/bin/sh", Path.Combine(folder, "install.sh"), .. arguments]);

        Install();
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "tavrolet.desktop"));
        Assert.Contains($"Exec=\"{folder}/Tavrolet\"", entry);
        var icon = entry.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))[5..];
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "tavrolet.png")), File.ReadAllBytes(icon));

        Install("--uninstall");
        Assert.False(File.Exists(Path.Combine(data, "applications", "tavrolet.desktop")));
        Assert.False(File.Exists(icon));
    }
}
