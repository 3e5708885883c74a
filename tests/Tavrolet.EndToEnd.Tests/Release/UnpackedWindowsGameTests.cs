using System.IO.Compression;
using Tavrolet.EndToEnd.Tests.Support;
using Tavrolet.EndToEnd.Tests.Window;
using Tavrolet.Game;

namespace Tavrolet.EndToEnd.Tests.Release;

/// <summary>
/// The Windows download as a player gets it, unpacked and started under Wine in a Wine folder of its own:
/// the same first start, registration with the embedded server, level start and taps as the Linux one, then
/// Alt+F4. Wine cannot make the server's certificate key, so this is also the run of a Windows machine
/// where TLS cannot be set up: the embedded server must serve the game over plain http on loopback.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnpackedWindowsGameTests(DisplayFixture fixture, WinePrefix wine) : IClassFixture<WinePrefix>, IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    readonly string _root = Directory.CreateTempSubdirectory("tavrolet-release-win-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_unpacked_windows_game_runs_under_wine_registers_plays_and_quits()
    {
        fixture.Display.RequireDisplay();
        XdoTool.RequireInstalled();
        var archive = ReleaseArchives.PathOf("win-x64");
        WinePrefix.RequireInstalled();
        var target = Path.Combine(_root, "download");
        ZipFile.ExtractToDirectory(archive, target);
        var exe = Path.Combine(target, $"Tavrolet-{GameVersion.Text}-win-x64", "Tavrolet.exe");
        Assert.True(File.Exists(exe), "the archive did not unpack to its named folder");
        // Made before the start, so what follows is the game's own start.
        wine.EnsureMade(fixture.Display);

        var dump = Path.Combine(_root, "labels.tsv");
        var settingsFile = Path.Combine(wine.AppData, "Roaming", "Tavrolet", "settings.json");
        var local = Path.Combine(wine.AppData, "Local", "Tavrolet");
        using (var game = GameProcess.Started(fixture.Display, wine.Home, WinePrefix.Wine, [exe], wine.Apply, "--dump-labels", dump))
        {
            game.SettingsFile = settingsFile;
            var window = new GameWindow(fixture.Display, game);
            Assert.True(game.WaitForOutput("window: first frame drawn", StartTimeout), "the window never drew:\n" + game.Output);
            Assert.Contains($"Tavrolet {GameVersion.Text} on Microsoft Windows", game.Output);
            Assert.True(game.WaitForOutput("embedded game server at http", StartTimeout), "the embedded server never started:\n" + game.Output);
            // Should a later Wine make the key, the server keeps TLS; plain http only ever comes with its reason.
            if (game.Output.Contains("embedded game server at http://", StringComparison.Ordinal))
                Assert.Contains("server: TLS could not be set up", game.Output);

            window.PlayFirstStart("release-windows");
            window.CloseWithAltF4();
            Assert.DoesNotContain(GameWindow.FirstStartPassword, game.Output);
        }

        ReleaseArchives.AssertFirstStartKept(dump, settingsFile, Path.Combine(local, "tavrolet.log"), "(win-x64)");
        Assert.Empty(Directory.GetFiles(local, "crash-*.txt"));
    }
}
