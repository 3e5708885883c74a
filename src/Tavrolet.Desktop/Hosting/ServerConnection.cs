using Tavrolet.Engine;
using Tavrolet.Game;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// The game server the game talks to. <see cref="Settings"/> carries the base URL and web root the
/// account screens use; <see cref="PinnedCertificateSha256"/> is the certificate the form poster must
/// see (the embedded server's self-signed one; null for a normal public certificate); <see cref="HasPendingWork"/> keeps the quit grace period open while the
/// server still finishes something (the embedded server writing a save, for instance).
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
    /// Where the in-process server (127.0.0.1, random port, pinned self-signed certificate, SQLite in the
    /// user's data folder) is started. Until it is, the game runs without a server: requests fail as
    /// transport failures, which the game reports like a lost connection.
    /// </summary>
    static IServerConnection StartEmbedded(GameSettings configured, ILogSink log)
    {
        log.Info("server: no ServerHost is set and the embedded server is not part of this build; running without a server");
        return new ConfiguredServer(configured);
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
