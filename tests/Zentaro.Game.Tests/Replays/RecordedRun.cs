using System.Numerics;
using Zentaro.Engine;

using Zentaro.Game.Board;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Game.Tests.Replays;

/// <summary>
/// Plays a real game the way a host does while recording it: a scripted player swipes a random cube every few
/// frames, and try-again is pressed a while after each game ends, until the wanted number of games has ended.
/// </summary>
internal static class RecordedRun
{
    private static readonly Vector2[] Directions = [new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];

    /// <param name="games">Games to play; the recording stops in the frame the last one is handled.</param>
    /// <param name="perFrame">Called before each frame with its number, to change what the host does.</param>
    public static (Replay Replay, string Board) Play(int seed, int games = 1, bool online = false, GameMode mode = GameMode.Classic, Action<Scene, long>? perFrame = null)
    {
        var run = PlayGames(seed, games, online, mode, perFrame);
        var (replay, board, _) = run[^1];
        return (replay, board);
    }

    /// <summary>
    /// Plays <paramref name="games"/> games as <see cref="Play"/> does and keeps each game's replay as its end is
    /// handled, with the board it ended on and the events the recorder held then.
    /// </summary>
    public static IReadOnlyList<(Replay Replay, string Board, int EventsHeld)> PlayGames(int seed, int games, bool online = false, GameMode mode = GameMode.Classic, Action<Scene, long>? perFrame = null, int tryAgainAfter = 45)
    {
        using var folder = new TempDirectory();
        GamePaths.PersistentDataPath = folder.Path;
        Data.Initialise(ReplayScene.Screen);
        var game = GameSceneBuilder.Build(new Scene(seed), online ? OfflineServices.Create() : null);
        var scene = game.Scene;
        try
        {
            var recorder = new ReplayRecorder(game, mode, mode == GameMode.Daily ? new DateOnly(2026, 12, 24) : null, online, 1 / 60f);
            var swiper = new Random(seed);
            var kept = new List<(Replay, string, int)>();
            Vector2? release = null;
            int ended = 0, overFrames = 0;
            bool wasOver = false;
            for (long frame = 1; frame < 100_000; frame++)
            {
                perFrame?.Invoke(scene, frame);
                if (release is { } r)
                {
                    scene.Input.QueueTouch(new Touch(TouchPhase.Ended, r));
                    release = null;
                }
                else if (frame % 11 == 0 && Data.GameOver == 0 && Data.ReadyToSwipe == 0)
                {
                    var cubes = scene.FindTagged(DrawCubes.CubeTag);
                    var at = scene.ActiveCamera!.WorldToScreenPoint(cubes[swiper.Next(25)].Transform.Position);
                    var press = new Vector2(at.X, at.Y);
                    scene.Input.QueueTouch(new Touch(TouchPhase.Began, press));
                    release = press + (Directions[swiper.Next(4)] * 60);
                }

                recorder.BeforeFrame(1 / 60f);
                scene.RunFrame(1 / 60f);
                recorder.AfterFrame();
                bool over = Data.GameOver is 1 or 2;
                if (over && !wasOver) ended++;
                wasOver = over;
                overFrames = over ? overFrames + 1 : 0;
                if (Data.GameOver == 2 && kept.Count < ended) kept.Add((recorder.ToReplay(ended, Data.CurrentScore, new ReplayEnvironment()), BoardText(game), recorder.EventCount));
                if (ended >= games && Data.GameOver == 2) break;
                if (Data.GameOver == 2 && overFrames >= tryAgainAfter)
                {
                    recorder.Click(game.TryAgainButton);
                    game.TryAgainButton.GetComponent<Engine.Ui.Button>()!.Click();
                }
            }

            return kept;
        }
        finally
        {
            scene.Dispose();
        }
    }

    /// <summary>The score, the counts and the front faces: what a replay must reproduce.</summary>
    public static string BoardText(GameSceneRefs game) =>
        $"score {Data.CurrentScore} time {Data.TimeLeft} phase {Data.GameOver} frames {game.Scene.Time.FrameCount} turns {game.Stats.TurnsStarted} " +
        $"colour {game.Stats.ColourCubes} orientation {game.Stats.OrientationCubes} pieces {game.Stats.PiecesCreated} bodies {game.Scene.Physics.BodyCount} " +
        string.Join(",", BoardSnapshot.FrontFaces(game.Scene));
}
