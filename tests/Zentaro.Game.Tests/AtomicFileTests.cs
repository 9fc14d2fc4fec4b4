using Zentaro.Game.State;

namespace Zentaro.Game.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Writes_a_new_file_and_replaces_an_existing_one_shorter_or_longer()
    {
        string path = _dir.File("a.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(path));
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
            s.Write([7, 7]);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", e.Message);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["a.bin"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_throws_and_leaves_no_temporary_file()
    {
        // A directory in the file's place cannot be replaced by a file, whatever the user's rights (root included).
        string path = _dir.File("a.bin");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "inside"), [1]);

        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(path, [5]));

        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }
}
