/*
 * Starts the game's embedded server through ServerConnection and checks what the game and a
 * browser see of it: the announced addresses, the held ports, the pages, plain http when TLS
 * fails, early quits and a failed start. Startup runs in the background, so tests mostly post an
 * empty login form and wait for its reply, which doubles as the signal that the server is up.
 * Completed does that waiting for most of them. Each test keeps its server data under one
 * temporary folder, removed at the end.
 */
using System.Diagnostics;
using Tavrolet.Desktop.Hosting;
using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Protocol;
using Tavrolet.Testing;

namespace Tavrolet.Desktop.Tests;

public sealed class EmbeddedServerTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so no test finds another's
    /// certificate or database here.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("tavrolet-embedded-").FullName;

    public void Dispose()
    {
        // Servers are declared with using inside the tests, so they are disposed before this runs.
        // A file still held open raises IOException, which is ignored so that cleanup can't fail a
        // passed test; other exception types still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_address_is_known_at_once_and_a_request_sent_while_the_server_starts_waits_for_it()
    {
        var log = new MemoryLog();
        // The two address checks below run without waiting for anything, so the ports must already
        // be chosen when StartEmbedded returns.
        using var server = ServerConnection.StartEmbedded(new GameSettings(), log, _folder);
        Assert.Matches(@"^https://127\.0\.0\.1:\d+/Tavrolet/DatBas/$", server.Settings.BaseUrl);
        // The pages have a plain-http listener of their own on loopback: the browser meets no self-signed certificate.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", server.Settings.WebRoot);

        // Posted before the server is up: the reply is the server's (a refusal of the empty form), not a transport failure.
        using var poster = server.CreatePoster();
        // The empty form is enough: Success here means that a reply came over the connection, not
        // that a login was accepted.
        using var request = poster.Post(new Uri(new Uri(server.Settings.BaseUrl), Endpoints.Login), []);
        var watch = Stopwatch.StartNew();
        while (!request.isDone && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(10);

        Assert.True(request.isDone, "the request never completed");
        // The result and error text go into the failure message because a bare true or false would
        // not tell a timeout from a refused connection.
        Assert.True(request.Result == RequestResult.Success, $"{request.Result}: {request.Error}");
        Assert.Contains(log.Lines, line => line.Contains("embedded game server at https://127.0.0.1:", StringComparison.Ordinal));

        using var browser = new HttpClient();
        // The page is fetched only after the login reply, when the server is known to be up. A
        // plain HttpClient with default certificate checks stands for the browser.
        using var page = browser.GetAsync(server.Settings.WebRoot + "/Tavrolet/Instructions/InstructionsEN.php").Result;
        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
    }

    [Fact]
    public async Task The_announced_ports_are_the_games_from_the_start_and_another_program_cannot_take_them_first()
    {
        var log = new MemoryLog();
        // Nothing is awaited between this call and the bind attempts below, so they fall as early
        // in the startup as the test can manage.
        using var server = ServerConnection.StartEmbedded(new GameSettings(), log, _folder);
        var game = new Uri(server.Settings.BaseUrl);
        var pages = new Uri(server.Settings.WebRoot);

        // Another program (or a second copy of the game) that binds the same ports while the server is still starting.
        foreach (var port in new[] { game.Port, pages.Port })
        {
            var other = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            try
            {
                // Start is what binds the port; constructing the listener does not. The error code
                // is checked too, so that a bind refused for another reason, such as missing
                // rights, doesn't pass as a held port.
                var refused = Assert.Throws<System.Net.Sockets.SocketException>(() => other.Start());
                Assert.Equal(System.Net.Sockets.SocketError.AddressAlreadyInUse, refused.SocketErrorCode);
            }
            finally
            {
                // Stop also runs when the assertion fails, so a port that was wrongly obtained is
                // given back.
                other.Stop();
            }
        }

        // Holding the ports is only half of it: the server must still come up on them after the
        // failed binds, with no errors logged.
        using var poster = server.CreatePoster();
        var request = Completed(poster.Post(new Uri(game, Endpoints.Login), []));
        Assert.True(request.Result == RequestResult.Success, $"{request.Result}: {request.Error}");
        Assert.Empty(log.Errors);
        using var browser = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        using var page = await browser.GetAsync(server.Settings.WebRoot + "/Tavrolet/Instructions/InstructionsEN.php");
        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
    }

    [Fact]
    public async Task The_winners_and_instructions_buttons_open_the_embedded_servers_pages()
    {
        using var server = ServerConnection.StartEmbedded(new GameSettings(), new MemoryLog(), _folder);
        // The browser takes what the desktop's opener takes: https, or plain http at the embedded server's pages.
        var opener = new CheckingUrlOpener(server.Settings.WebRoot);
        var settings = new MemorySettingsStore();
        settings.SetString("Lang", "EN");
        // The scene gets the embedded server's settings and the checking opener, so the buttons
        // build their links from the real WebRoot while no browser is launched.
        var game = GameHarness.Build(settings, services: s => s.With(server.Settings).With<IUrlOpener>(opener), onGameScreen: false);
        game.GoToScreen("Scene_Progress").RunFrames(1);

        game.Click("Button_Garant").Click("Button_Real_Winners").Click("Button_Close_Panel_Garant");
        game.Click("Button_Manual").Click("Button_WEB_Manual");

        // The language set above decides the second address: Lang EN leads to InstructionsEN.php.
        // The list also fixes the order, winners first, and shows that each button opened one
        // page.
        Assert.Equal([server.Settings.WebRoot + "/Tavrolet/Winners/Winners.php", server.Settings.WebRoot + "/Tavrolet/Instructions/InstructionsEN.php"],
            opener.Opened);
        Assert.All(opener.Opened, url => Assert.True(PageAddress.IsOpenable(url, server.Settings.WebRoot, out _), url));
        // The server starts on the thread pool; a busy machine may not have it up yet. A game request waits for it.
        using (var poster = server.CreatePoster())
        using (var up = poster.Post(new Uri(new Uri(server.Settings.BaseUrl), Endpoints.Login), []))
        {
            var watch = Stopwatch.StartNew();
            while (!up.isDone && watch.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(10);
            // A timeout ends the loop above without a result, and this assertion then stops the
            // test before the page requests can fail less clearly.
            Assert.True(up.Result == RequestResult.Success, $"the server never came up: {up.Result}: {up.Error}");
        }
        using var browser = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        foreach (var url in opener.Opened)
        {
            using var page = await browser.GetAsync(url);
            Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
            // The heading shows that a page with content came back, since status 200 alone would
            // also fit an empty body.
            Assert.Contains("<h1>", await page.Content.ReadAsStringAsync());
        }
        game.AssertNoErrors();
    }

    sealed class CheckingUrlOpener(string localPages) : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        public bool Open(string url)
        {
            // The address is recorded before it is judged, so a refused one still shows up in the
            // list.
            Opened.Add(url);
            return PageAddress.IsOpenable(url, localPages, out _);
        }
    }

    /// <summary>
    /// Polls every 10 ms, blocking the test thread, and fails the test after 60 seconds. It hands
    /// back the same request, so a call can wrap Post directly. A request that ended in an error
    /// also counts as completed; callers check Result or Error themselves.
    /// </summary>
    static HttpFormRequest Completed(HttpFormRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.isDone && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(10);
        Assert.True(request.isDone, "the request never completed");
        return request;
    }

    [Fact]
    public void Without_TLS_the_server_serves_plain_http_on_loopback_and_only_the_games_own_ports_are_reached_so()
    {
        // A certificate file that no longer reads stands for a system that cannot make one (Wine, a locked-down Windows).
        File.WriteAllText(Path.Combine(_folder, Tavrolet.GameServer.Hosting.ServerCertificate.SelfSignedFileName), "not a certificate");
        var log = new MemoryLog();
        using var server = ServerConnection.StartEmbedded(new GameSettings(), log, _folder);
        using var poster = server.CreatePoster();

        var request = Completed(poster.Post(new Uri(new Uri(server.Settings.BaseUrl), Endpoints.Login), []));

        // The request was posted to the announced BaseUrl, so the fallback has to work without the
        // caller changing the address.
        Assert.True(request.Result == RequestResult.Success, $"{request.Result}: {request.Error}");
        Assert.Contains(log.Lines, line => line.Contains("TLS could not be set up (CryptographicException", StringComparison.Ordinal));
        Assert.Contains(log.Lines, line => line.Contains("embedded game server at http://127.0.0.1:", StringComparison.Ordinal));
        // Only the scheme is replaced; host, port and path stay those of the game's own server,
        // which is the address the rule must allow.
        var plain = new Uri(server.Settings.BaseUrl.Replace("https://", "http://", StringComparison.Ordinal));
        Assert.True(server.PlainHttp.Allows(plain));
        // Any other program on this machine gets nothing in the clear, from the poster or the browser opener.
        var elsewhere = new UriBuilder(plain) { Port = plain.Port == 1 ? 2 : 1 }.Uri;
        // This address differs from the allowed one in its port alone: a game on port 50123 gives
        // port 1 here, and a game on port 1 would give 2. The refusal therefore rests on the port.
        Assert.False(server.PlainHttp.Allows(elsewhere));
        Assert.Contains("only https", Completed(poster.Post(elsewhere, [])).Error);
        Assert.False(PageAddress.IsOpenable(elsewhere.AbsoluteUri, server.Settings.WebRoot, out _));
        Assert.True(PageAddress.IsOpenable(server.Settings.WebRoot + "/Tavrolet/Instructions/InstructionsEN.php", server.Settings.WebRoot, out _));
    }

    [Fact]
    public void A_quit_at_any_moment_of_the_start_stops_the_server_cleanly_and_the_next_start_finds_its_data()
    {
        var errors = new List<string>();
        // The pauses grow from 0 to 115 ms in steps of 5, so the quits land at different points of
        // the startup. Twelve runs get a new folder and twelve reuse the kept one.
        for (var run = 0; run < 24; run++)
        {
            // Every other start makes its data folder anew (certificate, database); the rest share one.
            var dataDir = Path.Combine(_folder, run % 2 == 0 ? $"fresh-{run}" : "kept");
            var log = new MemoryLog();
            using (ServerConnection.StartEmbedded(new GameSettings(), log, dataDir))
                Thread.Sleep(run * 5);
            // The using block has ended by now, so errors logged while the server was being
            // stopped are counted as well. The delay in each line tells which run failed.
            errors.AddRange(log.Errors.Select(line => $"quit after {run * 5} ms: {line}"));
        }
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        // This start opens the folder that the odd runs used and quit from, so anything left
        // half-written there would show up as a failed request.
        using var again = ServerConnection.StartEmbedded(new GameSettings(), new MemoryLog(), Path.Combine(_folder, "kept"));
        using var poster = again.CreatePoster();
        var request = Completed(poster.Post(new Uri(new Uri(again.Settings.BaseUrl), Endpoints.Login), []));
        Assert.True(request.Result == RequestResult.Success, $"{request.Result}: {request.Error}");
    }

    [Theory]
    [InlineData("en", "The game's built-in server could not start")]
    [InlineData("uk", "Вбудований сервер гри не запустився")]
    [InlineData("ru", "Встроенный сервер игры не запустился")]
    public void A_server_that_cannot_start_is_reported_as_such_with_the_place_of_the_log(string language, string says)
    {
        // Its data folder cannot be made: a file stands in its way.
        var dataDir = Path.Combine(_folder, "server");
        // An existing file of the same name makes creating the directory fail with an IOException,
        // the type the log line is checked for at the end.
        File.WriteAllText(dataDir, "");
        var logPath = Path.Combine(_folder, "state", "tavrolet.log");
        var log = new MemoryLog();
        using var server = ServerConnection.StartEmbedded(new GameSettings(), log, dataDir, logPath);
        using var poster = server.CreatePoster();

        // The language goes in with the request, and the three data rows differ only in it and in
        // the opening words expected back.
        var request = Completed(poster.Post(new Uri(new Uri(server.Settings.BaseUrl), Endpoints.Login), [], language));

        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.StartsWith(says, request.Error);
        // The log path stands on a line of its own at the end, after the translated sentence, so
        // it reads the same in each language.
        Assert.EndsWith("\n" + logPath, request.Error);
        Assert.Contains(log.Lines, line => line.Contains("the embedded game server could not start (IOException", StringComparison.Ordinal));
    }
}
