using Microsoft.Extensions.Time.Testing;
using Tavrolet.GameServer.Hosting;

namespace Tavrolet.Testing;

/// <summary>
/// Starts the real game server on loopback for a test: a data folder of its own, time that moves only when the
/// test says so, and figures that keep tests quick (many attempts per address, a cheap password hash; the
/// production figures have tests of their own).
/// </summary>
public static class TestServerHost
{
    /// <summary>The moment every test server's clock starts at.</summary>
    public static readonly DateTimeOffset Epoch = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public static FakeTimeProvider NewClock() => new(Epoch);

    public static string NewDataDir(string kind) => Path.Combine(Path.GetTempPath(), kind, Guid.NewGuid().ToString("N"));

    public static Task<GameServerHost> StartAsync(string urls, string dataDir, TimeProvider clock,
        Action<IDictionary<string, string?>> configure)
    {
        var options = new GameServerHostOptions { Urls = urls, DataDir = dataDir, Clock = clock };
        options.Settings["Limits:RequestsPerAddressPerMinute"] = "100000";
        options.Settings["Limits:RegistrationsPerAddressPerDay"] = "100000";
        options.Settings["Limits:FailuresPerAddressPerMinute"] = "100000";
        options.Settings["Limits:PasswordIterations"] = "1000";
        configure(options.Settings);
        return GameServerHost.StartAsync(options);
    }

    public static void DeleteDataDir(string dataDir)
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
