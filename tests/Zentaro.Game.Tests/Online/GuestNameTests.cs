/*
 * Checks that GuestName.ForInstall gives a valid name when the data folder has no name yet, a
 * damaged one, or cannot be written, and that a stored name is read back by later calls. Each test
 * works in its own temporary folder, deleted by Dispose.
 */
using Zentaro.Game.Services;
using Zentaro.Tests;

namespace Zentaro.Game.Tests.Online;

/// <summary>The install's guest name: made once, kept in the data folder, replaced when the file is damaged.</summary>
public sealed class GuestNameTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    [Fact]
    public void A_fresh_folder_gets_a_name_which_every_later_run_reads_back()
    {
        string first = GuestName.ForInstall(_dir.Path);
        Assert.True(GuestName.IsValid(first), first);
        // The file holds the name and one line feed, which the second call must strip to return
        // the same name.
        Assert.Equal(first + "\n", File.ReadAllText(_dir.File(GuestName.FileName)));
        Assert.Equal(first, GuestName.ForInstall(_dir.Path));
    }

    /// <summary>
    /// Missing digits, a lone zero, a leading zero and a trailing letter are all refused. 999999 is
    /// refused too, while 999998 is accepted further down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Guest_")]
    [InlineData("Guest_0")]
    [InlineData("Guest_012")]
    [InlineData("Guest_999999")]
    [InlineData("Guest_12a")]
    [InlineData("Robert'); DROP TABLE")]
    public void A_file_without_a_guest_name_is_replaced_by_a_new_name(string content)
    {
        File.WriteAllText(_dir.File(GuestName.FileName), content);
        string name = GuestName.ForInstall(_dir.Path);
        Assert.True(GuestName.IsValid(name), name);
        Assert.Equal(name, File.ReadAllText(_dir.File(GuestName.FileName)).Trim());
    }

    [Theory]
    [InlineData("Guest_1", true)]
    [InlineData("Guest_998", true)]
    [InlineData("Guest_999998", true)]
    [InlineData(" Guest_5", false)]
    [InlineData("guest_5", false)]
    [InlineData("Guest_-5", false)]
    public void Names_of_the_form_are_told_from_others(string name, bool valid) => Assert.Equal(valid, GuestName.IsValid(name));

    [Fact]
    public void A_folder_that_cannot_keep_the_name_still_gives_one_for_the_run()
    {
        // A file where the folder should be.
        string blocked = _dir.File("not-a-folder");
        File.WriteAllText(blocked, "x");
        // Only validity is checked: the name cannot be stored under a path that is a plain file,
        // so the call must return one instead of throwing.
        Assert.True(GuestName.IsValid(GuestName.ForInstall(blocked)));
    }

    public void Dispose() => _dir.Dispose();
}
