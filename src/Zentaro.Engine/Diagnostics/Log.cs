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

/// <summary>Writes "[level] message" lines to a text writer (the console or a log file).</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        lock (_gate)
        {
            writer.WriteLine(prefix + message);
            writer.Flush();
        }
    }
}
