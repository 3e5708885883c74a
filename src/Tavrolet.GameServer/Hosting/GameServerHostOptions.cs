namespace Tavrolet.GameServer.Hosting;

/// <summary>How to start an in-process game server.</summary>
public sealed class GameServerHostOptions
{
    /// <summary>Where to listen, ";"-separated; port 0 picks a free one. Plain http only on loopback.</summary>
    public string Urls { get; set; } = "https://127.0.0.1:0";

    /// <summary>
    /// Where to serve only the instruction and winners pages, ";"-separated, plain http on loopback; empty
    /// for none. The game opens the pages there, so the browser meets no self-signed certificate.
    /// </summary>
    public string PagesUrls { get; set; } = "";

    /// <summary>The folder for the database and the self-signed certificate.</summary>
    public required string DataDir { get; set; }

    /// <summary>Receives the server's log lines; null keeps it quiet.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Further settings by their configuration keys, such as "Storage:Provider" or "Rules:StartLives".</summary>
    public IDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>();

    /// <summary>
    /// A socket the host program already bound for a listen address, or null to bind it here. The host
    /// can so hold its ports from the moment it announces them, with no gap for another process to take them.
    /// </summary>
    public Func<System.Net.EndPoint, System.Net.Sockets.Socket?>? ListenSocket { get; set; }

    /// <summary>The server's clock; tests move it by hand.</summary>
    public TimeProvider? Clock { get; set; }
}
