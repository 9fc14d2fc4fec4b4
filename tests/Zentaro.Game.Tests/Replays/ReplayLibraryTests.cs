using Zentaro.Game.Replays;
using Zentaro.Tests;

namespace Zentaro.Game.Tests.Replays;

public sealed class ReplayLibraryTests
{
    private static Replay Game(int seed, long score) => new() { Build = BuildIdentity.Current, Seed = seed, Frames = 10, Score = score };

    [Fact]
    public void The_library_keeps_the_last_twenty_games_and_the_best()
    {
        using var folder = new TempDirectory();
        var library = new ReplayLibrary(folder.Path);
        var paths = new List<string>();
        for (int i = 0; i < 25; i++)
        {
            // Game 3 scores best; it is long gone from the latest twenty when the last is saved.
            paths.Add(library.Save(Game(i, i == 3 ? 99 : i))!);
            File.SetLastWriteTimeUtc(paths[^1], new DateTime(2026, 12, 24, 0, 0, i, DateTimeKind.Utc));
        }

        Assert.Equal([.. paths[5..].AsEnumerable().Reverse()], library.Games());
        Assert.Equal(3, ReplayFile.Read(library.BestPath).Seed);

        // The last game saved again with more frames replaces its own file and pushes no other game out.
        string again = library.Save(Game(24, 24) with { Frames = 20 }, replaces: paths[^1])!;
        Assert.Equal([again, .. paths[5..^1].AsEnumerable().Reverse()], library.Games());
        // An unfinished game never becomes the best, however high.
        library.Save(Game(100, 1000), finished: false);
        Assert.Equal(3, ReplayFile.Read(library.BestPath).Seed);
    }

    [Fact]
    public void The_same_game_saved_twice_is_one_file()
    {
        using var folder = new TempDirectory();
        var library = new ReplayLibrary(folder.Path);
        Assert.Equal(library.Save(Game(1, 5)), library.Save(Game(1, 5)));
        Assert.Single(library.Games());
    }

    [Fact]
    public void A_best_that_cannot_be_read_is_replaced_and_a_folder_that_cannot_be_written_costs_only_the_replay()
    {
        using var folder = new TempDirectory();
        var library = new ReplayLibrary(folder.Path);
        Directory.CreateDirectory(library.Folder);
        File.WriteAllText(library.BestPath, "not a replay");
        library.Save(Game(8, 1));
        Assert.Equal(8, ReplayFile.Read(library.BestPath).Seed);

        // A file where the folder should be: nothing can be saved, and nothing throws.
        File.WriteAllText(folder.File("blocked"), "");
        Assert.Null(new ReplayLibrary(folder.File("blocked")).Save(Game(9, 1)));
    }
}
