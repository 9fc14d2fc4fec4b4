namespace Zentaro.Desktop.About;

/// <summary>The command that started this program, for messages that tell the player what to run instead.</summary>
internal static class ProgramCommand
{
    /// <summary>
    /// The program as it was started: the launcher's name when it was found on PATH ("zentaro"), the path it was
    /// given otherwise ("./Zentaro.Desktop"), and "dotnet" with the program's file under the .NET host.
    /// </summary>
    public static string Current()
    {
        string first = Environment.GetCommandLineArgs() is [var a, ..] ? a : "";
        string? process = Environment.ProcessPath;
        if (process is not null && Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return $"dotnet {Quoted(first)}";
        return first.Length > 0 && !first.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? Quoted(first) : Quoted(process ?? "zentaro");
    }

    private static string Quoted(string word) => word.Contains(' ', StringComparison.Ordinal) ? $"'{word}'" : word;
}
