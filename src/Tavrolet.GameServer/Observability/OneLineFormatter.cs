using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Tavrolet.GameServer.Observability;

/// <summary>
/// The plain log: one line per entry, "time level: category[event] message exception", as the
/// simple console writes it on one line, with every value escaped (<see cref="LogText"/>): what a
/// client sends (an e-mail, a path) can neither forge a line nor hide part of one.
/// </summary>
public sealed class OneLineFormatter() : ConsoleFormatter(FormatterName)
{
    public const string FormatterName = "tavrolet-line";

    public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopeProvider, TextWriter writer)
    {
        var message = entry.Formatter(entry.State, entry.Exception);
        if (string.IsNullOrEmpty(message) && entry.Exception is null) return;
        writer.Write(DateTimeOffset.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ ", CultureInfo.InvariantCulture));
        writer.Write(LevelOf(entry.LogLevel));
        writer.Write(": ");
        writer.Write(LogText.Escape(entry.Category));
        writer.Write('[');
        writer.Write(entry.EventId.Id.ToString(CultureInfo.InvariantCulture));
        writer.Write("] ");
        writer.Write(LogText.Escape(message ?? ""));
        if (entry.Exception is { } exception)
        {
            writer.Write(' ');
            writer.Write(LogText.Escape(exception.ToString()));
        }
        writer.Write('\n');
    }

    static string LevelOf(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };
}
