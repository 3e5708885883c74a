/*
 * Runs the server against a real PostgreSQL and looks at it from both sides: over HTTP as players
 * would, and through separate SQL connections that read PostgreSQL's own statistics and the
 * server's tables. StartAsync skips the test when no connection string is set; otherwise it
 * applies the settings and starts the server, which each test disposes in a finally block. Two
 * kinds of time are in play: Server.Clock-style advances for the server's rules, and real time for
 * the waiting loops and their deadlines.
 */
using System.Net;
using Npgsql;
using Tavrolet.GameServer.Tests.Support;
using Tavrolet.Testing;

namespace Tavrolet.GameServer.Tests.Hosting;

/// <summary>The server on PostgreSQL under a flood and with its database gone.</summary>
public sealed class DatabaseHostingTests
{
    /// <summary>
    /// The skip comes first, so that nothing is created on a machine without PostgreSQL, and the
    /// overrides are in place before InitializeAsync runs.
    /// </summary>
    static async Task<PostgresServer> StartAsync(params (string Key, string Value)[] settings)
    {
        MachineRequirement.SkipUnless(!string.IsNullOrWhiteSpace(PostgresServer.ConnectionString), SkippedTests.PostgreSql, "TAVROLET_PG is not set, so there is no PostgreSQL to test against.");
        var server = new PostgresServer();
        foreach (var (key, value) in settings) server.Overrides[key] = value;
        await server.InitializeAsync();
        return server;
    }

