using System.Net.Http;
using Tavrolet.GameServer.Hosting;

namespace Tavrolet.Referral.Tests.Support;

/// <summary>Server time that moves only when a test says so (saves are checked against it).</summary>
public sealed class ServerClock : TimeProvider
{
    long _ticks = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;
    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>
/// The real game server on 127.0.0.1 (plain http, loopback only) with SQLite in a folder of its own,
/// and a direct form client for setting up accounts the way another device would.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpClient _http;

    public LoopbackServer()
    {
        var options = new GameServerHostOptions { Urls = "http://127.0.0.1:0", DataDir = DataDir, Clock = Clock };
        // Many attempts from one address and a cheap hash keep these tests quick.
        options.Settings["Limits:AttemptsPerMinute"] = "100000";
        options.Settings["Limits:PasswordIterations"] = "1000";
        options.Settings["Storage:Provider"] = "sqlite";
        Host = GameServerHost.StartAsync(options).GetAwaiter().GetResult();
        _http = new HttpClient { BaseAddress = Host.EndpointsAddress };
    }

    public GameServerHost Host { get; }
    public ServerClock Clock { get; } = new();
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tavrolet-referral-tests", Guid.NewGuid().ToString("N"));
    public string RootUrl => Host.EndpointsAddress.AbsoluteUri;

    /// <summary>Posts a form as the game does and returns the reply text.</summary>
    public string Post(string endpoint, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var reply = _http.PostAsync(endpoint, content).GetAwaiter().GetResult();
        return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>An account registered from a device of its own.</summary>
    public Account Register()
    {
        var id = Guid.NewGuid().ToString("N")[..12];
        var reply = Post("register.php", ("usercountry", "Ukraine"), ("useremail", $"friend-{id}@example.org"),
            ("userpassword", "friend-pass-" + id), ("userdeviceimei", "device-" + id));
        var r = reply.Split('|');
        Assert.True(r[0] == "Success", reply);
        return new Account(r[1], r[3], r[2]);
    }

    public string[] Login(Account account) => Post("login.php", ("useremail", account.Email), ("userpassword", account.Password)).Split('|');

    /// <summary>Saves the account's progress level by level up to <paramref name="level"/> with all its pipes, as fast play would.</summary>
    public void PlayUpTo(Account account, int level)
    {
        for (int n = 1; n <= level; n++)
        {
            Clock.Advance(TimeSpan.FromSeconds(100 * n));
            var reply = Post("savegame.php", ("useremail", account.Email), ("userpassword", account.Password),
                ("userlevelgame", n.ToString()), ("userlifesgame", "5"), ("usercountertruba", (200 * n).ToString()),
                ("usercountertrubalevel", (200 * n).ToString()), ("usertotalcountertruba", "0"));
            Assert.StartsWith("Success", reply);
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        Host.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

public sealed record Account(string Email, string Password, string PromoCode);

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<LoopbackServer>
{
    public const string Name = "referral loopback server";
}
