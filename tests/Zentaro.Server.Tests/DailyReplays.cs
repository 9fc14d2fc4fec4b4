/*
 * Produces replays that the server can play back to the same score. Record builds the game scene
 * from the day's seed, feeds it scripted touches frame by frame while a ReplayRecorder follows
 * along, and returns the replay with the final score. A lock covers the whole run, because the
 * static Data and GamePaths are shared by all callers.
 */
using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Server.Tests;

/// <summary>Records real daily games the way the game's host does: a scripted player swipes a cube every few frames.</summary>
internal static class DailyReplays
{
    private static readonly Lock Gate = new();

    /// <summary>A replay of <paramref name="frames"/> frames of the day's round, and the score it ended with.</summary>
    public static Replay Record(DateOnly day, int player, int frames = 900, string? name = null)
    {
        // The game's state is process-wide: one recording at a time.
        lock (Gate)
        {
            string folder = Directory.CreateTempSubdirectory("zentaro-daily-").FullName;
            GamePaths.PersistentDataPath = folder;
            Data.Initialise(ReplayScene.Screen);
            var game = GameSceneBuilder.Build(new Scene(DailyRound.SeedOf(day)));
            try
            {
                var scene = game.Scene;
                var recorder = new ReplayRecorder(game, GameMode.Daily, day, onlineScene: false, 1 / 60f);
                // Seeding with the player number makes the choices of cube and direction
                // repeatable, and lets different players play differently.
                var swiper = new Random(player);
                Vector2? release = null;
                for (int frame = 1; frame <= frames; frame++)
                {
                    // A press queued in one frame is released in the next, so a swipe spans two
                    // frames and a new one cannot start before the last has ended.
                    if (release is { } r)
                    {
                        scene.Input.QueueTouch(new Touch(TouchPhase.Ended, r));
                        release = null;
                    }
                    else if (frame % 9 == 0 && Data.GameOver == 0 && Data.ReadyToSwipe == 0)
                    {
                        var cubes = scene.FindTagged(DrawCubes.CubeTag);
                        var at = scene.ActiveCamera!.WorldToScreenPoint(cubes[swiper.Next(25)].Transform.Position);
                        scene.Input.QueueTouch(new Touch(TouchPhase.Began, new Vector2(at.X, at.Y)));
                        // The release point lies 60 pixels from the press along one axis, picked
                        // at random.
                        release = new Vector2(at.X, at.Y) + (swiper.Next(2) == 0 ? new Vector2(0, 60) : new Vector2(60, 0));
                    }

                    // Touches are queued before this call, and the two recorder calls must enclose
                    // RunFrame with the same time step.
                    recorder.BeforeFrame(1 / 60f);
                    scene.RunFrame(1 / 60f);
                    recorder.AfterFrame();
                }

                return recorder.ToReplay(1, Data.CurrentScore, new ReplayEnvironment(LocalUserName: name));
            }
            finally
            {
                game.Scene.Dispose();
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