    /// <summary>
    /// Opens a connection of its own, so the answer does not depend on the server under test. A
    /// query that returns no row gives 0, because Convert.ToInt64 turns null into 0.
    /// </summary>
    static async Task<long> ScalarAsync(string sql, string name, string value)
    {
        await using var connection = new NpgsqlConnection(PostgresServer.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue(name, value);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    /// <summary>
    /// Filtering on the application name leaves out other users of the same PostgreSQL, so the
    /// count can be held against one server's bound.
    /// </summary>
    static async Task<int> ConnectionsOfAsync(string applicationName) =>
        (int)await ScalarAsync("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = @name", "name", applicationName);

    [SkippableFact]
    public async Task A_flood_of_winners_pages_next_to_saves_stays_within_the_connection_bound_and_fails_nothing()
    {
        var server = await StartAsync(("Storage:PostgresMaxConnections", "6"), ("Storage:PostgresWriters", "3"));
        try
        {
            var api = server.Api();
            var accounts = new List<PlayerRecord>();
            for (var i = 0; i < 20; i++) accounts.Add(await api.NewAccountAsync());

            // 300 connections let the 200 pages and 100 saves be under way together; a lower
            // number would queue them in the client and soften the flood.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 300 };
            using var http = new HttpClient(handler) { BaseAddress = server.Host.BaseAddress };
            var flood = new GameApi(http);
            using var stop = new CancellationTokenSource();
            var mostConnections = 0;
            // Samples the connection count about every 10 ms and keeps the highest. Only this task
            // writes mostConnections, and the test reads it after awaiting the task.
            var watcher = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    mostConnections = Math.Max(mostConnections, await ConnectionsOfAsync(server.ApplicationName));
                    await Task.Delay(10);
                }
            });

            var pages = Enumerable.Range(0, 200).Select(_ => http.GetAsync("Tavrolet/Winners/Winners.php")).ToList();
            // Five saves fall to each of the 20 accounts, and i % 40 keeps the pipes at 39 or
            // fewer, within the margin a new account has without any clock advance.
            var saves = Enumerable.Range(0, 100).Select(i => flood.SaveAsync(accounts[i % 20], 1, 5, i % 40)).ToList();
            var pageReplies = await Task.WhenAll(pages);
            var saveReplies = await Task.WhenAll(saves);
            await stop.CancelAsync();
            await watcher;

            Assert.All(pageReplies, reply => Assert.Equal(HttpStatusCode.OK, reply.StatusCode));
            Assert.All(saveReplies, reply => Assert.True(reply.IsSuccess, reply.Reply));
            // The upper bound is the configured maximum. The lower bound of 1 shows that the
            // watcher did see the server's connections; with a wrong application name it would
            // read 0 and prove nothing.
            Assert.InRange(mostConnections, 1, 6);
        }
        finally { await server.DisposeAsync(); }
    }

    /// <summary>
    /// How often the server has read the winners' table, as PostgreSQL counts it once the server has
    /// stopped: a connection that stays open may hold its counts back for seconds, and one that
    /// closes hands them in as it goes.
    /// </summary>
    static async Task<long> ClaimReadsOnceStoppedAsync(PostgresServer server)
    {
        // Stopping comes first because closing connections hand in their counts. The loop then
        // waits up to 20 s of real time for the last one to go, and the half second after it gives
        // the statistics time to appear.
        await server.Host.StopAsync();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (await ConnectionsOfAsync(server.ApplicationName) > 0 && DateTime.UtcNow < deadline) await Task.Delay(100);
        await Task.Delay(500);
        // Sequential and index scans are added up, since either is a read of the table, and
        // COALESCE turns a missing count into 0. The schema keeps out tables of the same name that
        // belong to other servers.
        return await ScalarAsync(
            "SELECT COALESCE(seq_scan, 0) + COALESCE(idx_scan, 0) FROM pg_stat_user_tables WHERE schemaname = @schema AND relname = 'prize_claims'",
            "schema", server.Schema);
    }

    [SkippableFact]
    public async Task A_winners_page_flood_with_a_new_language_header_on_every_request_leaves_saves_flowing()
    {
        (string, string)[] settings = [("Storage:PostgresMaxConnections", "6"), ("Storage:PostgresWriters", "3")];
        // What a server reads of the table without any page asked for: its start checks the table.
        var idle = await StartAsync(settings);
        // Measured on a separate server with the same settings and one new account but no page
        // request, then subtracted below, so that only the reads caused by the flood are judged.
        long readsWithoutFlood;
        try
        {
            await idle.Api().NewAccountAsync();
            readsWithoutFlood = await ClaimReadsOnceStoppedAsync(idle);
        }
        finally { await idle.DisposeAsync(); }

        var server = await StartAsync(settings);
        try
        {
            var api = server.Api();
            var player = await api.NewAccountAsync();

            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 200 };
            using var http = new HttpClient(handler) { BaseAddress = server.Host.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
            using var stop = new CancellationTokenSource();
            var pagesServed = 0;
            var failures = 0;
            // Each worker sends its next request once the last is answered, so up to 200 are open
            // at any time until stop is cancelled.
            var flood = Enumerable.Range(0, 200).Select(worker => Task.Run(async () =>
            {
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, "Tavrolet/Winners/Winners.php");
                    // Never the same header twice, and each in one of the three languages the page speaks.
                    request.Headers.TryAddWithoutValidation("Accept-Language", $"x-{worker}-{n}, {(n % 3 == 0 ? "uk" : n % 3 == 1 ? "ru" : "en")};q=0.{1 + n % 9}");
                    try
                    {
                        using var reply = await http.SendAsync(request, stop.Token);
                        var html = await reply.Content.ReadAsStringAsync(stop.Token);
                        // A page counts as served if it has the winners' table or the note for an
                        // empty list. The single | binds tighter than &&, so the status must be OK
                        // in both cases.
                        if (reply.StatusCode == HttpStatusCode.OK && html.Contains("<table", StringComparison.Ordinal) | html.Contains("class=\"empty\"", StringComparison.Ordinal))
                            Interlocked.Increment(ref pagesServed);
                        else Interlocked.Increment(ref failures);
                    }
                    catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
                }
            })).ToList();

            // The saving player beside the flood: a hundred saves one after another, each acknowledged.
            var saved = 0;
            // This deadline is in real time. If the flood starves the saves, the loop ends with
            // fewer than 100 and the count below fails instead of the test hanging.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (saved < 100 && DateTime.UtcNow < deadline)
            {
                var record = await api.SaveAsync(player, 1, 5, saved % 150);
                Assert.True(record.IsSuccess, record.Reply);
                saved++;
            }
            await stop.CancelAsync();
            await Task.WhenAll(flood);
            // The flood has ended by now, so no request is cut off by the server stopping, which
            // would count as a failure of its own.
            var reads = await ClaimReadsOnceStoppedAsync(server);

            Assert.Equal(100, saved);
            Assert.Equal(0, failures);
            Assert.True(pagesServed >= 200, $"{pagesServed} pages served");
            // One read per language at most: the clock stands still, so no page grows stale.
            Assert.InRange(reads - readsWithoutFlood, 0, 3);
        }
        finally { await server.DisposeAsync(); }
    }

    [SkippableFact]
    public async Task The_shared_counts_of_a_flood_from_many_addresses_are_deleted_once_their_minute_has_passed()
    {
        // The test's requests all arrive from loopback, so loopback is named as a known proxy for
        // the server to take the forwarded address as the caller's.
        var server = await StartAsync(("Proxy:KnownProxies", "127.0.0.1"));
        try
        {
            using var shared = new SocketsHttpHandler();
            Task<long> RowsAsync() => ScalarAsync($"SELECT COUNT(*) FROM {server.Schema}.attempt_counters WHERE @x = @x", "x", "x");
            await Parallel.ForEachAsync(Enumerable.Range(0, 300), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            {
                // Even numbers get an IPv4 address and odd ones an IPv6 address, and no two are
                // alike: 252 gives 1 and 2 as the last two parts, and an odd i has a group of its
                // own.
                var api = SourceAddress.Forwarded(shared, server.Host.BaseAddress, i % 2 == 0 ? $"198.51.{i / 250}.{i % 250}" : $"2001:db8:{i}::1");
                // Both requests are refused, one for its missing fields and one for an unknown
                // account, and both still leave counters behind. With four rows or more for each
                // of 300 callers, at least 1200 are expected.
                Assert.Contains("missing", await api.PostAsync("register.php"));
                Assert.Contains("not correct", (await api.LoginAsync($"nobody{i}@example.org", "not-the-password")).Reply);
            });
            Assert.True(await RowsAsync() >= 300 * 4, "a count per address and endpoint, per address, e-mail and both");

            // Two minutes of server time take every counter past its minute. The deletion does not
            // happen within this call, so the rows are then polled for up to 20 s of real time.
            server.Clock.Advance(TimeSpan.FromMinutes(2));
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (await RowsAsync() > 0 && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.Equal(0, await RowsAsync());
        }
        finally { await server.DisposeAsync(); }
    }

    [SkippableFact]
    public async Task Readiness_fails_while_the_database_is_gone_and_liveness_stays_cheap()
    {
        var server = await StartAsync();
        try
        {
            var http = server.Api().Http;
            Assert.Equal("Healthy", await http.GetStringAsync("readyz"));
            // With the schema dropped the server process still runs but its tables are gone, which
            // is what tells the two endpoints apart: readyz must fail and healthz must still
            // answer.
            await server.DropSchemaAsync();

            // GetAsync is used because GetStringAsync throws on a status that is not a success,
            // and both the 503 and its body are to be checked.
            using var ready = await http.GetAsync("readyz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            Assert.Equal("Unhealthy", await ready.Content.ReadAsStringAsync());
            Assert.Equal("ok", await http.GetStringAsync("healthz"));
        }
        finally { await server.DisposeAsync(); }
    }
}
