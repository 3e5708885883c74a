/*
 * Turns each log entry of Information level or higher into one string, level, category and escaped
 * message, and calls the sink with it directly on the logging thread. Every logger shares that one
 * sink.
 */
using Microsoft.Extensions.Logging;

namespace Tavrolet.GameServer.Hosting;

/// <summary>Hands formatted log lines to the embedding program.</summary>
sealed class SinkLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(sink, categoryName);
    public void Dispose() { }

    sealed class SinkLogger(Action<string> sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log can be called without asking IsEnabled first, so the level is tested again
            // before the formatter runs.
            if (!IsEnabled(logLevel)) return;
            var line = $"{logLevel} {category}: {Observability.LogText.Escape(formatter(state, exception))}";
            sink(exception is null ? line : line + Environment.NewLine + exception);
        }
    }
}
