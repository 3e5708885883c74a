/*
 * Tests that a save is durable once its reply has been sent. Eight client loops each save a rising
 * number as the spawn timer, while the test kills the server process five times and starts it
 * again on the same data directory. The loops follow the server through a shared address that is
 * replaced after each start. Once they have ended, a login per client shows the number stored, and
 * the SQLite file is checked after the server is gone.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Durability;

/// <summary>
/// Clients save in a loop while the server process is killed at random moments and started again:
/// every save whose reply arrived must still be there, and the database must pass its own check.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output) : IDisposable
{
    const int Clients = 8;
    const int Kills = 5;

    /// <summary>
    /// A new GUID for each test instance keeps runs apart, while every server start within the test
    /// gets this same path and so finds the data of the one killed.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the file open, which can stop the delete on some systems, so
        // they are cleared first. A directory that still cannot be removed is left behind rather
        // than failing the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// One loop writes a client's counters. LastSent is raised before the request and
    /// LastAcknowledged only after a matching reply, so LastAcknowledged does not pass LastSent.
    /// </summary>
    sealed class SavingClient(PlayerRecord account)
    {
        public PlayerRecord Account { get; } = account;
        public long LastAcknowledged;
        public long LastSent;
        public int Acknowledged;
    }

    [Fact]
    public async Task Every_acknowledged_save_survives_the_server_being_killed()
    {
        // All clients come from one machine, so the limits per address are set high enough not to
        // turn their saves away.
        string[] args = ["--Limits:PasswordIterations", "1000", "--Limits:RequestsPerAddressPerMinute", "100000",
            "--Limits:RegistrationsPerAddressPerDay", "100000"];
        var server = await ServerProcess.StartAsync(_dataDir, args);
        var current = server.BaseAddress;
        using var handler = new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(2) };

        var clients = new List<SavingClient>();
        for (var i = 0; i < Clients; i++)
        {
            var api = new GameApi(new HttpClient { BaseAddress = current });
            clients.Add(new SavingClient(await api.NewAccountAsync()));
        }

        using var stop = new CancellationTokenSource();
        var loops = clients.Select(client => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A number is not used again after a failure, so the stored timer names exactly
                // one attempt.
                var value = ++client.LastSent;
                try
                {
                    // The handler is shared by all loops and must outlive this client, hence
                    // disposeHandler is false. The address is read anew each time because a
                    // restart replaces it.
                    using var http = new HttpClient(handler, disposeHandler: false) { BaseAddress = Volatile.Read(ref current), Timeout = TimeSpan.FromSeconds(5) };
                    var api = new GameApi(http);
                    var reply = await api.SaveAsync(client.Account, level: 1, lives: 5, pipes: 0, timer: value);
                    if (reply.IsSuccess && reply.SpawnTimerTotal == value)
                    {
                        client.LastAcknowledged = value;
                        client.Acknowledged++;
                    }
                }
                catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException)
                {
                    // A failed request says nothing about whether the save was stored, so only
                    // LastSent keeps trace of it. Other kinds of exception end the loop and
                    // surface when the loops are awaited.
                    await Task.Delay(10);
                }
            }
        })).ToList();

        var random = new Random(20240611);
        for (var kill = 0; kill < Kills; kill++)
        {
            await Task.Delay(random.Next(150, 600));
            server.Kill();
            server.Dispose();
            server = await ServerProcess.StartAsync(_dataDir, args);
            Volatile.Write(ref current, server.BaseAddress);
        }
        // The server is up between kills for moments only; on a busy machine a client may get no save through in
        // them, so the last server runs until every client has had one acknowledged.
        await Task.Delay(300);
        var settling = Stopwatch.StartNew();
        while (clients.Any(c => Volatile.Read(ref c.Acknowledged) == 0) && settling.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(50);
        stop.Cancel();
        // The loops must have ended before the counters are compared, or a save could still change
        // the stored value.
        await Task.WhenAll(loops);

        var check = new GameApi(new HttpClient { BaseAddress = server.BaseAddress });
        foreach (var client in clients)
        {
            Assert.True(client.Acknowledged > 0, "the client never got a save through");
            var stored = (await check.LoginAsync(client.Account)).SpawnTimerTotal;
            // If 40 was acknowledged and 41 was sent when the server died, both 40 and 41 are
            // right: the kill may fall between storing and replying. Less than 40 means an
            // acknowledged save was lost.
            Assert.InRange(stored, client.LastAcknowledged, client.LastSent);
        }
        output.WriteLine($"{clients.Sum(c => c.Acknowledged)} saves acknowledged across {Kills} kills");
        server.Dispose();

        // The server is disposed before the file is opened, and without pooling this connection
        // lets go of the file when it is disposed.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "tavrolet.db")};Pooling=False");
        connection.Open();
        using var integrity = new SqliteCommand("PRAGMA integrity_check", connection);
        Assert.Equal("ok", integrity.ExecuteScalar());
    }
}
