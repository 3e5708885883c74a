using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Tavrolet.GameServer.Accounts;

namespace Tavrolet.GameServer.Observability;

/// <summary>
/// One log line per request: correlation id, endpoint, outcome, duration, and the player's e-mail
/// masked as on the winners page. No form value besides that ever reaches the log. The correlation
/// id comes from the balancer's "X-Request-Id" when it sends a sane one, and goes back in the reply.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILoggerFactory logs)
{
    public const string Category = "Tavrolet.GameServer.Requests";
    readonly ILogger log = logs.CreateLogger(Category);

    public const string Header = "X-Request-Id";
    static readonly object OutcomeKey = new();
    static readonly object PlayerKey = new();

    /// <summary>How the request ended, when it is more than its status: "refused:throttled", "error".</summary>
    public static void SetOutcome(HttpContext http, string outcome) => http.Items[OutcomeKey] = outcome;

    /// <summary>The e-mail the request is about; only its masked form is kept, and only while request lines are logged.</summary>
    public static void SetPlayer(HttpContext http, string? email)
    {
        if (string.IsNullOrWhiteSpace(email) || http.Features.Get<LoggedRequest>() is null) return;
        // Whatever was sent, the line stays one line.
        http.Items[PlayerKey] = email.Length <= 320 && !email.Any(char.IsControl) ? EmailAddress.Masked(email.Trim()) : "(unreadable)";
    }

    public async Task InvokeAsync(HttpContext http)
    {
        if (!log.IsEnabled(LogLevel.Information))
        {
            await next(http);
            return;
        }
        http.Features.Set(LoggedRequest.Instance);
        var started = Stopwatch.GetTimestamp();
        var id = CorrelationIdOf(http.Request.Headers[Header].ToString());
        // Set as the reply starts: a refusal clears the headers the endpoint had set.
        http.Response.OnStarting(() =>
        {
            http.Response.Headers[Header] = id;
            return Task.CompletedTask;
        });
        try
        {
            await next(http);
        }
        finally
        {
            var endpoint = (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no endpoint)";
            var outcome = http.Items[OutcomeKey] as string
                ?? (http.RequestAborted.IsCancellationRequested ? "client gone" : http.Response.StatusCode < 400 ? "ok" : "http");
            log.LogInformation("{CorrelationId} {Method} {Endpoint} {Outcome} {Status} {DurationMs:F1} ms {Player}",
                id, http.Request.Method, endpoint, outcome, http.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds, http.Items[PlayerKey] as string ?? "-");
        }
    }

    static string CorrelationIdOf(string sent)
    {
        if (sent.Length is > 0 and <= 64 && sent.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')) return sent;
        return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
    }

    /// <summary>Marks a request whose line is written, so that nothing is gathered for one that is not.</summary>
    sealed class LoggedRequest
    {
        public static readonly LoggedRequest Instance = new();
    }
}
