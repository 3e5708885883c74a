using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.GameServer.Hosting;
using Tavrolet.Platform.Desktop;
using Tavrolet.Protocol;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// The game server the game talks to. <see cref="Settings"/> carries the base URL and web root the
/// account screens use, known from the start; <see cref="CreatePoster"/> makes the form poster that
/// reaches it (pinned to the embedded server's self-signed certificate, once that server is up);
/// <see cref="HasPendingWork"/> keeps the quit grace period open while the server still finishes
/// something.
/// </summary>
public interface IServerConnection : IDisposable
{
    GameSettings Settings { get; }
    bool HasPendingWork { get; }
    HttpClientFormPoster CreatePoster();
}

public static class ServerConnection
{
    /// <summary>A configured host is used as it is; without one the embedded server is started (see <see cref="StartEmbedded"/>).</summary>
    public static IServerConnection Open(GameSettings configured, ILogSink log) =>
        configured.ServerHost.Length > 0 ? new ConfiguredServer(configured) : StartEmbedded(configured, log);

    /// <summary>
    /// The in-process server: 127.0.0.1 on a free port, https with its self-signed certificate (made on the
    /// first start and pinned by the game's form poster), SQLite in the user's data folder. It starts on the
    /// thread pool while the window opens and the scene is built; requests made before it is up wait for it.
    /// If it cannot start, the game runs without a server: requests fail as transport failures, which the
    /// game reports like a lost connection.
    /// </summary>
    public static IServerConnection StartEmbedded(GameSettings configured, ILogSink log, string? dataDir = null)
    {
        dataDir ??= Path.Combine(FileCredentialStore.UserDataFolder(DesktopServices.AppName), "server");
        // The port is chosen now so the game knows its address from the first frame.
        int port = FreeLoopbackPort(), pagesPort = FreeLoopbackPort();
        // The pages go over plain http on loopback, so the browser shows them without a certificate warning.
        var options = new GameServerHostOptions
        {
            Urls = $"https://127.0.0.1:{port}",
            PagesUrls = $"http://127.0.0.1:{pagesPort}",
            DataDir = dataDir,
            Log = line => log.Info("server: " + line),
        };
        var folder = dataDir;
        var started = Task.Run(async () =>
        {
            try
            {
                var host = await GameServerHost.StartAsync(options).ConfigureAwait(false);
                log.Info($"server: embedded game server at {host.BaseAddress}, pages at {host.PagesAddress} (data in {folder})");
                return host;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                or System.Net.Sockets.SocketException or System.Security.Cryptography.CryptographicException)
            {
                log.Error($"server: the embedded game server could not start ({e.GetType().Name}: {e.Message}); running without a server");
                return null;
            }
        });
        return new EmbeddedServer(configured, port, pagesPort, started, log);
    }

    static int FreeLoopbackPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    sealed class EmbeddedServer(GameSettings configured, int port, int pagesPort, Task<GameServerHost?> started, ILogSink log) : IServerConnection
    {
        public GameSettings Settings { get; } = configured with
        {
            BaseUrl = $"https://127.0.0.1:{port}{Endpoints.Path}",
            WebRoot = $"http://127.0.0.1:{pagesPort}",
        };

        public HttpClientFormPoster CreatePoster() =>
            new(started.ContinueWith(t => t.Result?.CertificateSha256, TaskScheduler.Default));

        // Every save finishes its database write before it answers, so the request routines waiting for
        // their replies already keep the quit grace period open.
        public bool HasPendingWork => false;

        public void Dispose()
        {
            if (!started.Wait(TimeSpan.FromSeconds(10)) || started.Result is not { } host) return;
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

        public HttpClientFormPoster CreatePoster() => new();

        public bool HasPendingWork => false;

        public void Dispose() { }
    }
}
