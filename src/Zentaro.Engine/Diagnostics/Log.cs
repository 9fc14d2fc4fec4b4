using System.Collections.Concurrent;

namespace Zentaro.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The log: one line per event, to every sink (console, file, tests). Safe from any thread.</summary>
public static class Log
{
    private static readonly ConcurrentDictionary<ILogSink, byte> Sinks = new();

    public static void AddSink(ILogSink sink) => Sinks[sink] = 0;

    public static void RemoveSink(ILogSink sink) => Sinks.TryRemove(sink, out _);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        foreach (var sink in Sinks.Keys) sink.Write(level, message);
    }
}

/// <summary>Keeps lines in memory (tests, the on-screen diagnostics).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => [.. _lines];

    public IEnumerable<string> Messages => _lines.Select(l => l.Message);

    public void Write(LogLevel level, string message) => _lines.Enqueue((level, message));

    public void Clear() => _lines.Clear();
}

/// <summary>
/// Writes "2026-01-31T12:00:00.000Z [level] message" lines to a text writer (the console), from
/// <paramref name="minimum"/> up.
/// </summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        string line = LogLine.Format(DateTime.UtcNow, level, message);
        lock (_gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }
}
