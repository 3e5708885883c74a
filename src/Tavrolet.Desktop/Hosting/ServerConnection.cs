using Tavrolet.Engine;
using Tavrolet.Game;
using Tavrolet.Game.Localization;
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

    /// <summary>After <see cref="IDisposable.Dispose"/>: the server's start or stop was given up on, and its threads may still be at work.</summary>
    bool LeftRunning { get; }

    /// <summary>Where forms may go over plain http: the embedded server's own loopback root when it has no TLS; nowhere else.</summary>
    PlainHttpRule PlainHttp { get; }

    HttpClientFormPoster CreatePoster();
}

public static class ServerConnection
{
    /// <summary>A configured host is used as it is; without one the embedded server is started (see <see cref="StartEmbedded"/>).</summary>
    public static IServerConnection Open(GameSettings configured, ILogSink log, string? logPath = null) =>
        configured.ServerHost.Length > 0 ? new ConfiguredServer(configured) : StartEmbedded(configured, log, logPath: logPath);

    /// <summary>
    /// The in-process server: 127.0.0.1 on a free port, https with its self-signed certificate (made on the
    /// first start and pinned by the game's form poster), SQLite in the user's data folder. It starts on the
    /// thread pool while the window opens and the scene is built; requests made before it is up wait for it.
    /// Where TLS cannot be set up (a system without the key type, a damaged certificate file) it listens on
    /// the same loopback port over plain http, which the game's rule allows for this server alone. If it
    /// cannot start at all, requests fail with a text that says so and where the log is.
    /// </summary>
    public static IServerConnection StartEmbedded(GameSettings configured, ILogSink log, string? dataDir = null, string? logPath = null)
    {
        dataDir ??= Path.Combine(FileCredentialStore.UserDataFolder(DesktopServices.AppName), "server");
        // The ports are bound now, so the game knows its address from the first frame and no other
        // process can take them before the server starts listening on them.
        var held = new HeldPorts();
        int port = held.Add(), pagesPort = held.Add();
        var plainHttp = PlainHttpRule.None();
        // The pages go over plain http on loopback, so the browser shows them without a certificate warning.
        var pages = new Uri($"http://127.0.0.1:{pagesPort}");
        var folder = dataDir;
        var started = Task.Run(async () =>
        {
            try
            {
                GameServerHost host;
                try
                {
                    host = await GameServerHost.StartAsync(Options($"https://127.0.0.1:{port}")).ConfigureAwait(false);
                }
                catch (System.Security.Cryptography.CryptographicException e)
                {
                    log.Error($"server: TLS could not be set up ({e.GetType().Name}: {e.Message}); the embedded server serves plain http on 127.0.0.1 only, which nothing off this machine can reach");
                    plainHttp.Allow($"http://127.0.0.1:{port}");
                    host = await GameServerHost.StartAsync(Options($"http://127.0.0.1:{port}")).ConfigureAwait(false);
                }
                log.Info($"server: embedded game server at {host.BaseAddress}, pages at {host.PagesAddress} (data in {folder})");
                return (host, host.CertificateSha256 is { } pin ? EmbeddedServerAccess.Https(pin) : EmbeddedServerAccess.PlainHttp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                or System.Net.Sockets.SocketException or System.Security.Cryptography.CryptographicException
                or System.Data.Common.DbException)
            {
                held.Dispose();
                log.Error($"server: the embedded game server could not start ({e.GetType().Name}: {e.Message}); running without a server");
                return ((GameServerHost?)null, EmbeddedServerAccess.NotStarted(NotStartedText(logPath)));
            }
        });
        return new EmbeddedServer(configured, port, pages, plainHttp, started, held, log);

        GameServerHostOptions Options(string urls) => new()
        {
            Urls = urls,
            PagesUrls = pages.GetLeftPart(UriPartial.Authority),
            DataDir = folder,
            Log = line => log.Info("server: " + line),
            ListenSocket = held.Take,
        };
    }

    /// <summary>What a request says when the embedded server never started, in the player's language, with the log's place.</summary>
    static Func<string?, string> NotStartedText(string? logPath)
    {
        Translation text;
        try
        {
            text = StringTable.Load(Path.Combine(AssetLibrary.FindAssetsFolder(), "i18n", "strings.tsv"))[NotStartedKey];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or KeyNotFoundException or DirectoryNotFoundException)
        {
            text = new Translation(NotStartedFallback, NotStartedFallback, NotStartedFallback);
        }
        var where = logPath ?? "";
        return language => (language switch
        {
            "uk" => text.Ukrainian,
            "ru" => text.Russian,
            _ => text.English,
        }).Replace("{log}", where, StringComparison.Ordinal);
    }

    public const string NotStartedKey = "error.embedded_server";
    const string NotStartedFallback = "The game's built-in server could not start. The log says why: {log}";

    /// <summary>
    /// Loopback sockets bound and listening before the server starts; the server takes each over as it
    /// binds that address. Connections made meanwhile wait in the backlog. What it never takes is closed here.
    /// </summary>
    internal sealed class HeldPorts : IDisposable
    {
        readonly Dictionary<int, System.Net.Sockets.Socket> _sockets = new();

        public int Add()
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
                System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
                socket.Listen();
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            int port = ((System.Net.IPEndPoint)socket.LocalEndPoint!).Port;
            lock (_sockets) _sockets[port] = socket;
            return port;
        }

        /// <summary>The held socket for a loopback endpoint, once; null for any other (the server binds it itself).</summary>
        public System.Net.Sockets.Socket? Take(System.Net.EndPoint endpoint)
        {
            if (endpoint is not System.Net.IPEndPoint { } ip || !System.Net.IPAddress.IsLoopback(ip.Address)) return null;
            lock (_sockets) return _sockets.Remove(ip.Port, out var socket) ? socket : null;
        }

        public void Dispose()
        {
            lock (_sockets)
            {
                foreach (var socket in _sockets.Values) socket.Dispose();
                _sockets.Clear();
            }
        }
    }

