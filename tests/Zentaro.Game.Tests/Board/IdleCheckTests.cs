/*
 * Guards the shortcut by which the board check rests on a quiet board. One test looks at the very
 * first frame, one at a line made while checks are paused, and one plays 3000 frames of random
 * swipes and inspects the board after idle frames that burst nothing. A burst is recognised by a
 * rise in the statistics counters, and HasLine judges the board separately from the game's own
 * check.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Maths;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Board;

/// <summary>
/// The board check skips its work while nothing has turned since a check that found nothing; whatever makes a
/// line, the next idle frame must still find it.
/// </summary>
public sealed class IdleCheckTests
{
    private static int Bursts(GameStats stats) => stats.ColourCubes + stats.OrientationCubes;

    /// <summary>
    /// Builds the scene directly because the TestGame constructor replaces the opening board and
    /// resets the statistics, which would hide this burst.
    /// </summary>
    [Fact]
    public void A_line_on_the_opening_board_bursts_in_the_first_frame()
    {
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        using var scene = new Scene(1, new Engine.Audio.RecordingAudioBackend());
        var refs = GameSceneBuilder.Build(scene);
        scene.RunFrame(TestGame.Step);
        Assert.True(Bursts(refs.Stats) > 0, "seed 1 opens with a line");
    }

    [Fact]
    public void A_line_made_while_the_check_was_paused_is_found_when_it_resumes()
    {
        using var game = new TestGame();
        // Several frames on a quiet board let the check find nothing and go idle before it is
        // paused.
        game.Frame(5);
        Data.whereami = 1;
        var faces = TestGame.QuietFaces();
        // Cells 5, 10 and 15 form the bottom row of columns 1 to 3. Their spins, 5, 10 and 15
        // quarter turns, leave different orientations, so only the colour line counts.
        faces[5] = faces[10] = faces[15] = (Face)1;
        game.SetBoard(faces, spin: k => k);
        game.Frame(3);
        Assert.Equal(0, Bursts(game.Refs.Stats));

        Data.whereami = 0;
        game.Frame();
        Assert.Equal(3, game.Refs.Stats.ColourCubes);
    }

    [Fact]
    public void No_line_outlives_an_idle_frame_whether_a_turn_or_a_refill_made_it()
    {
        using var game = new TestGame(seed: 4);
        var random = new GameRandom(99);
        int madeByTurns = 0, madeByRefills = 0;
        bool turnEnded = false, burstLastFrame = false;
        for (int frame = 0; frame < 3000; frame++)
        {
            // Refilled before each frame so that the countdown cannot end the game during the run.
            Data.TimeLeft = Data.DefaultTimeLeft;
            // Sampled before the frame, since the frame itself may change these fields.
            bool idle = Data.GameOver == 0 && Data.whereami == 0 && Data.ReadyToSwipe == 0;
            bool swipe = idle && frame % 12 == 0;
            if (swipe)
            {
                var at = game.ScreenOf(game.Cubes[random.Range(0, 25)]);
                game.Press(at);
                Vector2[] directions = [new(0, 60), new(0, -60), new(-60, 0), new(60, 0)];
                game.Scene.Input.QueueTouch(new Touch(TouchPhase.Ended, at + directions[random.Range(0, 4)]));
            }

            bool turning = Data.ReadyToSwipe != 0;
            int before = Bursts(game.Refs.Stats);
            game.Frame();
            bool burst = Bursts(game.Refs.Stats) > before;
            // Frames that carry a swipe are left out because a new turn starts in them. A burst
            // right after another burst is credited to the refill; otherwise a turn that ended
            // since the last judged frame gets the credit.
            if (idle && !swipe)
            {
                if (burst && burstLastFrame) madeByRefills++;
                else if (burst && turnEnded) madeByTurns++;
                // No blow-up in this frame means the check found nothing and turned nothing, so nothing may show.
                if (!burst) Assert.False(HasLine(game), $"frame {frame}: a line stands on an idle board");
            }

            // The flag outlives frames that are not judged, so a turn's end is remembered until
            // the next idle frame without a swipe.
            if (idle && !swipe) turnEnded = false;
            if (turning && Data.ReadyToSwipe == 0) turnEnded = true;
            burstLastFrame = burst;
        }

        // Without these counts the run could pass without having met either kind of line.
        Assert.True(madeByTurns > 0, "no turn made a line");
        Assert.True(madeByRefills > 0, "no refill made a line");
    }

    /// <summary>
    /// Looks for a colour line first, then for three equal orientation keys upward or across. A
    /// line starts at index 0 to 2 along its direction, so the furthest cell read is 14 + 10 = 24.
    /// </summary>
    private static bool HasLine(TestGame game)
    {
        if (BoardSnapshot.HasColourLine(BoardSnapshot.FrontFaces(game.Scene))) return true;
        var cubes = game.Cubes;
        var keys = cubes.Select(c => EulerAngles.KeyOf(c.Transform.EulerAngles)).ToArray();
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                int a = (5 * i) + j;
                if (j <= 2 && keys[a] == keys[a + 1] && keys[a] == keys[a + 2]) return true;
                if (i <= 2 && keys[a] == keys[a + 5] && keys[a] == keys[a + 10]) return true;
            }
        }

        return false;
    }
}
