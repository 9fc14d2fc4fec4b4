/*
 * Checks how a log line is formatted and how FileLogSink rotates and shares its file. xUnit makes
 * a new instance of the class for each test, so each gets its own temporary directory, which
 * Dispose deletes with its contents. LinePattern describes the lines that the file tests write.
 */
using System.Text.RegularExpressions;

namespace Zentaro.Engine.Tests.Diagnostics;

/// <summary>The log's lines and its file.</summary>
public sealed partial class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-log-").FullName;

    [Fact]
    public void A_line_has_a_utc_time_and_a_level_and_a_message_from_outside_cannot_forge_a_second_line()
    {
        string line = LogLine.Format(new DateTime(2026, 1, 31, 12, 0, 5, 250, DateTimeKind.Utc), LogLevel.Warning,
            "Value: 3\n2026-01-31T12:00:06.000Z [error] forged\r\u2028\u0007");
        Assert.Equal("2026-01-31T12:00:05.250Z [warn] Value: 3\\n2026-01-31T12:00:06.000Z [error] forged\\r\\u2028\\u0007", line);
    }

    [Fact]
    public void A_full_file_is_rotated_at_the_next_start_keeping_a_few()
    {
        string path = Path.Combine(_dir, "zentaro.log");
        // Rotates two more full files than are kept, so a file numbered Keep + 1 would be left
        // over if old ones were not dropped.
        for (int run = 0; run < FileLogSink.Keep + 2; run++)
        {
            // One byte over the limit. The sink of the previous run is disposed at the end of its
            // pass, before this overwrites the file.
            File.WriteAllText(path, new string('x', (int)FileLogSink.MaxBytes + 1));
            using var sink = FileLogSink.Open(path);
            sink.Write(LogLevel.Info, $"run {run}");
        }

        // Without the multiline option ^ matches only at the start of the text, so leftover x's
        // before the line would fail here.
        Assert.Matches(LinePattern(), File.ReadAllText(path));
        Assert.EndsWith($"run {FileLogSink.Keep + 1}\n", File.ReadAllText(path), StringComparison.Ordinal);
        for (int n = 1; n <= FileLogSink.Keep; n++) Assert.True(File.Exists(FileLogSink.RotatedName(path, n)));
        Assert.False(File.Exists(FileLogSink.RotatedName(path, FileLogSink.Keep + 1)));
    }

    [Fact]
    public void Two_writers_on_one_file_keep_every_line_whole()
    {
        string path = Path.Combine(_dir, "zentaro.log");
        using var a = FileLogSink.Open(path);
        using var b = FileLogSink.Open(path);
        Parallel.For(0, 2000, i => (i % 2 == 0 ? a : b).Write(LogLevel.Info, $"line {i} " + new string('y', i % 300)));
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern(), l));
        // Split at spaces, a line gives time, level, "line" and number, so index 3 is the number;
        // 2000 distinct ones mean that none was lost or doubled.
        Assert.Equal(2000, lines.Select(l => l.Split(' ')[3]).Distinct().Count());
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[info\] (run|line) \d+")]
    private static partial Regex LinePattern();
}
