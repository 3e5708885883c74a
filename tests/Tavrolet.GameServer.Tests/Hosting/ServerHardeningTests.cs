/*
 * Checks the server from three sides: as a child process where exit code, error output and outside
 * settings matter, as an in-process host for files, replies and logs, and in one case by calling
 * the ReplyErrors middleware directly. Options gives the in-process tests a common setup, and
 * RunServerAsync runs a start that is expected to fail. Requests that HttpClient would not send go
 * through SendRawAsync, which writes bytes straight to a socket.
 */
using System.Diagnostics;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Hosting;

/// <summary>What the server binds, the files it leaves and the headers of its replies.</summary>
public sealed class ServerHardeningTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Few hash iterations keep registration quick. The log callback is called from the server's
    /// threads, so a caller that collects lines must lock its list.
    /// </summary>
    GameServerHostOptions Options(string urls = "http://127.0.0.1:0", Action<string>? log = null)
    {
        var options = new GameServerHostOptions { Urls = urls, DataDir = _dataDir, Log = log };
        options.Settings["Limits:PasswordIterations"] = "1000";
        return options;
    }

    /// <summary>The stand-alone program run to its end, for a start that must fail.</summary>
    Task<(int ExitCode, string Errors)> RunServerAsync(params string[] args) => RunServerAsync(new Dictionary<string, string>(), args);

    /// <summary>
    /// Returns only if the program ends by itself within 60 seconds; a server that starts and stays
    /// up fails the test. Later arguments come after DataDir, and the environment entries are added
    /// to the ones inherited.
    /// </summary>
    async Task<(int ExitCode, string Errors)> RunServerAsync(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The child's own environment: other tests start servers from this process at the same time.
        foreach (var (name, value) in environment) start.Environment[name] = value;
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Tavrolet.GameServer.dll"), "--DataDir", _dataDir }.Concat(args))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read from the start, before waiting for the exit. A child that filled
        // an unread pipe would block on writing and never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the process closes its output, which lets the pending read finish and show
            // in the message what the server said.
            process.Kill();
            Assert.Fail($"The server started and kept running: {await output}");
        }
        return (process.ExitCode, await errors);
    }

    [Theory]
    [InlineData("--Kestrel:Endpoints:Wide:Url=http://0.0.0.0:0")]
    [InlineData("--Kestrel:Endpoints:Wide:Url=http://[::]:0")]
    [InlineData("--urls=http://[::ffff:10.1.2.3]:0")]
    public async Task Plain_http_off_loopback_is_refused_from_kestrels_own_settings_too(string setting)
    {
        var (exitCode, errors) = await RunServerAsync("--urls", "http://127.0.0.1:0", setting);
        Assert.Equal(1, exitCode);
        Assert.Contains("The game server could not start", errors);
        Assert.Contains("plain http is accepted only on loopback", errors);
    }

    [Fact]
    public async Task Kestrel_endpoints_from_the_environment_obey_the_same_rule()
    {
        // A double underscore in a variable's name stands for the colon of a setting, so this is
        // Kestrel:Endpoints:FromEnvironment:Url.
        var (exitCode, errors) = await RunServerAsync(
            new Dictionary<string, string> { ["Kestrel__Endpoints__FromEnvironment__Url"] = "http://0.0.0.0:0" }, "--urls", "http://127.0.0.1:0");
        Assert.Equal(1, exitCode);
        Assert.Contains("plain http is accepted only on loopback", errors);
    }

    [Fact]
    public async Task A_bad_setting_is_one_line_naming_it()
    {
        var (exitCode, errors) = await RunServerAsync("--urls", "http://127.0.0.1:0", "--Limits:PasswordIterations=0");
        Assert.Equal(1, exitCode);
        // Equality, not Contains: the error output must be this sentence alone, with no stack
        // trace around it.
        Assert.Equal("The game server could not start: Limits:PasswordIterations must be at least 1.", errors.Trim());
    }

    [Fact]
    public async Task An_ipv4_mapped_loopback_address_is_loopback()
    {
        using var server = await ServerProcess.StartAsync(_dataDir, "--urls", "http://[::ffff:127.0.0.1]:0");
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal("ok", await http.GetStringAsync("healthz"));
    }

    [SkippableFact]
    public async Task The_database_files_are_readable_by_their_owner_only()
    {
        // Unix file modes do not exist on Windows, where reading them throws.
        Skip.If(OperatingSystem.IsWindows());
        await using (var host = await GameServerHost.StartAsync(Options()))
        {
            // A registration writes to the database. The files are looked at while the host still
            // runs, because SQLite removes the -wal file when the last connection closes.
            await new GameApi(new HttpClient { BaseAddress = host.BaseAddress }).NewAccountAsync();
            foreach (var file in Directory.GetFiles(_dataDir, "tavrolet.db*"))
                Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
            // Makes sure the loop above did cover the write-ahead log, which holds player data
            // just as the main file does.
            Assert.Contains(Path.Combine(_dataDir, "tavrolet.db-wal"), Directory.GetFiles(_dataDir));
        }
    }

    /// <summary>
    /// The answer a registration should get: the account's record, a refusal for a password that is
    /// too short, or a refusal for too many requests.
    /// </summary>
    public enum Reply { Record, Refusal, Throttled }

    [Theory]
    [InlineData(Reply.Record)]
    [InlineData(Reply.Refusal)]
    [InlineData(Reply.Throttled)]
    public async Task Replies_are_not_stored_by_caches_and_https_asks_browsers_to_stay_on_it(Reply kind)
    {
        var options = Options("https://127.0.0.1:0");
        // One request is allowed per minute. The Throttled case spends it on another account
        // first, so the request under test is the second; the other cases send just one.
        options.Settings["Limits:RequestsPerAddressPerMinute"] = "1";
        await using var host = await GameServerHost.StartAsync(options);
        var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = (_, _, _, _) => true },
        };
        using var http = new HttpClient(handler) { BaseAddress = host.BaseAddress };
        async Task<HttpResponseMessage> RegisterAsync(TestAccount account)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/register.php")
            {
                Content = new FormUrlEncodedContent([new("usercountry", account.Country), new("useremail", account.Email),
                    new("userpassword", kind == Reply.Refusal ? "short" : account.Password), new("userdeviceimei", account.DeviceId)]),
            };
            // A public name, as players reach a real server by (HSTS leaves local names alone).
            request.Headers.Host = "games.example.org";
            return await http.SendAsync(request);
        }
        if (kind == Reply.Throttled) (await RegisterAsync(TestAccount.Fresh())).Dispose();
        var account = TestAccount.Fresh();
        using var reply = await RegisterAsync(account);

        var text = await reply.Content.ReadAsStringAsync();
        // Reads as (kind == Reply.Record) == text.Contains(...): the password comes back in a
        // record and in no other reply, which is why such replies must not be cached.
        Assert.True(kind == Reply.Record == text.Contains(account.Password), text);
        if (kind == Reply.Throttled) Assert.StartsWith("Too many", text);
        Assert.Equal("no-store", reply.Headers.CacheControl?.ToString());
        Assert.Equal(["nosniff"], reply.Headers.GetValues("X-Content-Type-Options"));
        // 31536000 seconds are 365 days.
        Assert.Equal(["max-age=31536000"], reply.Headers.GetValues("Strict-Transport-Security"));
    }

    /// <summary>
    /// Ends after a header line without the blank line that closes the headers, so each test adds
    /// its own length or encoding header and then the body.
    /// </summary>
    const string LoginHead = "POST /Tavrolet/DatBas/login.php HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\n";

    /// <summary>A request sent byte for byte as written, malformed or cut short as no HTTP client would send it.</summary>
    static async Task<TcpClient> SendRawAsync(Uri server, string request)
    {
        // The caller owns the returned client and closes the connection by disposing it; only a
        // failure in here disposes it first.
        var client = new TcpClient();
        try
        {
            await client.ConnectAsync(server.Host, server.Port);
            var stream = client.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
            await stream.FlushAsync();
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    [Fact]
    public async Task A_malformed_chunked_body_is_answered_400()
    {
        await using var host = await GameServerHost.StartAsync(Options());
        // A chunk must begin with its size in hexadecimal, and ZZ is none.
        using var client = await SendRawAsync(host.BaseAddress, LoginHead + "Transfer-Encoding: chunked\r\n\r\nZZ\r\nuseremail=a\r\n0\r\n\r\n");
        var reply = new byte[256];
        var read = await client.GetStream().ReadAsync(reply).AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("HTTP/1.1 400", Encoding.ASCII.GetString(reply, 0, read));
    }

    [Fact]
    public async Task A_body_too_slow_to_arrive_is_answered_408_with_the_headers_of_every_reply()
    {
        // Waiting for a real slow body would take long, so the next step in the pipeline simply
        // throws the exception with status 408. The transport header is set beforehand to check
        // that writing the error reply does not lose it.
        var http = new DefaultHttpContext();
        http.Request.Scheme = "https";
        http.Response.Headers.StrictTransportSecurity = "max-age=31536000";
        var errors = new ReplyErrors(_ => throw new BadHttpRequestException("Reading the request body timed out due to data arriving too slowly.", 408),
            NullLogger<ReplyErrors>.Instance);
        await errors.InvokeAsync(http);
        Assert.Equal((408, "no-store", "nosniff", "max-age=31536000"),
            (http.Response.StatusCode, http.Response.Headers.CacheControl.ToString(), http.Response.Headers.XContentTypeOptions.ToString(),
                http.Response.Headers.StrictTransportSecurity.ToString()));
    }

    [Fact]
    public async Task A_client_that_hangs_up_mid_body_is_no_server_failure()
    {
        var log = new List<string>();
        await using var host = await GameServerHost.StartAsync(Options(log: line => { lock (log) log.Add(line); }));
        for (var i = 0; i < 3; i++)
        {
            // 1000 bytes are promised and 24 sent. The pause gives the server time to begin
            // reading the body before the end of the loop body closes the socket.
            using var client = await SendRawAsync(host.BaseAddress, LoginHead + "Content-Length: 1000\r\n\r\nuseremail=a%40b.c&userpa");
            await Task.Delay(100);
        }
        // The server is still well, and said nothing of a failure.
        var api = new GameApi(new HttpClient { BaseAddress = host.BaseAddress });
        Assert.True((await api.NewAccountAsync()).IsSuccess);
        // Stopping first lets the server finish with the broken requests, so anything it logs
        // about them is in the list before the check.
        await host.StopAsync();
        lock (log)
        {
            Assert.DoesNotContain(log, line => line.StartsWith("Error", StringComparison.Ordinal) || line.Contains("Unexpected error"));
        }
    }

    [Fact]
    public async Task Writes_that_keep_failing_are_logged_once_with_a_count_not_once_each()
    {
        var log = new List<string>();
        await using var host = await GameServerHost.StartAsync(Options(log: line => { lock (log) log.Add(line); }));
        var api = new GameApi(new HttpClient { BaseAddress = host.BaseAddress });
        var account = await api.NewAccountAsync();
        // From here on the database refuses every change, as a full disk does.
        await using (var database = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "tavrolet.db")};Pooling=False"))
        {
            await database.OpenAsync();
            await using var full = database.CreateCommand();
            // The trigger is stored in the database file, so it also acts on the server's own
            // connections. It aborts updates of accounts only; the account was inserted before it
            // existed.
            full.CommandText = "CREATE TRIGGER disk_full BEFORE UPDATE ON accounts BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END";
            await full.ExecuteNonQueryAsync();
        }

        // i % 40 keeps the pipe count between 0 and 39 and makes it differ from the save before
        // (39, then 0, then 1), so no save merely repeats the last one.
        for (var i = 1; i <= 100; i++)
            Assert.StartsWith("Something went wrong", (await api.SaveAsync(account, level: 1, lives: 5, pipes: i % 40)).Reply);

        // Each of the 100 saves failed for its player, yet each of the two messages may stand in
        // the log exactly once.
        lock (log)
        {
            Assert.Single(log, line => line.Contains("failed to commit"));
            Assert.Single(log, line => line.Contains("Unexpected error"));
        }
    }
}
