/*
 * Runs the server as a separate process through ServerProcess, sends it requests, and reads back
 * what an operator would: the metrics text and the lines of its output. StartAsync sets a low hash
 * cost and a limit of one failed sign-in per address, and the counts expected in the tests depend
 * on that limit. Log lines come from another process some time after the reply, so the log tests
 * poll for a line carrying the request id they sent.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Hosting;

/// <summary>What an operator sees of a running server: the scrape endpoint and the request log.</summary>
public sealed class ObservabilityTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// With one failure allowed per address and minute, a second wrong password is already
    /// throttled. The caller's arguments follow these.
    /// </summary>
    Task<ServerProcess> StartAsync(params string[] args) => ServerProcess.StartAsync(_dataDir,
        ["--Limits:PasswordIterations", "1000", "--Limits:FailuresPerAddressPerMinute", "1", .. args]);

    /// <summary>
    /// Adds up the samples of one metric whose lines contain all the given label texts. One route
    /// may be split over several lines by other labels, so a sum is needed. No match gives 0, so a
    /// missing metric looks the same as one that counted nothing.
    /// </summary>
    static double Sample(string scrape, string metric, params string[] labels)
    {
        var total = 0.0;
        foreach (var line in scrape.Split('\n'))
        {
            // The brace ends the metric's name, so a longer name that begins the same way is not
            // counted. Samples without labels are passed over.
            if (!line.StartsWith(metric + "{", StringComparison.Ordinal) || !labels.All(line.Contains)) continue;
            // The value is what follows the last space: x_total{kind="a"} 3 adds 3. This holds as
            // long as no timestamp comes after the value.
            total += double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }
        return total;
    }

    [Fact]
    public async Task The_scrape_endpoint_counts_requests_refusals_hashes_commits_and_cache_hits_on_its_own_port()
    {
        using var server = await StartAsync("--Metrics:Urls=http://127.0.0.1:0");
        Assert.NotNull(server.MetricsAddress);
        Assert.NotEqual(server.BaseAddress.Port, server.MetricsAddress!.Port);
        var api = new GameApi(new HttpClient { BaseAddress = server.BaseAddress });
        var account = await api.NewAccountAsync();
        await api.LoginAsync(account);
        await api.LoginAsync(account);
        // The first wrong password is checked and refused; it uses up the one failure allowed, so
        // the next one counts as throttled instead of as a second wrong password.
        await api.LoginAsync(account.Email, "not the password");
        await api.LoginAsync(account.Email, "after the one failure this address may make");
        // A new account that claims level 9 at once is counted both as an implausible save and as
        // a raised hack flag.
        await api.SaveAsync(account, level: 9, lives: 5, pipes: 0);
        for (var i = 0; i < 3; i++) await api.LoginAsync(account);

        using var http = new HttpClient();
        var scrape = await http.GetStringAsync(server.MetricsAddress);
        Assert.Equal(1, Sample(scrape, "http_server_request_duration_seconds_count", "http_route=\"/Tavrolet/DatBas/register.php\""));
        // Two good sign-ins, two bad ones and three more after the save make 7. Refused requests
        // count as requests too.
        Assert.Equal(7, Sample(scrape, "http_server_request_duration_seconds_count", "http_route=\"/Tavrolet/DatBas/login.php\""));
        Assert.Equal(1, Sample(scrape, "tavrolet_refusals_total", "kind=\"wrong_password\""));
        Assert.True(Sample(scrape, "tavrolet_refusals_total", "kind=\"throttled\"") >= 1, scrape);
        Assert.Equal(1, Sample(scrape, "tavrolet_refusals_total", "kind=\"implausible_save\""));
        Assert.Equal(1, Sample(scrape, "tavrolet_refusals_total", "kind=\"hack_flag_raised\""));
        Assert.True(Sample(scrape, "tavrolet_credential_cache_lookups_total", "result=\"hit\"") >= 1, scrape);
        // The checks with >= set a lower bound only, so the exact number of hash waits and store
        // commits for this traffic is left to the server.
        Assert.True(Sample(scrape, "tavrolet_password_hash_wait_seconds_count") >= 2, scrape);
        Assert.Contains("tavrolet_password_hash_queue{", scrape);
        Assert.True(Sample(scrape, "tavrolet_store_commit_size_count") >= 2, scrape);
        Assert.True(Sample(scrape, "tavrolet_store_commit_duration_seconds_count") >= 2, scrape);

        // Neither port answers the other's requests.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(server.BaseAddress, "metrics"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(server.MetricsAddress, "/healthz"))).StatusCode);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    public async Task Each_request_is_one_log_line_with_its_id_endpoint_outcome_and_duration_and_never_the_password_or_email(string format)
    {
        using var server = await StartAsync($"--Logs:Format={format}");
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var api = new GameApi(http);
        var account = await api.NewAccountAsync();
        // The wrong password contains the right one, so the search for account.Password below
        // would also find a mistyped password written to the log.
        using var request = new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/login.php")
        {
            Content = new FormUrlEncodedContent([new("useremail", account.Email), new("userpassword", "wrong-" + account.Password)]),
        };
        request.Headers.Add("X-Request-Id", "from-the-balancer-7");
        using var reply = await http.SendAsync(request);
        Assert.Equal("from-the-balancer-7", reply.Headers.GetValues("X-Request-Id").Single());

        string? line = null;
        // Waits up to 100 times 50 ms, about five seconds, for the line to arrive; if it does not,
        // line stays null and the next assertion fails.
        for (var wait = 0; wait < 100 && line is null; wait++)
        {
            line = server.Output.FirstOrDefault(l => l.Contains("from-the-balancer-7"));
            if (line is null) await Task.Delay(50);
        }
        Assert.NotNull(line);
        var all = string.Join('\n', server.Output);
        Assert.DoesNotContain(account.Password, all);
        Assert.DoesNotContain(account.Email, all);

        var masked = $"{account.Email[0]}***@e***.com";
        if (format == "json")
        {
            var state = JsonDocument.Parse(line!).RootElement.GetProperty("State");
            Assert.Equal("/Tavrolet/DatBas/login.php", state.GetProperty("Endpoint").GetString());
            Assert.Equal("refused:wrong_password", state.GetProperty("Outcome").GetString());
            Assert.Equal(masked, state.GetProperty("Player").GetString());
            Assert.True(state.GetProperty("DurationMs").GetDouble() > 0);
        }
        else
        {
            // A refused sign-in is still HTTP 200, as the game reads the result from the body, so
            // the log needs the outcome beside the status.
            Assert.Matches(new Regex($@"from-the-balancer-7 POST /Tavrolet/DatBas/login\.php refused:wrong_password 200 [0-9.]+ ms {Regex.Escape(masked)}$"), line);
            // A request without an id of its own gets one.
            Assert.Contains(server.Output, l => Regex.IsMatch(l, @" [0-9a-f]{16} POST /Tavrolet/DatBas/register\.php ok 200 "));
        }
    }

    [Fact]
    public async Task What_a_client_sends_cannot_forge_or_hide_part_of_a_log_line()
    {
        using var server = await StartAsync();
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // The address carries U+2028, a line separator, and U+202E, which reverses the direction
        // of the text after it. Written raw, the first could pass for a new log line and the
        // second could disguise what follows.
        using var request = new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/login.php")
        {
            Content = new FormUrlEncodedContent([new("useremail", "anna@example.com\u2028fail: forged\u202Eeno"), new("userpassword", "whatever1")]),
        };
        request.Headers.Add("X-Request-Id", "forging-1");
        using var reply = await http.SendAsync(request);

        string? line = null;
        for (var wait = 0; wait < 100 && line is null; wait++)
        {
            line = server.Output.FirstOrDefault(l => l.Contains("forging-1"));
            if (line is null) await Task.Delay(50);
        }
        Assert.NotNull(line);
        Assert.DoesNotContain(server.Output, l => l.Any(c => c is '\u2028' or '\u202E'));
        Assert.EndsWith(@"a***@e***.com\u2028fail: forged\u202Eeno", line);
    }
}
