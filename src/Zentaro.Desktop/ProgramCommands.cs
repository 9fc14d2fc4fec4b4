using Zentaro.Desktop.About;
using Zentaro.Desktop.Audio;

namespace Zentaro.Desktop;

/// <summary>The options that answer and end the program before any game starts: --help, --version, --export-sounds.</summary>
internal static class ProgramCommands
{
    /// <summary>Answers the option given on standard output and returns the exit code; null when none was given.</summary>
    /// <exception cref="UsageException">The sounds cannot be written where --export-sounds says.</exception>
    public static int? Answer(CommandLine options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Help)
        {
            Console.Write(CommandLine.HelpText());
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"Zentaro 3D {ProgramVersion.Text}");
            return 0;
        }

        if (options.ExportSoundsDirectory is not { } soundsDirectory) return null;
        IReadOnlyList<string> written;
        try
        {
            written = SoundSynth.ExportAll(soundsDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--export-sounds cannot write into '{soundsDirectory}': {e.Message.TrimEnd('.')}.");
        }

        foreach (string file in written) Console.WriteLine(file);
        return 0;
    }
}
