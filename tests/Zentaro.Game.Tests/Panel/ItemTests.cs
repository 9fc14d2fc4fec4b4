/*
 * Checks how Item.UpdateItem fills one leaderboard row from the static buffers in Data. The
 * constructor builds a row with its five widgets, and each test writes name, score and country
 * code at a position, calls UpdateItem and reads the widgets. Since a row object is reused for
 * other positions, the tests also check that nothing of its previous contents stays behind.
 */
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Panel;

public sealed class ItemTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Scene _scene = new();
    private readonly Item _item;

    public ItemTests()
    {
        // Data is static and shared between tests, so it is initialised anew before each one.
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        Log.AddSink(_log);
        var row = _scene.CreateObject("Row");
        _item = row.AddComponent(new Item
        {
            uiText = row.AddComponent(new Text()),
            uiUserName = _scene.CreateObject("Name").AddComponent(new Text()),
            uiRank = _scene.CreateObject("Rank").AddComponent(new Text()),
            uiBackground = row.AddComponent(new Image { Color = Color.Black }),
            uiIcon = _scene.CreateObject("Flag").AddComponent(new Image()),
        });
    }

    /// <summary>
    /// Positions count from 0 and ranks from 1, so position 4 shows "5.". Scores are padded to five
    /// digits, 42 becoming 00042, but longer ones are not cut, and text that is no number shows
    /// 00000. A null code falls back to the US flag and logs a bad flag, whereas an empty code
    /// gives no picture and no such message.
    /// </summary>
    [Theory]
    [InlineData(0, "300", "Amy", "US", "1.", "Amy", "00300", "US", false)]
    [InlineData(4, null, null, null, "5.", "Loading Name", "00000", "US", true)]
    [InlineData(7, "123456", "Bo", "FR", "8.", "Bo", "123456", "FR", false)]
    [InlineData(98, "0", "Zoë", "ZZ", "99.", "Zoë", "00000", "ZZ", false)]
    [InlineData(3, "42", "Cy", "", "4.", "Cy", "00042", null, false)]
    [InlineData(5, "not a number", "Di", "DE", "6.", "Di", "00000", "DE", false)]
    public void Row_shows_rank_name_padded_score_and_flag(
        int position, string? score, string? name, string? code, string rank, string shownName, string shownScore, string? picture, bool badFlag)
    {
        Data.scrval[position] = score;
        Data.usrnm[position] = name;
        Data.CntFlgLetterCode[position] = code;

        _item.UpdateItem(position);

        Assert.Equal(rank, _item.uiRank!.Value);
        Assert.Equal(shownName, _item.uiUserName!.Value);
        Assert.Equal(shownScore, _item.uiText!.Value);
        Assert.Equal(picture, _item.uiIcon!.Picture);
        Assert.Equal(Color.White, _item.uiBackground!.Color);
        // A null code adds nothing to the string, so the message expected in that case ends after
        // the colon and space.
        Assert.Contains("Flag Name Is: " + code, _log.Messages);
        Assert.Equal(badFlag, _log.Messages.Contains("Was bad Flag"));
    }

    /// <summary>
    /// The whole name must match: Guest_4 does not light up Guest_42. The player's name is compared
    /// without "/" and "|", so "a/b|c" owns the row "abc".
    /// </summary>
    [Theory]
    [InlineData("Guest_42", "Guest_42", true)]
    [InlineData("Guest_4", "Guest_42", false)]
    [InlineData("a/b|c", "abc", true)]
    public void The_players_own_row_is_highlighted_and_loses_it_when_the_row_moves_on(string player, string row, bool own)
    {
        Data.LocalUserName = player;
        Data.usrnm[2] = row;
        Data.usrnm[3] = "Someone else";

        _item.UpdateItem(2);
        Assert.Equal(own ? Item.OwnRowColor : Color.White, _item.uiBackground!.Color);

        // The same widgets now show another player, so the highlight has to be taken off again,
        // not merely left unset.
        _item.UpdateItem(3);
        Assert.Equal(Color.White, _item.uiBackground!.Color);
    }

    [Fact]
    public void Every_call_rewrites_the_row_from_the_buffers()
    {
        Data.usrnm[1] = "Amy";
        Data.scrval[1] = "7";
        Data.CntFlgLetterCode[1] = "JP";
        _item.UpdateItem(1);

        Data.usrnm[1] = null;
        Data.scrval[1] = null;
        Data.CntFlgLetterCode[1] = null;
        // Emptied buffers must bring the placeholders back; skipping null values would leave Amy's
        // data in the reused row.
        _item.UpdateItem(1);

        Assert.Equal(("Loading Name", "00000", "US", "2."), (_item.uiUserName!.Value, _item.uiText!.Value, _item.uiIcon!.Picture, _item.uiRank!.Value));
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _scene.Dispose();
    }
}
