/*
 * Checks the leaderboard panel as LeaderboardPanel.Build leaves it and again once its canvas is
 * switched on. No table is supplied, so the first row shows the placeholder texts.
 */
using Zentaro.Engine;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Panel;

public sealed class LeaderboardPanelTests
{
    [Fact]
    public void Panel_starts_hidden_with_reusable_rows_whose_widgets_show_with_it()
    {
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        using var scene = new Scene();
        var panel = LeaderboardPanel.Build(scene);

        Assert.False(panel.Canvas.ActiveInScene);
        Assert.True(panel.OpenButton.SceneObject.ActiveInScene);
        // The list can reach 99 positions, but only RowObjects rows are built; they are reused
        // while scrolling.
        Assert.Equal(LeaderboardPanel.RowObjects, panel.Rows.Count);
        Assert.Equal(99, panel.List.MaxRows);
        foreach (var item in panel.Rows)
        {
            Assert.NotNull(item.uiText);
            Assert.NotNull(item.uiUserName);
            Assert.NotNull(item.uiRank);
            Assert.NotNull(item.uiBackground);
            Assert.NotNull(item.uiIcon);
            // Widgets on their own objects must be hidden through the inactive canvas, or they
            // would be drawn while the panel is closed.
            Assert.False(item.uiUserName!.SceneObject.ActiveInScene);
        }

        panel.Canvas.SetActive(true);
        // Layout gives the rows their positions, which fills in the rank, name and flag checked
        // below.
        panel.List.Layout();
        Assert.All(panel.Rows, r => Assert.True(r.uiIcon!.SceneObject.ActiveInScene));
        Assert.Equal("1.", panel.Rows[0].uiRank!.Value);
        Assert.Equal("Loading Name", panel.Rows[0].uiUserName!.Value);
        Assert.Equal("US", panel.Rows[0].uiIcon!.Picture);
        Assert.True(panel.CloseButton.SceneObject.ActiveInScene);
    }
}
