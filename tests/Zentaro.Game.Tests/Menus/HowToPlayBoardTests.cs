using Zentaro.Engine.Ui;
using Zentaro.Game.Board;
using Zentaro.Game.Menus;
using Zentaro.Game.Tests.Board;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Menus;

/// <summary>The how-to-play page's two small boards, played on the game scene with the page open.</summary>
public sealed class HowToPlayBoardTests
{
    private static readonly (Face, Face)[] Opposite = [(Face.Blue, Face.Red), (Face.Magenta, Face.Cyan), (Face.Green, Face.Yellow)];

    private static (Face Front, Face Top, Face Right) Drawn(HowToPlayBoard.CubeTile tile) =>
        (FaceOf(tile.Front), FaceOf(tile.Top), FaceOf(tile.Right));

    private static Face FaceOf(Image image)
    {
        for (int f = 0; f < 6; f++)
        {
            var own = DrawCubes.FaceColor((Face)f);
            if ((own.R, own.G, own.B) == (image.Color.R, image.Color.G, image.Color.B)) return (Face)f;
        }

        throw new Xunit.Sdk.XunitException($"{image.SceneObject.Name} is in no face's colour: {image.Color}");
    }

    private static HowToPlayBoard[] OpenPage(TestGame game)
    {
        game.Frame();
        var menu = game.Scene.FindComponent<PauseMenu>()!;
        menu.Open();
        menu.OpenHowToPlay();
        Assert.Equal("howToPlay", menu.OpenPanel);
        return [.. game.Scene.Objects.Select(o => o.GetComponent<HowToPlayBoard>()).OfType<HowToPlayBoard>().OrderBy(b => b.Kind)];
    }

    [Fact]
    public void The_page_loops_a_board_of_each_kind_of_match_in_the_faces_colours()
    {
        using var game = new TestGame();
        var boards = OpenPage(game);
        Assert.Equal([HowToPlayBoard.MatchKind.Colour, HowToPlayBoard.MatchKind.Orientation], boards.Select(b => b.Kind));

        // Frames drawn with the page open move the boards along: what they show differs from frame to frame.
        var seen = new List<string>();
        for (int i = 0; i < 2.2 * HowToPlayBoard.LoopSeconds / TestGame.Step; i++)
        {
            game.Frame();
            seen.Add(string.Join(' ', boards.SelectMany(b => b.Tiles.Cast<HowToPlayBoard.CubeTile>()).Select(t => $"{Drawn(t)}{t.Front.Size}{t.Front.Color.A:F2}")));
        }

        Assert.True(boards.All(b => b.Shown > 0), "the boards never moved");
        Assert.True(seen.Distinct().Count() > 30, $"{seen.Distinct().Count()} different frames");
        // It loops: the same picture comes back a loop later.
        int loop = (int)Math.Round(HowToPlayBoard.LoopSeconds / TestGame.Step);
        Assert.Contains(Enumerable.Range(0, seen.Count - loop), i => seen[i] == seen[i + loop] && seen[i] != seen[i + 1]);

        // Opened again later, the page starts its loop from the beginning.
        var menu = game.Scene.FindComponent<PauseMenu>()!;
        menu.Resume();
        for (int i = 0; i < 30; i++) game.Frame();
        menu.Open();
        menu.OpenHowToPlay();
        game.Frame();
        game.Frame();
        Assert.All(boards, b => Assert.InRange(b.Shown, 0f, 0.1f));

        foreach (var board in boards)
        {
            for (float t = 0; t < HowToPlayBoard.LoopSeconds; t += 0.05f)
            {
                board.Show(t);
                // Every cube drawn is a cube: its three faces are different and none is opposite another.
                foreach (var tile in board.Tiles)
                {
                    var (front, top, right) = Drawn(tile);
                    Face[] faces = [front, top, right];
                    Assert.Equal(3, faces.Distinct().Count());
                    Assert.DoesNotContain(Opposite, o => faces.Contains(o.Item1) && faces.Contains(o.Item2));
                }
            }

            // Before the swipe the middle row is no line; after it the row is the board's kind of match and no other row is.
            var before = Row(board, 1, 0.1f);
            Assert.False(before.All(c => c.Front == before[0].Front));
            var after = Row(board, 1, 1.5f);
            Assert.All(after, c => Assert.Equal(after[0].Front, c.Front));
            bool sameOrientation = after.All(c => c == after[0]);
            Assert.Equal(board.Kind == HowToPlayBoard.MatchKind.Orientation, sameOrientation);
            foreach (int r in new[] { 0, 2 })
            {
                var other = Row(board, r, 1.5f);
                Assert.False(other.All(c => c.Front == other[0].Front), $"{board.Kind} row {r} is a line too");
            }

            for (int c = 0; c < HowToPlayBoard.Side; c++)
            {
                var column = Enumerable.Range(0, HowToPlayBoard.Side).Select(r => board.FacesAt(c, r, 1.5f).Front).ToList();
                Assert.False(column.All(f => f == column[0]), $"{board.Kind} column {c} is a line");
            }
        }
    }

    private static (Face Front, Face Top, Face Right)[] Row(HowToPlayBoard board, int row, float t) =>
        [.. Enumerable.Range(0, HowToPlayBoard.Side).Select(c => board.FacesAt(c, row, t))];
}
