using Tavrolet.Desktop.Hosting;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Tests;

public sealed class PlatformServiceTests
{
    const string EmbeddedPages = "http://127.0.0.1:41235";

    [Theory]
    [InlineData("https://games.example.org/Tavrolet/Winners/Winners.php", EmbeddedPages, true)]
    [InlineData("https://127.0.0.1:5001/", "", true)]
    [InlineData("http://games.example.org/", EmbeddedPages, false)]
    [InlineData("http://127.0.0.1:41235/Tavrolet/Instructions/InstructionsEN.php", EmbeddedPages, true)]
    // Plain http elsewhere on loopback is not the game's own server.
    [InlineData("http://127.0.0.1:41236/Tavrolet/Instructions/InstructionsEN.php", EmbeddedPages, false)]
    [InlineData("http://127.0.0.1:41235/Tavrolet/Instructions/InstructionsEN.php", "", false)]
    [InlineData("http://10.0.0.7:41235/Tavrolet/Instructions/InstructionsEN.php", "http://10.0.0.7:41235", false)]
    [InlineData("http://localhost:41235/", "http://localhost:41235", false)]
    [InlineData("http://user:secret@127.0.0.1:41235/", EmbeddedPages, false)]
    [InlineData("file:///etc/passwd", EmbeddedPages, false)]
    [InlineData("javascript:alert(1)", EmbeddedPages, false)]
    [InlineData("https://user:secret@games.example.org/", "", false)]
    [InlineData("games.example.org", "", false)]
    [InlineData("", "", false)]
    public void Only_https_addresses_and_the_embedded_servers_own_pages_are_opened_in_the_browser(string url, string localPages, bool opens) =>
        Assert.Equal(opens, PageAddress.IsOpenable(url, localPages, out _));

    [Fact]
    public void Build_settings_come_from_the_file_then_the_environment_then_the_command_line()
    {
        var folder = Directory.CreateTempSubdirectory("tavrolet-settings").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, BuildSettings.FileName),
                """{ "ServerHost": "file.example.org", "GameStoreLink": "https://store.example.org/tavrolet", "RewardedAdKeyword": "from-file" }""");
            Environment.SetEnvironmentVariable("TAVROLET_RewardedAdKeyword", "from-environment");
            Environment.SetEnvironmentVariable("TAVROLET_ServerHost", "environment.example.org");

            var settings = BuildSettings.Load(folder, ["--ServerHost=127.0.0.1:5001"]);

            Assert.Equal("127.0.0.1:5001", settings.ServerHost);
            Assert.Equal("from-environment", settings.RewardedAdKeyword);
            Assert.Equal("https://store.example.org/tavrolet", settings.GameStoreLink);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TAVROLET_RewardedAdKeyword", null);
            Environment.SetEnvironmentVariable("TAVROLET_ServerHost", null);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("games.example.org/other")]
    [InlineData("user@games.example.org")]
    [InlineData("games.example.org?x=1")]
    [InlineData("https://games.example.org")]
    public void A_server_host_with_more_than_host_and_port_is_refused(string host)
    {
        var e = Assert.Throws<FormatException>(() => BuildSettings.Validate(new Tavrolet.Game.GameSettings { ServerHost = host }));
        Assert.Contains("ServerHost", e.Message);
    }

    [Fact]
    public void A_configured_host_gives_the_base_url_and_web_root_of_that_server()
    {
        using var server = ServerConnection.Open(new Tavrolet.Game.GameSettings { ServerHost = "games.example.org" }, new Tavrolet.Engine.MemoryLog());
        Assert.Equal("https://games.example.org/Tavrolet/DatBas/", server.Settings.BaseUrl);
        Assert.Equal("https://games.example.org", server.Settings.WebRoot);
    }

    [Fact]
    public void A_page_handed_to_the_browser_is_logged_with_its_address()
    {
        var folder = Directory.CreateTempSubdirectory("tavrolet-launcher").FullName;
        try
        {
            var launcher = Path.Combine(folder, "open-page");
            File.WriteAllText(launcher, "#!/bin/sh\nexit 0\n");
            File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var log = new MemoryLog();

            Assert.True(new Tavrolet.Desktop.Platform.SystemUrlOpener(log, launcher: launcher).Open("https://games.example.org/Tavrolet/Winners/Winners.php"));

            Assert.Empty(log.Errors);
            Assert.Contains(log.Lines, l => l == $"browser: handed 'https://games.example.org/Tavrolet/Winners/Winners.php' to {launcher}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("exit 0", true)]
    // xdg-open's answer when nothing on the desktop opens mailto addresses.
    [InlineData("exit 3", false)]
    [InlineData(null, false)]
    public void The_mail_composer_is_answered_by_whether_a_program_took_the_address(string? launcherBody, bool taken)
    {
        var folder = Directory.CreateTempSubdirectory("tavrolet-launcher").FullName;
        try
        {
            var launcher = Path.Combine(folder, "open-mail");
            if (launcherBody != null)
            {
                File.WriteAllText(launcher, "#!/bin/sh\n" + launcherBody + "\n");
                File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            var log = new MemoryLog();
            var answer = new Tavrolet.Desktop.Platform.SystemUrlOpener(log, launcher: launcher).OpenMailto(new Uri("mailto:?subject=Hi&body=K7M2QX"));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!answer.IsComplete && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);

            Assert.True(answer.IsComplete, "no answer");
            Assert.Equal(taken, answer.WasTaken);
            Assert.Equal(taken, !log.Errors.Any());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
