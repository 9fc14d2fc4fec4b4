/*
 * Checks on a real folder that an atomic write leaves either the complete new content or the
 * untouched old one, with nothing extra beside it. Each test looks at the folder listing as well
 * as the bytes, since a leftover temporary file shows only there.
 */
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Game.Tests;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_a_new_file_and_replaces_an_existing_one_shorter_or_longer()
    {
        string path = _dir.File("a.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(path));
        // One byte over five: any tail left from the longer content would show in the next read.
        AtomicFile.WriteAllBytes(path, [9]);
        Assert.Equal([9], File.ReadAllBytes(path));
        Assert.Equal(["a.bin"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_and_no_temporary_file()
    {
        string path = _dir.File("a.bin");
        File.WriteAllBytes(path, [1, 2, 3]);

        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Bytes go out before the exception, so the failure hits a write already begun.
            s.Write([7, 7]);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", e.Message);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["a.bin"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_kept_aside_whole_and_the_file_written()
    {
        // A rename cannot put a file over a folder, whatever the user's rights (root included).
        string path = _dir.File("a.bin");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "inside"), [1]);

        AtomicFile.WriteAllBytes(path, [5]);

        Assert.Equal([5], File.ReadAllBytes(path));
        string aside = Assert.Single(Directory.GetDirectories(_dir.Path, "a.bin.damaged-*"));
        Assert.Equal([1], File.ReadAllBytes(Path.Combine(aside, "inside")));
        // GetFiles leaves out folders, so the one entry is the new file itself.
        Assert.Single(Directory.GetFiles(_dir.Path));
    }
}
