using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Tavrolet.GameServer.Hosting;

namespace Tavrolet.GameServer.Observability;

public static class ObservabilitySetup
{
    /// <summary>
    /// The server's logs and, when it has a metrics listener, its metrics. A stand-alone server writes one
    /// line per entry to the console, or JSON lines when "Logs:Format" says "json"; an embedded one hands its
    /// lines to the host program's sink, or keeps quiet.
    /// </summary>
    public static WebApplicationBuilder AddServerObservability(this WebApplicationBuilder builder, GameServerHostOptions? embedded, bool metrics)
    {
        builder.Logging.ClearProviders();
        if (embedded is not null)
        {
            if (embedded.Log is { } sink) builder.Logging.AddProvider(new SinkLoggerProvider(sink));
        }
        else if (string.Equals(builder.Configuration["Logs:Format"], "json", StringComparison.OrdinalIgnoreCase))
        {
            builder.Logging.AddJsonConsole(json => { json.UseUtcTimestamp = true; json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; });
        }
        else
        {
            builder.Logging.AddConsole(console => console.FormatterName = OneLineFormatter.FormatterName)
                .AddConsoleFormatter<OneLineFormatter, ConsoleFormatterOptions>();
        }
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        if (metrics) builder.Services.AddServerMetrics();
        return builder;
    }
}
