/*
 * Starts the game server in process with GameServerHost.StartAsync and checks what it does at
 * start: which certificate it presents, which addresses and settings it refuses, and how it stores
 * and limits passwords. The tests share only the shape of their setup: xUnit builds a new instance
 * for each test case, so each has its own data folder, and Dispose removes it once the test's
 * hosts are down. Tests over https reach the server through PinnedClient, which trusts one
 * fingerprint; the others use plain http on loopback. Port 0 in an address lets the system choose
 * a free port, so tests read the real one back from the host.
 */
using Tavrolet.Testing;
using Microsoft.Extensions.Time.Testing;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.Data.Sqlite;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Hosting;

/// <summary>Starting the server as the game or an operator would: TLS, addresses, production limits.</summary>
public sealed class HostingTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases apart, so none finds a certificate or database left by another.
    /// The folder is not created here: the server makes it, or a test that must put files there
    /// before the start does.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections keep their files open after they are disposed, and Windows
        // will not delete an open file, so the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so tests whose server was refused early also clean up quietly.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives a client that talks only to a server presenting this exact certificate. The callback
    /// ignores the chain and name errors it is handed and decides by fingerprint alone, which lets
    /// a self-signed certificate through while any other certificate fails the handshake.
    /// </summary>
    static GameApi PinnedClient(GameServerHost host, string fingerprint)
    {
        var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate is not null && ServerCertificate.Sha256Fingerprint(new X509Certificate2(certificate)) == fingerprint,
            },
        };
        return new GameApi(new HttpClient(handler) { BaseAddress = host.BaseAddress });
    }

    [Fact]
    public async Task Without_a_configured_certificate_the_server_makes_one_for_localhost_and_keeps_it()
    {
        string fingerprint;
        // The block ends the first host before the second start below, so the restart has only the
        // folder to take the certificate from.
        await using (var host = await GameServerHost.StartAsync(new GameServerHostOptions { DataDir = _dataDir }))
        {
            Assert.Equal("https", host.BaseAddress.Scheme);
            Assert.Equal("127.0.0.1", host.BaseAddress.Host);
            Assert.NotEqual(0, host.BaseAddress.Port);
            // The host hands out the public part of the certificate; the private key must not
            // travel with it.
            Assert.False(host.Certificate!.HasPrivateKey);
            var names = host.Certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
            Assert.Contains("localhost", names.EnumerateDnsNames());
            Assert.Contains(IPAddress.Loopback, names.EnumerateIPAddresses());
            fingerprint = host.CertificateSha256!;
            // The fingerprint is the SHA-256 of the certificate's raw bytes in upper-case hex,
            // with colons between. Removing the colons gives the form ToHexString returns.
            Assert.Equal(Convert.ToHexString(SHA256.HashData(host.Certificate.RawData)), fingerprint.Replace(":", ""));

            var api = PinnedClient(host, fingerprint);
            Assert.StartsWith("Success", (await api.RegisterAsync(TestAccount.Fresh())).Reply);
            Assert.Equal(host.EndpointsAddress, new Uri(host.BaseAddress, "Tavrolet/DatBas/"));
        }

        await using var restarted = await GameServerHost.StartAsync(new GameServerHostOptions { DataDir = _dataDir });
        // A newly made certificate would have a new key and so another hash; an equal fingerprint
        // means the first one was loaded again. Clients that pinned it keep working after a
        // restart.
        Assert.Equal(fingerprint, restarted.CertificateSha256);
    }

    [Fact]
    public async Task Two_servers_started_at_once_on_a_fresh_folder_both_serve_with_the_certificate_kept_there()
    {
        // Two copies of the game opened together on a new machine: each makes the certificate and the database.
        for (var round = 0; round < 6; round++)
        {
            // A folder for each round, because the race exists only while neither the certificate
            // nor the database is there yet.
            var dataDir = Path.Combine(_dataDir, $"round-{round}");
            // Holds each task at SignalAndWait until the other arrives, so the two starts overlap
            // instead of running one after the other.
            using var bothReady = new Barrier(2);
            var starts = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
            {
                var options = new GameServerHostOptions { DataDir = dataDir };
                options.Settings["Limits:PasswordIterations"] = "1000";
                bothReady.SignalAndWait();
                return GameServerHost.StartAsync(options);
            })).ToArray();
            GameServerHost[] hosts;
            try
            {
                hosts = await Task.WhenAll(starts);
            }
            catch
            {
                // WhenAll throws only after both starts have ended, so if one failed the other may
                // be a running server that nobody holds. It is stopped here before the error goes
                // on.
                foreach (var start in starts.Where(s => s.IsCompletedSuccessfully)) await start.Result.StopAsync();
                throw;
            }
            try
            {
                // Read after both starts, so this is the certificate that stayed on disk. A server
                // still presenting one of its own that was overwritten would differ from it and
                // fail the check below.
                var kept = ServerCertificate.Sha256Fingerprint(X509CertificateLoader.LoadPkcs12FromFile(
                    Path.Combine(dataDir, ServerCertificate.SelfSignedFileName), password: null));
                Assert.All(hosts, host => Assert.Equal(kept, host.CertificateSha256));
                var apis = hosts.Select(host => PinnedClient(host, kept)).ToArray();
                var accounts = await Task.WhenAll(apis.Select(api => api.RegisterAsync(TestAccount.Fresh())));
                // One database: each server signs in the player the other registered.
                Assert.True((await apis[0].LoginAsync(accounts[1])).IsSuccess);
                Assert.True((await apis[1].LoginAsync(accounts[0])).IsSuccess);
            }
            finally
            {
                foreach (var host in hosts) await host.StopAsync();
            }
        }
    }

    [Fact]
    public async Task A_configured_pem_certificate_is_used()
    {
        // The certificate and key are written before the server starts, so the folder must be made
        // here.
        Directory.CreateDirectory(_dataDir);
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=tavrolet.test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var certificatePath = Path.Combine(_dataDir, "server.crt");
        var keyPath = Path.Combine(_dataDir, "server.key");
        File.WriteAllText(certificatePath, certificate.ExportCertificatePem());
        File.WriteAllText(keyPath, key.ExportPkcs8PrivateKeyPem());

        var options = new GameServerHostOptions { DataDir = _dataDir };
        options.Settings["Tls:CertificatePath"] = certificatePath;
        options.Settings["Tls:KeyPath"] = keyPath;
        await using var host = await GameServerHost.StartAsync(options);

        Assert.Equal(ServerCertificate.Sha256Fingerprint(certificate), host.CertificateSha256);
        // A configured certificate replaces the self-signed one altogether: none is even written
        // to the folder.
        Assert.False(File.Exists(Path.Combine(_dataDir, ServerCertificate.SelfSignedFileName)));
        // The fingerprint shows only which certificate was loaded. A completed handshake also
        // shows that the key file was read and belongs to it.
        var api = PinnedClient(host, host.CertificateSha256!);
        using var page = await api.Http.GetAsync("Tavrolet/Instructions/InstructionsEN.php");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }

    [Fact]
    public async Task A_pages_listener_serves_the_pages_over_plain_http_and_nothing_else()
    {
        // Urls is left out, so the game's own listener stays on its default https address and the
        // pages get a second listener beside it.
        await using var host = await GameServerHost.StartAsync(new GameServerHostOptions { DataDir = _dataDir, PagesUrls = "http://127.0.0.1:0" });
        var pages = host.PagesAddress!;
        Assert.Equal(("http", "127.0.0.1"), (pages.Scheme, pages.Host));
        Assert.NotEqual(host.BaseAddress.Port, pages.Port);
        using var plain = new HttpClient { BaseAddress = pages };

        foreach (var page in new[] { "Tavrolet/Instructions/InstructionsEN.php", "Tavrolet/Instructions/InstructionsUA.php", "Tavrolet/Winners/Winners.php" })
        {
            using var reply = await plain.GetAsync(page);
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        // The game's requests are not taken there: they stay on https.
        using var login = await plain.PostAsync("Tavrolet/DatBas/login.php",
            new FormUrlEncodedContent([new("useremail", "a@example.org"), new("userpassword", "password1")]));
        Assert.Equal(HttpStatusCode.NotFound, login.StatusCode);
        using var health = await plain.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.NotFound, health.StatusCode);
        // The same host still registers a player over https, so the 404 replies above come from
        // the listener asked and not from missing routes.
        var api = PinnedClient(host, host.CertificateSha256!);
        Assert.StartsWith("Success", (await api.RegisterAsync(TestAccount.Fresh())).Reply);
    }

    [Fact]
    public async Task A_pages_listener_over_https_or_off_loopback_does_not_start()
    {
        // The first address is loopback but https, the second is http but on every interface; each
        // breaks one half of the rule. ThrowsAsync wants exactly ArgumentException, not a type
        // derived from it.
        foreach (var urls in new[] { "https://127.0.0.1:0", "http://0.0.0.0:0" })
            await Assert.ThrowsAsync<ArgumentException>(() =>
                GameServerHost.StartAsync(new GameServerHostOptions { DataDir = _dataDir, PagesUrls = urls }));
    }

    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://*:8080")]
    [InlineData("http://192.168.1.20:8080")]
    [InlineData("ftp://127.0.0.1:21")]
    [InlineData("https://example.com:443")]
    public async Task Plain_http_off_loopback_and_unknown_addresses_do_not_start(string urls)
    {
        var error = await Assert.ThrowsAsync<ArgumentException>(() =>
            GameServerHost.StartAsync(new GameServerHostOptions { Urls = urls, DataDir = _dataDir }));
        // The message must quote the address as it was given, so an operator can see which setting
        // to change.
        Assert.Contains(urls, error.Message);
    }

    [Theory]
    [InlineData("Storage:Provider", "mysql", "Unknown Storage:Provider \"mysql\"; use sqlite or postgres.")]
    [InlineData("Storage:Provider", "postgres", "Storage:ConnectionString is needed for PostgreSQL.")]
    [InlineData("Limits:PasswordIterations", "0", "Limits:PasswordIterations must be at least 1.")]
    [InlineData("Rules:LevelCount", "0", "Rules:LevelCount must be at least 1.")]
    [InlineData("Rules:PipesPerLevelStep", "-5", "Rules:PipesPerLevelStep must be at least 1.")]
    public async Task A_bad_setting_stops_the_start_naming_it_before_the_store_is_opened(string key, string value, string says)
    {
        var options = new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = _dataDir };
        options.Settings[key] = value;
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(options));
        Assert.Equal(says, error.Message);
        // The settings are checked before the store opens, so a refused start leaves no database
        // file behind.
        Assert.False(File.Exists(Path.Combine(_dataDir, GameServer.Storage.SqliteGameStore.FileName)));
    }

    [Fact]
    public async Task Passwords_are_stored_only_as_a_slow_salted_hash()
    {
        // PasswordIterations is not lowered here as in other tests, because the default count is
        // what the stored hash is checked for.
        await using var host = await GameServerHost.StartAsync(new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = _dataDir });
        var api = new GameApi(new HttpClient { BaseAddress = host.BaseAddress });
        // Both accounts share one password, so equal hashes would show that no salt of their own
        // went in.
        var first = TestAccount.Fresh() with { Password = "same-password-Ω" };
        var second = TestAccount.Fresh() with { Password = "same-password-Ω" };
        await api.RegisterAsync(first);
        await api.RegisterAsync(second);
        Assert.True((await api.LoginAsync(first.Email, first.Password)).IsSuccess);
        // The server is stopped before its files are opened directly, so it is no longer writing
        // to them.
        await host.StopAsync();

        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "tavrolet.db")}"))
        {
            connection.Open();
            using var command = new SqliteCommand("SELECT password_hash FROM accounts ORDER BY id", connection);
            using var reader = command.ExecuteReader();
            var hashes = new List<string>();
            while (reader.Read()) hashes.Add(reader.GetString(0));
            // The iteration count is part of the stored text: 600000 stands between the first two
            // dollar signs.
            Assert.All(hashes, hash => Assert.StartsWith("pbkdf2-sha256$600000$", hash));
            Assert.NotEqual(hashes[0], hashes[1]);
        }

        // Looks for the password's UTF-8 bytes in every file directly in the folder, not only in
        // the table read above, so a copy left elsewhere is found too. IndexOf gives -1 when there
        // is none.
        var password = Encoding.UTF8.GetBytes(first.Password);
        foreach (var file in Directory.GetFiles(_dataDir))
            Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf(password) < 0, $"{Path.GetFileName(file)} holds the password");
    }

    [Fact]
    public async Task Wrong_passwords_are_limited_on_every_endpoint_not_only_on_login()
    {
        // Time moves only when the test advances this clock, so a slow run cannot slip into the
        // next minute and reset the limit.
        var clock = TestServerHost.NewClock();
        var options = new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = _dataDir, Clock = clock };
        options.Settings["Limits:PasswordIterations"] = "1000";
        await using var host = await GameServerHost.StartAsync(options);
        var api = new GameApi(new HttpClient { BaseAddress = host.BaseAddress });
        var account = await api.NewAccountAsync();

        // guess-0 to guess-9 are the ten failures allowed in a minute, and each still gets the
        // ordinary refusal. The eleventh, guess-10, is the first to be turned away.
        for (var i = 0; i < 10; i++)
            Assert.Equal("The e-mail or password is not correct.",
                await api.PostAsync("update.php", ("useremail", account.Email), ("userpassword", "guess-" + i)));
        // Further guesses are refused for the rest of the minute, on any endpoint, before the slow hash.
        const string tooMany = "Too many attempts. Please wait a minute and try again.";
        Assert.Equal(tooMany, await api.PostAsync("update.php", ("useremail", account.Email), ("userpassword", "guess-10")));
        Assert.Equal(tooMany, await api.PostAsync("savegame.php", ("useremail", account.Email), ("userpassword", "guess-11"),
            ("userlevelgame", "1"), ("userlifesgame", "5"), ("usercountertruba", "0"), ("usercountertrubalevel", "200"), ("usertotalcountertruba", "0")));
        // The player's own signed-in session goes on.
        Assert.StartsWith("Success", await api.PostAsync("update.php", ("useremail", account.Email), ("userpassword", account.Password)));

        // With the minute over, guess-12 gets the ordinary refusal again, which shows that
        // passwords are being checked once more.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("The e-mail or password is not correct.",
            await api.PostAsync("update.php", ("useremail", account.Email), ("userpassword", "guess-12")));
    }
}
