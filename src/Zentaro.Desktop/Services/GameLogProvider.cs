using Microsoft.Extensions.Logging;
using GameLog = Zentaro.Engine.Log;

namespace Zentaro.Desktop.Services;

/// <summary>
/// Writes what the embedded services' host logs (the framework's warnings, bad or failed requests) as lines of
/// the game's own log, at the same level, instead of to the console.
/// </summary>
internal sealed class GameLogProvider : ILoggerProvider
{
    public static readonly GameLogProvider Instance = new();

    private GameLogProvider()
    {
    }

    public ILogger CreateLogger(string categoryName) => new CategoryLogger(categoryName);

    public void Dispose()
    {
        // Shared by every host the program starts; it holds nothing.
    }

    private sealed class CategoryLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Information and < LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string line = $"services: {category}: {formatter(state, exception)}";
            if (exception is not null) line += $" ({exception.GetType().Name}: {exception.Message})";
            GameLog.Write(
                logLevel switch
                {
                    LogLevel.Information => Engine.LogLevel.Info,
                    LogLevel.Warning => Engine.LogLevel.Warning,
                    _ => Engine.LogLevel.Error,
                },
                line);
        }
    }
}
