using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.GameServer.Hosting;
using Tavrolet.Platform.Desktop;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// The game server the game talks to. <see cref="Settings"/> carries the base URL and web root the
/// account screens use; <see cref="PinnedCertificateSha256"/> is the certificate the form poster must
/// see (the embedded server's self-signed one; null for a normal public certificate);
/// <see cref="HasPendingWork"/> keeps the quit grace period open while the server still finishes
/// something.
/// </summary>
public interface IServerConnection : IDisposable
{
    GameSettings Settings { get; }
    string? PinnedCertificateSha256 { get; }
    bool HasPendingWork { get; }
}

public static class ServerConnection
{
    /// <summary>A configured host is used as it is; without one the embedded server is started.</summary>
    public static IServerConnection Open(GameSettings configured, ILogSink log) =>
        configured.ServerHost.Length > 0 ? new ConfiguredServer(configured) : StartEmbedded(configured, log);

    /// <summary>
    /// The in-process server: 127.0.0.1 on a free port, https with its self-signed certificate (made on the
    /// first start and pinned by the game's form poster), SQLite in the user's data folder. If it cannot
    /// start, the game runs without a server: requests fail as transport failures, which the game reports
    /// like a lost connection.
    /// </summary>
    static IServerConnection StartEmbedded(GameSettings configured, ILogSink log)
    {
        var dataDir = Path.Combine(FileCredentialStore.UserDataFolder(DesktopServices.AppName), "server");
        try
        {
            var options = new GameServerHostOptions { Urls = "https://127.0.0.1:0", DataDir = dataDir, Log = line => log.Info("server: " + line) };
            var host = GameServerHost.StartAsync(options).GetAwaiter().GetResult();
            log.Info($"server: embedded game server at {host.BaseAddress} (data in {dataDir})");
            return new EmbeddedServer(configured, host, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
            or System.Net.Sockets.SocketException or System.Security.Cryptography.CryptographicException)
        {
            log.Error($"server: the embedded game server could not start ({e.GetType().Name}: {e.Message}); running without a server");
            return new ConfiguredServer(configured);
        }
    }

    sealed class EmbeddedServer(GameSettings configured, GameServerHost host, ILogSink log) : IServerConnection
    {
        public GameSettings Settings { get; } = configured with
        {
            BaseUrl = host.EndpointsAddress.AbsoluteUri,
            WebRoot = host.BaseAddress.AbsoluteUri.TrimEnd('/'),
        };

        public string? PinnedCertificateSha256 => host.CertificateSha256;

        // Every save finishes its database write before it answers, so the request routines waiting for
        // their replies already keep the quit grace period open.
        public bool HasPendingWork => false;

        public void Dispose()
        {
            if (!host.StopAsync().Wait(TimeSpan.FromSeconds(5)))
                log.Error("server: the embedded game server did not stop within 5 s");
        }
    }

    sealed class ConfiguredServer(GameSettings configured) : IServerConnection
    {
        public GameSettings Settings { get; } = configured.ServerHost.Length == 0 ? configured : configured with
        {
            BaseUrl = $"https://{configured.ServerHost}/Tavrolet/DatBas/",
            WebRoot = $"https://{configured.ServerHost}",
        };

        public string? PinnedCertificateSha256 => null;

        public bool HasPendingWork => false;

        public void Dispose() { }
    }
}
