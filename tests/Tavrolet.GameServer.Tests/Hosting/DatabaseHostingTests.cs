/*
 * Runs the server on a real PostgreSQL to check its connection limit under load and its health
 * answers when its tables disappear. StartAsync skips the test when no connection string is
 * configured, and otherwise applies the settings before the server is initialized. Each test owns
 * its server and disposes it in a finally block, so a failed assertion does not leave it running.
 */
using System.Net;
using Npgsql;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Hosting;

/// <summary>The server on PostgreSQL under a flood and with its database gone.</summary>
public sealed class DatabaseHostingTests
{
    static async Task<PostgresServer> StartAsync(params (string Key, string Value)[] settings)
    {
        Skip.If(string.IsNullOrWhiteSpace(PostgresServer.ConnectionString), "TAVROLET_PG is not set, so there is no PostgreSQL to test against.");
        var server = new PostgresServer();
        foreach (var (key, value) in settings) server.Overrides[key] = value;
        await server.InitializeAsync();
        return server;
    }

    /// <summary>
    /// The view pg_stat_activity covers the whole PostgreSQL server, so the application name
    /// separates this server's connections from others. The count arrives as a 64-bit number, hence
    /// the conversion.
    /// </summary>
    static async Task<int> ConnectionsOfAsync(string applicationName)
    {
        await using var connection = new NpgsqlConnection(PostgresServer.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = @name", connection);
        command.Parameters.AddWithValue("name", applicationName);
        return Convert.ToInt32(await command.ExecuteScalarAsync());
    }

    [SkippableFact]
    public async Task A_flood_of_winners_pages_next_to_saves_stays_within_the_connection_bound_and_fails_nothing()
    {
        var server = await StartAsync(("Storage:PostgresMaxConnections", "6"), ("Storage:PostgresWriters", "3"));
        try
        {
            var api = server.Api();
            var accounts = new List<PlayerRecord>();
            for (var i = 0; i < 20; i++) accounts.Add(await api.NewAccountAsync());

            // The flood is 200 pages and 100 saves; 300 connections let them all go out together
            // instead of queueing in the client.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 300 };
            using var http = new HttpClient(handler) { BaseAddress = server.Host.BaseAddress };
            var flood = new GameApi(http);
            using var stop = new CancellationTokenSource();
            // Only the watcher writes this, and it is read after the watcher has been awaited.
            var mostConnections = 0;
            var watcher = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    // This is a sample about every 10 ms, so a shorter peak can go unseen.
                    mostConnections = Math.Max(mostConnections, await ConnectionsOfAsync(server.ApplicationName));
                    await Task.Delay(10);
                }
            });

            var pages = Enumerable.Range(0, 200).Select(_ => http.GetAsync("Tavrolet/Winners/Winners.php")).ToList();
            // Each account gets five saves with at most 39 pipes, which stays below the 50 allowed
            // without elapsed time.
            var saves = Enumerable.Range(0, 100).Select(i => flood.SaveAsync(accounts[i % 20], 1, 5, i % 40)).ToList();
            var pageReplies = await Task.WhenAll(pages);
            var saveReplies = await Task.WhenAll(saves);
            await stop.CancelAsync();
            await watcher;

            Assert.All(pageReplies, reply => Assert.Equal(HttpStatusCode.OK, reply.StatusCode));
            Assert.All(saveReplies, reply => Assert.True(reply.IsSuccess, reply.Reply));
            // The lower bound of 1 proves that the watcher saw the server's connections at all;
            // with a wrong name it would have counted zero.
            Assert.InRange(mostConnections, 1, 6);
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
            // Being healthy first ties the later failure to the dropped schema.
            Assert.Equal("Healthy", await http.GetStringAsync("readyz"));
            // PostgreSQL itself keeps running, so the readiness check has to notice missing tables
            // and not just a lost connection.
            await server.DropSchemaAsync();

            using var ready = await http.GetAsync("readyz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
            Assert.Equal("Unhealthy", await ready.Content.ReadAsStringAsync());
            Assert.Equal("ok", await http.GetStringAsync("healthz"));
        }
        finally { await server.DisposeAsync(); }
    }
}
