/*
 * Builds real scenes without a window and compares the view from GameSceneBuilder with what the
 * scene itself holds. One test plays 900 seeded frames with scripted swipes and checks pieces and
 * cubes after each frame; the other checks the diagnostic text and sounds of a freshly built
 * scene. Data is initialised before each first build, as the cubes and the swipe positions depend
 * on the screen area.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Engine.Ui;

using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.Platform;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.SceneParts;

/// <summary>The view the builder hands to the window holds exactly what the window draws in its own way.</summary>
public sealed class SceneViewTests
{
    [Fact]
    public void Through_a_seeded_game_the_view_holds_every_live_piece_and_the_board_cubes()
    {
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        using var scene = new Zentaro.Engine.Scene(44, new RecordingAudioBackend());
        var game = GameSceneBuilder.Build(scene);
        var view = game.View;
        // Scene and swipes both use fixed seeds, so a failure at some frame comes back at the same
        // frame.
        var random = new Random(44);
        var release = Vector2.Zero;
        int mostAlive = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            // Swipes now and then keep the bursts coming, so pieces are made and destroyed all the time.
            if (frame % 12 == 0 && view.BoardCubes.Count == 25)
            {
                var at = scene.ActiveCamera!.WorldToScreenPoint(view.BoardCubes[random.Next(25)].Transform.Position);
                scene.Input.QueueTouch(new Touch(TouchPhase.Began, new Vector2(at.X, at.Y)));
                release = new Vector2(at.X, at.Y + 60);
            }
            else if (frame % 12 == 1)
            {
                // The release comes one frame after the press and 60 pixels away from it, which
                // makes the pair a swipe.
                scene.Input.QueueTouch(new Touch(TouchPhase.Ended, release));
            }

            scene.RunFrame(1 / 60f);
            var inScene = scene.Objects.Where(o => o.ActiveInScene && o.GetComponent<MeshFader>() is not null).ToHashSet();
            // The list may still hold pieces that are no longer active, so they are filtered out
            // before the sets are compared; their number is bounded separately below.
            var inView = Enumerable.Range(0, view.Pieces.Count).Select(i => view.Pieces[i].SceneObject).Where(o => o.ActiveInScene).ToHashSet();
            Assert.True(inScene.SetEquals(inView), $"frame {frame}: {inScene.Count} pieces in the scene, {inView.Count} in the view");
            // Destroyed pieces are dropped: the list grows with the most pieces alive at once, not with every burst.
            mostAlive = Math.Max(mostAlive, inView.Count);
            // With 40 pieces alive at the peak, for example, the list may hold up to 84 entries.
            Assert.InRange(view.Pieces.Count, inView.Count, (2 * mostAlive) + 4);
            // Assert.Equal compares the order as well, so the view must list the cubes as
            // FindTagged does.
            if (frame > 0) Assert.Equal(scene.FindTagged(DrawCubes.CubeTag), view.BoardCubes);
        }

        // Guards the bound above: in a game with few bursts the list would stay short even if
        // nothing were ever dropped.
        Assert.True(game.Stats.PiecesCreated > 2 * mostAlive, $"only {game.Stats.PiecesCreated} pieces were made, at most {mostAlive} alive, {game.Stats.TurnsStarted} turns");
        // The view has to share the board's own list, not a copy that would miss later bursts.
        Assert.Same(game.Board.RecentBursts, view.Bursts);
    }

    [Fact]
    public void The_view_hands_over_the_diagnostic_text_and_the_sounds_with_the_builders_clip_names()
    {
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        using var scene = new Zentaro.Engine.Scene(3, new RecordingAudioBackend());
        var view = GameSceneBuilder.Build(scene, OfflineServices.Create()).View;

        var text = Assert.IsType<Text>(view.DiagnosticText);
        Assert.Same(scene.Find("DebugTxt")!.GetComponent<Text>(), text);
        string[] clips =
        [
            GameSceneBuilder.Clips.Tick, GameSceneBuilder.Clips.Score, GameSceneBuilder.Clips.Glass,
            GameSceneBuilder.Clips.Double, GameSceneBuilder.Clips.Swipe, GameSceneBuilder.Clips.TimeRunningOut,
        ];
        // The order counts too: the sounds must come in the order of this array.
        Assert.Equal(clips, view.Sounds.Select(s => s.Clip!.Name));
        Assert.All(view.Sounds, s => Assert.Same(scene.Find("Board"), s.SceneObject));

        // Offline, the scene has no diagnostic text to show.
        Assert.Null(GameSceneBuilder.Build(new Zentaro.Engine.Scene(3)).View.DiagnosticText);
    }
}
