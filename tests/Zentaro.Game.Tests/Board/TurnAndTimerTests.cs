/*
 * Checks a cube's turn and the game clock by driving a whole test game frame by frame. Turn tests
 * start the controller's coroutine by hand, then step frames and read the cube's rotation together
 * with the static Data flags. Timer tests set or read Data.TimeLeft, run frames until it reaches a
 * value, and count the warning clips recorded by the game's audio. Data is shared static state, so
 * each test builds its TestGame first and sets its own values afterwards.
 */
using System.Numerics;
using Zentaro.Game.Board;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Board;

public sealed class TurnAndTimerTests
{
    /// <summary>
    /// Codes 0 to 3 each bring a different face from the identity pose; 7 is expected to act like
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0, Face.Yellow)]
    [InlineData(1, Face.Green)]
    [InlineData(2, Face.Magenta)]
    [InlineData(3, Face.Cyan)]
    [InlineData(7, Face.Cyan)]
    public void A_turn_takes_ten_frames_of_nine_degrees_and_brings_the_expected_face(int code, Face expected)
    {
        using var game = new TestGame();
        Data.whereami = 1;
        var cube = game.Cube(2, 2);
        cube.Transform.Rotation = Quaternion.Identity;

        game.Board.StartRoutine(game.Board.MyCoroutine(code, cube));
        // ReadyToSwipe is already 1 before any frame has run, so the flag is raised as the routine
        // starts and stays up until the tenth frame.
        Assert.Equal(1, Data.ReadyToSwipe);
        game.Frame(9);
        Assert.Equal(1, Data.ReadyToSwipe);
        // Nine frames of nine degrees make 81; the tenth completes the quarter turn.
        Assert.Equal(81, AngleDegrees(cube.Transform.Rotation), 2);
        game.Frame();
        Assert.Equal(0, Data.ReadyToSwipe);
        Assert.Equal(expected, BoardSnapshot.FrontFace(cube.Transform.Rotation));
    }

    [Fact]
    public void Four_turns_with_one_code_bring_the_cube_back()
    {
        using var game = new TestGame();
        Data.whereami = 1;
        var cube = game.Cube(1, 3);
        string before = DrawCubes.OrientationText(cube);
        // Four quarter turns about one axis make 360 degrees. Each gets its full ten frames, so
        // the next starts from a finished pose.
        for (int n = 0; n < 4; n++)
        {
            game.Board.StartRoutine(game.Board.MyCoroutine(2, cube));
            game.Frame(10);
        }

        Assert.Equal(before, DrawCubes.OrientationText(cube));
    }

    [Fact]
    public void The_timer_ticks_each_second_and_warns_in_the_last_ten()
    {
        using var game = new TestGame();
        Data.whereami = 1;
        game.Audio.Clear();
        int start = Data.TimeLeft;
        game.Frame(60);
        Assert.Equal(start - 1, Data.TimeLeft);
        game.FramesUntil(() => Data.TimeLeft == 0, limit: 60 * 61);
        // After the end each tick takes the time to -1 between frames; the next frame loop holds it at 0.
        game.FramesUntil(() => Data.TimeLeft == -1, limit: 120);
        game.Frame();

        Assert.Equal(10, game.Audio.Count(GameSceneBuilder.Clips.TimeRunningOut));
        Assert.Equal(0, Data.TimeLeft);
        Assert.InRange(Data.GameOver, 1, 2);
    }

    [Fact]
    public void Seconds_added_near_the_end_bring_the_warnings_back()
    {
        using var game = new TestGame();
        Data.whereami = 1;
        Data.TimeLeft = 12;
        game.Audio.Clear();
        game.FramesUntil(() => Data.TimeLeft == 5, limit: 60 * 10);
        Data.TimeLeft += 2;
        game.FramesUntil(() => Data.TimeLeft == 0, limit: 60 * 10);
        game.Frame(120);

        // The first pass down to 0 would give ten warnings; going from 5 back to 7 replays two
        // seconds, hence twelve.
        Assert.Equal(12, game.Audio.Count(GameSceneBuilder.Clips.TimeRunningOut));
    }

    /// <summary>
    /// A rotation's W is the cosine of half its angle. The absolute value treats q and -q as the
    /// same rotation, and the clamp keeps rounding just above 1 from turning Acos into NaN.
    /// </summary>
    private static float AngleDegrees(Quaternion q) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1)) * 180 / MathF.PI;
}