    sealed class EmbeddedServer(GameSettings configured, int port, Uri pages, PlainHttpRule plainHttp,
        Task<(GameServerHost? Host, EmbeddedServerAccess Access)> started, HeldPorts held, ILogSink log) : IServerConnection
    {
        public GameSettings Settings { get; } = configured with
        {
            BaseUrl = $"https://127.0.0.1:{port}{Endpoints.Path}",
            WebRoot = pages.GetLeftPart(UriPartial.Authority),
        };

        public PlainHttpRule PlainHttp => plainHttp;

        public HttpClientFormPoster CreatePoster() =>
            new(started.ContinueWith(t => t.Result.Access, TaskScheduler.Default), plainHttp);

        // Every save finishes its database write before it answers, so the request routines waiting for
        // their replies already keep the quit grace period open.
        public bool HasPendingWork => false;

        public bool LeftRunning { get; private set; }

        bool _disposed;

        /// <summary>
        /// Waits for a start still under way, then stops the server. The game is ending: whatever the
        /// start or the stop throws is a line in the log, never a crash of the quit.
        /// </summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                if (!started.Wait(TimeSpan.FromSeconds(10)))
                {
                    LeftRunning = true;
                    log.Error("server: the embedded game server was still starting after 10 s; the game ends without it");
                    return;
                }
                held.Dispose();
                if (started.Result.Host is not { } host) return;
                if (!host.StopAsync().Wait(TimeSpan.FromSeconds(5)))
                {
                    LeftRunning = true;
                    log.Error("server: the embedded game server did not stop within 5 s");
                }
            }
            catch (AggregateException e)
            {
                var error = e.Flatten().InnerExceptions is [var one] ? one : e;
                log.Error($"server: the embedded game server did not stop cleanly ({error.GetType().Name}: {error.Message})");
            }
        }
    }

    sealed class ConfiguredServer(GameSettings configured) : IServerConnection
    {
        public GameSettings Settings { get; } = configured.ServerHost.Length == 0 ? configured : configured with
        {
            BaseUrl = $"https://{configured.ServerHost}/Tavrolet/DatBas/",
            WebRoot = $"https://{configured.ServerHost}",
        };

        public PlainHttpRule PlainHttp { get; } = PlainHttpRule.None();

        public HttpClientFormPoster CreatePoster() => new();

        public bool HasPendingWork => false;

        public bool LeftRunning => false;

        public void Dispose() { }
    }
}
