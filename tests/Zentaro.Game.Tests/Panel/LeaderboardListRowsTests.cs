/*
 * Checks that the leaderboard panel shows as many rows as the client's table holds. HeldTable
 * supplies the table, the WebLeaderboard and Scores components carry it through the scene, and
 * after two frames and a layout the list's positions and the row texts are read. A second test
 * keeps LeaderboardListRows.CountRows in step with the parser in WebLeaderboardFormat.
 */
using System.Globalization;
using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Panel;

/// <summary>The panel's list follows the table the client holds: placeholders only until one arrives, then its rows.</summary>
public sealed class LeaderboardListRowsTests
{
    /// <summary>A client holding a table text set by the test, as the real one holds the last reply.</summary>
    private sealed class HeldTable : IWebLeaderboardClient
    {
        public string TableText { get; set; } = "";

        /// <summary>
        /// Kept apart from the text because an empty table that has arrived shows the empty note,
        /// while no table yet shows loading placeholders.
        /// </summary>
        public bool HasTable { get; set; }

        public void AddEntry(string name, int score, int seconds, string? shortText)
        {
        }

        /// <summary>
        /// Parses the text at each call, so it follows whatever the test has put in TableText.
        /// </summary>
        public IReadOnlyList<LeaderboardRow> SortedList() => WebLeaderboardFormat.Sorted(TableText);
    }

    /// <summary>
    /// Scores fall from 1000 by one per row, so sorting keeps the order and player P7 stands at
    /// position 7. Zero rows give an empty string.
    /// </summary>
    private static string Table(int rows) =>
        string.Join('\n', Enumerable.Range(0, rows).Select(i => string.Create(CultureInfo.InvariantCulture, $"P{i}|{1000 - i}|1|FR")));

    /// <summary>
    /// A table of 150 rows is held to 99 positions. The empty note belongs only to a table that has
    /// arrived with no rows.
    /// </summary>
    [Theory]
    [InlineData(false, 0, LeaderboardListRows.LoadingRows, false)]
    [InlineData(true, 0, 0, true)]
    [InlineData(true, 5, 5, false)]
    [InlineData(true, 150, 99, false)]
    public void List_holds_the_rows_of_the_table_or_placeholders_while_none_has_arrived(bool arrived, int rows, int positions, bool emptyNote)
    {
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        using var scene = new Scene();
        var client = new HeldTable { HasTable = arrived, TableText = arrived ? Table(rows) : "" };
        scene.CreateObject("WebLeaderboard").AddComponent(new WebLeaderboard { Client = client });
        scene.CreateObject("Copy").AddComponent(new Scores());
        var panel = LeaderboardPanel.Build(scene);
        panel.Canvas.SetActive(true);
        // Frames have to run before the layout so that the components can carry the client's table
        // to the list.
        scene.RunFrame(1 / 60f);
        scene.RunFrame(1 / 60f);
        panel.List.Layout();

        Assert.Equal(positions, panel.List.PositionCount);
        Assert.Equal(emptyNote, scene.Find("LeaderboardEmpty")!.ActiveInScene);
        var shown = panel.Rows.Where(r => r.SceneObject.ActiveInScene).ToList();
        // The panel has a fixed set of row objects, so a long list shows no more rows than there
        // are objects.
        Assert.Equal(Math.Min(positions, panel.Rows.Count), shown.Count);
        foreach (var item in shown)
        {
            // A row object's index need not be its position, so the list is asked which position
            // it holds; the name must be that of the player there.
            int p = panel.List.PositionOf(item.SceneObject);
            Assert.Equal(arrived ? "P" + p : "Loading Name", item.uiUserName!.Value);
        }
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("\n\n", 0)]
    [InlineData("A|1", 1)]
    [InlineData("A|1\r\n\r\nB|2\n", 2)]
    [InlineData("Zed\n\nBob|120|30|DE|2020-01-01\nAmy|300|10|US\n", 3)]
    public void Rows_are_counted_as_the_client_parses_them(string table, int rows)
    {
        Assert.Equal(rows, LeaderboardListRows.CountRows(table));
        // Blank lines and Windows line ends must not add rows. Comparing with the parser as well
        // catches a change made to only one of the two.
        Assert.Equal(WebLeaderboardFormat.Sorted(table).Count, rows);
    }
}
