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
        var before = Everything(folder);
        var home = Path.Combine(_root, "home");
        var dump = Path.Combine(_root, "labels.tsv");

        using (var game = StartUnpacked(folder, home, "--dump-labels", dump))
        {
            var window = new GameWindow(fixture.Display, game);
            Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);
            Assert.Contains($"Tavrolet {GameVersion.Text} on ", game.Output);
            // The embedded server starts beside the window, so it may come up after the first frame.
            Assert.True(game.WaitForOutput("embedded game server at https://127.0.0.1:", StartTimeout), "the embedded server never started:\n" + game.Output);
            window.PlayFirstStart("release");
            window.Quit();
            Assert.DoesNotContain(GameWindow.FirstStartPassword, game.Output);
        }

        ReleaseArchives.AssertFirstStartKept(dump, Path.Combine(home, "config", "Tavrolet", "settings.json"),
            Path.Combine(home, "state", "Tavrolet", "tavrolet.log"), $"Tavrolet {GameVersion.Text} on ");
        // Everything the game wrote went to the player's folders, none into the unpacked one.
        Assert.Equal(before, Everything(folder));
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

    /// <summary>Runs the folder's install.sh as a player with the fresh home <paramref name="home"/> would (no XDG_DATA_HOME).</summary>
    static void Install(string folder, string home, params string[] arguments) =>
        ReleaseArchives.Run("/usr/bin/env", ["-u", "XDG_DATA_HOME", "HOME=" + home, "/bin/sh", Path.Combine(folder, "install.sh"), .. arguments]);

    static string[] Everything(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal).ToArray();

    [SkippableFact]
    public void The_install_script_adds_the_menu_entry_for_the_unpacked_folder_and_removes_it_again()
    {
        var folder = Unpack();
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;

        Install(folder, home);
        var entryFile = Path.Combine(home, ".local", "share", "applications", "tavrolet.desktop");
        ReleaseArchives.ValidateDesktopEntry(entryFile);
        var entry = File.ReadAllLines(entryFile);
        Assert.Contains($"Exec=\"{folder}/Tavrolet\"", entry);
        // By name, so each desktop takes the size it shows.
        Assert.Contains("Icon=tavrolet", entry);
        foreach (var size in ReleaseArchives.LauncherIconSizes)
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, ReleaseArchives.LauncherIcon(size))),
                File.ReadAllBytes(Path.Combine(home, ".local", "share", ReleaseArchives.LauncherIcon(size))));

        // A second install (as after a move) still knows which folders the first one made.
        Install(folder, home);
        Install(folder, home, "--uninstall");
        Assert.Empty(Everything(home));
    }

    [SkippableFact]
    public void Uninstalling_keeps_the_folders_and_files_that_were_there_before()
    {
        var folder = Path.Combine(_root, "game");
        UnpackLauncher(folder);
        var home = Path.Combine(_root, "home");
        var theirs = Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "other.png");
        Directory.CreateDirectory(Path.GetDirectoryName(theirs)!);
        File.WriteAllText(theirs, "another program's icon");
        Directory.CreateDirectory(Path.Combine(home, ".local", "share", "applications"));
        var before = Everything(home);

        Install(folder, home);
        Install(folder, home, "--uninstall");
        Assert.Equal(before, Everything(home));
    }

    public static TheoryData<string> FolderNames =>
        ["Tom & Jerry", "50%off", "two  spaces", "it's \"quoted\"", @"back\slash", "$HOME and `date`", "100%% $\\", "ünïcödé"];

    /// <summary>The menu entry starts the program wherever the folder is, as GLib (GNOME's and most desktops' launcher) reads it.</summary>
    [SkippableTheory]
    [MemberData(nameof(FolderNames))]
    public void The_menu_entry_starts_the_program_in_a_folder_named(string name)
    {
        const string gio = "/usr/bin/gio";
        MachineRequirement.Require(File.Exists(gio), SkippedTests.Release, "gio is not installed (the libglib2.0-bin package)");
        var folder = Path.Combine(_root, name, "Tavrolet");
        UnpackLauncher(folder);
        // A stand-in for the game that says where it was started from.
        var started = Path.Combine(_root, "started.txt");
        File.WriteAllText(Path.Combine(folder, "Tavrolet"), "#!/bin/sh\nprintf '%s\\n' \"$0\" > \"$TAVROLET_STARTED\"\n");
        File.SetUnixFileMode(Path.Combine(folder, "Tavrolet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;

        Install(folder, home);
        var entry = Path.Combine(home, ".local", "share", "applications", "tavrolet.desktop");
        ReleaseArchives.ValidateDesktopEntry(entry);
        ReleaseArchives.Run("/usr/bin/env", ["HOME=" + home, "XDG_CACHE_HOME=" + Path.Combine(_root, "cache"), "TAVROLET_STARTED=" + started, gio, "launch", entry]);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(started) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Thread.Sleep(100);
        Assert.True(File.Exists(started), $"the menu entry started nothing:\n{File.ReadAllText(entry)}");
        Assert.Equal(Path.Combine(folder, "Tavrolet"), File.ReadAllText(started).TrimEnd('\n'));
    }

    /// <summary>Only what install.sh reads from the archive (itself, the entry and the icons), into <paramref name="folder"/>.</summary>
    static void UnpackLauncher(string folder)
    {
        Directory.CreateDirectory(folder);
        ReleaseArchives.Run("tar", "-xzf", ReleaseArchives.PathOf("linux-x64"), "-C", folder, "--strip-components=1", "--wildcards",
            "*/install.sh", "*/tavrolet.desktop", "*/icons/*");
    }
}
