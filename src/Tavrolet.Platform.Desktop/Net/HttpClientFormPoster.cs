using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Tavrolet.Engine;

namespace Tavrolet.Platform.Desktop;

/// <summary>
/// Posts UTF-8 "application/x-www-form-urlencoded" forms with one shared HttpClient. The request runs on
/// the thread pool and completes the <see cref="HttpFormRequest"/>; the frame thread only looks at it.
/// <para>
/// With a pinned certificate fingerprint the server must present exactly that certificate (the embedded
/// server's self-signed one); without one the system's usual validation applies. Plain http is refused
/// except where the <see cref="PlainHttpRule"/> allows it (the game's own embedded server on loopback).
/// Every request ends within <see cref="Timeout"/>, and a reply body larger than <see cref="MaxReplyBytes"/>
/// counts as a failed transfer.
/// </para>
/// </summary>
public sealed class HttpClientFormPoster : ILocalizedFormPoster, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    public const int MaxReplyBytes = 64 * 1024;

    readonly HttpClient _client;
    readonly Task<EmbeddedServerAccess>? _serverUp;
    readonly PlainHttpRule _plainHttp;
    byte[]? _pinnedSha256;
    EmbeddedServerAccess? _access;

    /// <param name="pinnedCertificateSha256">SHA-256 of the server certificate, hex, colons allowed; null for normal validation.</param>
    public HttpClientFormPoster(string? pinnedCertificateSha256 = null, TimeSpan? timeout = null)
        : this(pinnedCertificateSha256 is null ? null : ParseFingerprint(pinnedCertificateSha256), null, PlainHttpRule.None(), timeout)
    {
    }

    /// <summary>
    /// Posts to a server that is still starting (the game's embedded one): every request first waits, within
    /// its timeout, for <paramref name="serverUp"/>, which says how the server is reached: https pinned to its
    /// certificate, plain http on loopback where <paramref name="plainHttp"/> allows it, or not at all.
    /// </summary>
    public HttpClientFormPoster(Task<EmbeddedServerAccess> serverUp, PlainHttpRule plainHttp, TimeSpan? timeout = null)
        : this(null, serverUp, plainHttp, timeout)
    {
    }

    HttpClientFormPoster(byte[]? pinnedSha256, Task<EmbeddedServerAccess>? serverUp, PlainHttpRule plainHttp, TimeSpan? timeout)
    {
        _pinnedSha256 = pinnedSha256;
        _serverUp = serverUp;
        _plainHttp = plainHttp;
        bool pinned = pinnedSha256 != null || serverUp != null;
        Timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseProxy = !pinned,
            UseCookies = false,
        };
        if (pinned)
            handler.SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = MatchesPin };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxReplyBytes };
    }

    public TimeSpan Timeout { get; }

    public HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form) => Post(url, form, null);

    public HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form, string? acceptLanguage)
    {
        var request = new HttpFormRequest(url, form);
        if (url.Scheme != Uri.UriSchemeHttps && !_plainHttp.Allows(url))
        {
            request.Complete(RequestResult.ConnectionError, 0, "", $"Refused to send to {url.Scheme}://{url.Authority}: only https addresses are used");
            return request;
        }
        var token = request.Token;
        _ = Task.Run(() => SendAsync(request, acceptLanguage, token));
        return request;
    }

    async Task SendAsync(HttpFormRequest request, string? acceptLanguage, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            var url = request.Url;
            if (_serverUp != null)
            {
                var access = _access ??= await _serverUp.WaitAsync(timeout.Token).ConfigureAwait(false);
                if (access.NotStartedMessage is { } notStarted)
                {
                    request.Complete(RequestResult.ConnectionError, 0, "", notStarted(acceptLanguage));
                    return;
                }
                if (access.CertificateSha256 is { } pin) _pinnedSha256 ??= ParseFingerprint(pin);
                else url = PlainIfAllowed(url);
            }
            using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(request.Form) };
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            if (!string.IsNullOrEmpty(acceptLanguage)) message.Headers.AcceptLanguage.ParseAdd(acceptLanguage);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                request.Complete(RequestResult.ProtocolError, code, "", StatusLine(response));
                return;
            }
            var body = await ReadBodyAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Complete(RequestResult.ConnectionError, code, "", $"The reply is larger than {MaxReplyBytes / 1024} KB");
                return;
            }
            request.Complete(RequestResult.Success, code, body, "");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            request.Complete(RequestResult.ConnectionError, 0, "", "Request timeout");
        }
        catch (OperationCanceledException)
        {
            // Released before it finished: nobody is waiting for it.
        }
        catch (HttpRequestException e)
        {
            request.Complete(RequestResult.ConnectionError, 0, "", Describe(e));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            request.Complete(RequestResult.ConnectionError, 0, "", "Connection lost: " + e.Message);
        }
    }

    static async Task<string?> ReadBodyAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxReplyBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxReplyBytes) return null;
        return new UTF8Encoding(false, false).GetString(buffer, 0, total);
    }

    static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase ?? response.StatusCode.ToString()}";

    static string Describe(HttpRequestException e)
    {
        if (e.InnerException is AuthenticationException)
            return "Secure connection failed: the server's certificate is not the one this game trusts";
        if (e.HttpRequestError == HttpRequestError.ConnectionError)
            return "Cannot connect to the game server" + (e.InnerException is { Message: { Length: > 0 } m } ? $" ({m})" : "");
        return e.Message;
    }

    bool MatchesPin(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (certificate is null) return false;
        // Pinned to a server that never came up: nothing is trusted.
        if (_pinnedSha256 is null) return false;
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(certificate.GetRawCertData(), digest);
        return CryptographicOperations.FixedTimeEquals(digest, _pinnedSha256);
    }

    static byte[] ParseFingerprint(string text)
    {
        var hex = text.Replace(":", "", StringComparison.Ordinal).Trim();
        var bytes = Convert.FromHexString(hex);
        if (bytes.Length != 32) throw new ArgumentException("a SHA-256 fingerprint has 32 bytes", nameof(text));
        return bytes;
    }

    /// <summary>The embedded server without TLS: its https address becomes the plain one the rule allows, nothing else does.</summary>
    Uri PlainIfAllowed(Uri url)
    {
        if (url.Scheme != Uri.UriSchemeHttps) return url;
        var plain = new UriBuilder(url) { Scheme = Uri.UriSchemeHttp, Port = url.Port }.Uri;
        return _plainHttp.Allows(plain) ? plain : url;
    }

    public void Dispose() => _client.Dispose();
}
