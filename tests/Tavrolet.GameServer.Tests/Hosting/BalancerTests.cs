/*
 * Checks which address failed logins are counted against when requests carry X-Forwarded-For, and
 * that the readiness check reports a working store. StartAsync runs a real host on loopback with a
 * limit of three failures per address, and WrongLoginAsync sends one failing login with a chosen
 * forwarded address. DisposeAsync stops the hosts before their data directories are deleted.
 */
using Microsoft.Data.Sqlite;
using Tavrolet.GameServer.Hosting;
using Tavrolet.GameServer.Tests.Support;

namespace Tavrolet.GameServer.Tests.Hosting;

/// <summary>An instance behind a load balancer: the readiness check, and whose address a request is.</summary>
public sealed class BalancerTests : IAsyncLifetime
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tavrolet-tests", Guid.NewGuid().ToString("N"));
    readonly List<GameServerHost> _hosts = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var host in _hosts) await host.StopAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    async Task<HttpClient> StartAsync(string knownProxies)
    {
        // Port 0 lets the system pick a free port, read back from host.BaseAddress. The host count
        // gives each host its own data directory.
        var options = new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = Path.Combine(_dataDir, _hosts.Count.ToString()) };
        options.Settings["Limits:PasswordIterations"] = "1000";
        options.Settings["Limits:FailuresPerAddressPerMinute"] = "3";
        options.Settings["Proxy:KnownProxies"] = knownProxies;
        var host = await GameServerHost.StartAsync(options);
        _hosts.Add(host);
        return new HttpClient { BaseAddress = host.BaseAddress };
    }

    static async Task<string> WrongLoginAsync(HttpClient http, string? forwardedFor)
    {
        // A new e-mail each time means the failures share nothing but the address, so only the
        // limit per address can be reached.
        using var request = new HttpRequestMessage(HttpMethod.Post, "Tavrolet/DatBas/login.php")
        {
            Content = new FormUrlEncodedContent([new("useremail", TestAccount.Fresh().Email), new("userpassword", "not-the-password")]),
        };
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var reply = await http.SendAsync(request);
        return await reply.Content.ReadAsStringAsync();
    }

    [Theory]
    [InlineData("127.0.0.1", true)]   // the balancer is trusted: each player's own address counts
    [InlineData("", false)]           // no balancer named: a forwarded address is the sender's claim, ignored
    [InlineData("10.9.9.9", false)]   // a balancer named, but this request did not come from it
    public async Task Failures_count_against_the_forwarded_address_only_when_the_sender_is_a_known_balancer(string knownProxies, bool trusted)
    {
        var http = await StartAsync(knownProxies);
        // Three failures use up the limit, so the fourth attempt is the first to be turned away.
        for (var i = 0; i < 3; i++) Assert.Contains("not correct", await WrongLoginAsync(http, "203.0.113.7"));
        Assert.Contains("Too many", await WrongLoginAsync(http, "203.0.113.7"));

        // With a known proxy this second address starts its own count. Otherwise both forwarded
        // addresses are ignored, and the four earlier attempts count against the same loopback
        // connection.
        var other = await WrongLoginAsync(http, "198.51.100.20");
        if (trusted) Assert.Contains("not correct", other);
        else Assert.Contains("Too many", other);
    }

    [Fact]
    public async Task The_readiness_check_answers_healthy_while_the_store_answers()
    {
        var http = await StartAsync("");
        Assert.Equal("Healthy", await http.GetStringAsync("readyz"));
    }
}
