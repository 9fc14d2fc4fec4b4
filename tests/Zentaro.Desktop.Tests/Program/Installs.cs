using Zentaro.Game.Services;

namespace Zentaro.Desktop.Tests.Program;

/// <summary>Data folders set up as installs for a test.</summary>
internal static class Installs
{
    /// <summary>
    /// Makes <paramref name="folder"/> an install whose guest name is the one every such folder has: runs in two
    /// of them with one seed then print the same line, as two installs of one player would.
    /// </summary>
    public static string WithSharedGuest(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, GuestName.FileName), "Guest_4242\n");
        return folder;
    }
}
