using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tavrolet.GameServer.Observability;
using Tavrolet.GameServer.Forms;

namespace Tavrolet.GameServer.Hosting;

/// <summary>
/// Turns every refusal and every unexpected error into an HTTP 200 plain-text sentence in the
/// player's language, so no input ever produces a 5xx. Unexpected errors are logged with a short
/// reference that the player sees too. A body that breaks HTTP itself (a malformed chunk, data too
/// slow to arrive) gets the status Kestrel gives it, 400 or 408, and no sentence.
/// </summary>
public sealed class ReplyErrors(RequestDelegate next, ILogger<ReplyErrors> log)
{
    readonly RepeatedErrors _repeated = new(TimeSpan.FromMinutes(1));

    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (PlayerRefusal refusal)
        {
            var kind = ServerMetrics.KindOf(refusal);
            ServerMetrics.Refused(kind);
            RequestLog.SetOutcome(http, "refused:" + kind);
            await ReplyAsync(http, refusal.For(PlayerLanguages.FromRequest(http.Request)));
        }
        catch (BadHttpRequestException error) when (!http.RequestAborted.IsCancellationRequested && error.StatusCode < 500)
        {
            RequestLog.SetOutcome(http, "bad_request");
            log.LogDebug("Bad request body on {Method} {Path}: {Reason}", http.Request.Method, http.Request.Path, error.Message);
            if (http.Response.HasStarted) return;
            ClearKeepingHeaders(http);
            http.Response.StatusCode = error.StatusCode;
        }
        catch (Exception error) when (error is ClientGoneException || error is OperationCanceledException or BadHttpRequestException && http.RequestAborted.IsCancellationRequested)
        {
            // The client went away, or hung up before its body was complete: there is no one to answer, and no fault here.
            RequestLog.SetOutcome(http, "client_gone");
            log.LogDebug("The client of {Method} {Path} went away: {Reason}", http.Request.Method, http.Request.Path, error.Message);
        }
        catch (Exception error)
        {
            var reference = Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
            RequestLog.SetOutcome(http, "error:" + reference);
            // Each reference is in its request's log line; the error itself once a minute while it repeats.
            if (_repeated.ShouldLog(error, out var leftOut))
            {
                log.LogError(error, "Unexpected error {Reference} on {Method} {Path} ({LeftOut} more like it since it was last logged)",
                    reference, http.Request.Method, http.Request.Path, leftOut);
            }
            await ReplyAsync(http, Refusals.ServerError.In(PlayerLanguages.FromRequest(http.Request), reference));
        }
    }

    public static async Task ReplyAsync(HttpContext http, string text)
    {
        if (http.Response.HasStarted) return;
        ClearKeepingHeaders(http);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(text);
    }

    /// <summary>
    /// Drops what a failed handler had begun, but not the headers every reply carries: HSTS, and as
    /// a refusal is as private as a record, never cached and never read as anything but text.
    /// </summary>
    static void ClearKeepingHeaders(HttpContext http)
    {
        var hsts = http.Response.Headers.StrictTransportSecurity;
        http.Response.Clear();
        if (hsts.Count > 0) http.Response.Headers.StrictTransportSecurity = hsts;
        MarkPrivate(http.Response);
    }

    /// <summary>Replies that may carry a password: kept by no cache, read as nothing but text.</summary>
    public static void MarkPrivate(HttpResponse response)
    {
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
    }
}
