using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.Rules;
using Zentaro.Game.Tests.Board;

namespace Zentaro.Game.Tests.Effects;

/// <summary>The hint after ten quiet seconds: a turn that really makes a line, gone when the board moves.</summary>
public sealed class HintFinderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_ten_seconds_without_a_burst_the_hint_names_a_turn_that_makes_a_line_unless_hints_are_off(bool enabled)
    {
        using var game = new TestGame();
        var hint = game.Scene.FindComponent<HintFinder>()!;
        hint.Enabled = enabled;
        // A calm board with two reds in column 0, and beside them a cube one turn away from red.
        var faces = TestGame.QuietFaces();
        faces[0] = faces[1] = DrawCubes.Face.Red;
        foreach (var third in Enum.GetValues<DrawCubes.Face>().Where(f => f != DrawCubes.Face.Red))
        {
            faces[2] = third;
            game.SetBoard(faces);
            if (BoardSnapshot.FindLineMaker(game.Cubes) is not null) break;
        }

        Assert.NotNull(BoardSnapshot.FindLineMaker(game.Cubes));
        // A burst (that changes no face) starts the quiet time.
        game.Board.Explode(game.Cubes[24].Transform, new Zentaro.Engine.Color32(255, 0, 0, 255), 0);
        game.Frame((int)(HintFinder.QuietSeconds * 60) - 30);
        Assert.Null(hint.Cube);

        game.Frame(60);
        if (!enabled)
        {
            Assert.Null(hint.Cube);
            return;
        }

        var cube = Assert.IsType<Zentaro.Engine.SceneObject>(hint.Cube);
        var cubes = game.Cubes;
        var after = cubes.Select(c => BoardSnapshot.FrontFace(c == cube ? BoardSnapshot.AfterTurn(c.Transform.Rotation, hint.Direction) : c.Transform.Rotation)).ToArray();
        Assert.True(BoardSnapshot.HasColourLine(after), "the hinted turn makes no line");
        Assert.False(BoardSnapshot.HasColourLine(BoardSnapshot.FrontFaces(game.Scene)));

        // A burst takes it away and starts the wait again.
        game.Board.Explode(cubes[0].Transform, new Zentaro.Engine.Color32(255, 0, 0, 255), 0);
        game.Frame();
        Assert.Null(hint.Cube);
        game.Frame(60);
        Assert.Null(hint.Cube);
    }
}
