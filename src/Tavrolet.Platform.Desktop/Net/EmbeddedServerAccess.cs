namespace Tavrolet.Platform.Desktop;

/// <summary>
/// How the game's embedded server is reached once its start is over: https pinned to its self-signed
/// certificate, plain http on loopback (it could not set up TLS), or not at all (it could not start).
/// </summary>
public sealed record EmbeddedServerAccess
{
    /// <summary>"AB:CD:..." SHA-256 of the certificate it serves; null when it serves plain http.</summary>
    public string? CertificateSha256 { get; init; }

    /// <summary>Set when the server did not start: the text a request fails with, for an Accept-Language tag ("en", "uk", "ru" or null).</summary>
    public Func<string?, string>? NotStartedMessage { get; init; }

    public static EmbeddedServerAccess Https(string certificateSha256) => new() { CertificateSha256 = certificateSha256 };

    public static readonly EmbeddedServerAccess PlainHttp = new();

    public static EmbeddedServerAccess NotStarted(Func<string?, string> message) => new() { NotStartedMessage = message };
}
