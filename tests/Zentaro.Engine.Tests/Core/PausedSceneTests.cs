/*
 * A paused scene must hold its game still while interface, input and chosen behaviours carry on,
 * and these tests check both sides of that. The main one builds the same seeded world twice,
 * pauses one copy partway, and compares how the two end after equal numbers of game frames. The
 * others cover who may hold a pause, which behaviours start or update during one, and what a
 * paused frame or a repaint does with queued input. Small private behaviours count their own hook
 * calls so that the tests can read them.
 */
using System.Collections;
using System.Numerics;

namespace Zentaro.Engine.Tests.Core;

public sealed class PausedSceneTests
{
    // A small world that touches every part a pause must hold still: a per-frame hook, routines waiting for a
    // frame, for seconds and for the end of the frame, a behaviour made by another mid-game, random numbers and a
    // falling body.
    private sealed class Clockwork : Behaviour
    {
        /// <summary>
        /// Children write into this list too, so it holds one ordered history of hooks and
        /// routines, and a change of order between them also fails the comparison.
        /// </summary>
        public List<string> Trace { get; } = [];

        public int InterfaceHooks { get; private set; }

        protected internal override void Start()
        {
            StartRoutine(Ticks());
            StartRoutine(Seconds());
            StartRoutine(EndOfFrame());
        }

        protected internal override void Update()
        {
            // Start does not run inside AddComponent, so the child has the shared list before it
            // writes its first entry.
            if (Time.FrameCount % 7 == 0) Scene.CreateObject("child").AddComponent<Child>().Trace = Trace;
            // One random draw per update: a single extra or missing update would shift the numbers
            // in later entries as well.
            Trace.Add($"u{Time.FrameCount}:{Random.Range(0, 1000)}");
        }

        protected internal override void OnInterface() => InterfaceHooks++;

        private IEnumerator Ticks()
        {
            while (true)
            {
                Trace.Add($"tick{Time.FrameCount}");
                yield return null;
            }
        }

        private IEnumerator Seconds()
        {
            while (true)
            {
                // Fifteen frames of 1/60 s make 0.25 s, so the case that pauses after 15 frames
                // stops close to the end of a wait, where time leaking in from the pause would
                // show soonest.
                yield return new WaitSeconds(0.25f);
                Trace.Add($"s{Time.FrameCount}@{Time.Time:F4}");
            }
        }

        private IEnumerator EndOfFrame()
        {
            while (true)
            {
                yield return WaitEndOfFrame.Instance;
                Trace.Add($"eof{Time.FrameCount}");
            }
        }
    }

    private sealed class Child : Behaviour
    {
        public List<string> Trace { get; set; } = [];

        protected internal override void Start() => Trace.Add($"child-start{Time.FrameCount}@{Time.Time:F4}");
    }

    /// <summary>
    /// The fixed seed makes two calls give worlds that play alike, which the comparison of a paused
    /// and an unpaused run rests on.
    /// </summary>
    private static (Scene Scene, Clockwork Clock, SceneObject Body) Build()
    {
        var scene = new Scene(seed: 5);
        var clock = scene.CreateObject("clock").AddComponent<Clockwork>();
        var body = scene.CreateObject("falling");
        // Nothing lies beneath the body, so it keeps falling through the run and an extra physics
        // step would change where it ends.
        body.Transform.Position = new Vector3(0, 10, 0);
        body.AddComponent(new MeshCollider
        {
            Convex = true,
            SharedMesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)] },
        });
        body.AddComponent<Rigidbody>();
        return (scene, clock, body);
    }

    /// <summary>
    /// Sums up a run as one string to compare. The last number is drawn from the scene's generator
    /// to expose its state, and drawing advances it, so call this once per scene, at the end.
    /// </summary>
    private static string Ending(Scene scene, Clockwork clock, SceneObject body) =>
        $"{string.Join(' ', clock.Trace)} | {scene.Time.FrameCount} {scene.Time.Time:R} {body.Transform.Position} {scene.Random.Range(0, 1_000_000)}";

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 30)]
    [InlineData(15, 200)]
    [InlineData(44, 3)]
    public void A_run_paused_for_n_frames_and_resumed_ends_like_the_run_without_the_pause(int pauseAfter, int pausedFrames)
    {
        // Both runs play this many game frames; the paused one splits them, for example 15 before
        // the pause and 45 after.
        const int GameFrames = 60;
        var (plain, plainClock, plainBody) = Build();
        using (plain)
        {
            for (int f = 0; f < GameFrames; f++) plain.RunFrame(1 / 60f);
        }

        var (paused, clock, body) = Build();
        using (paused)
        {
            for (int f = 0; f < pauseAfter; f++) paused.RunFrame(1 / 60f);
            paused.Pause();
            var position = body.Transform.Position;
            int traced = clock.Trace.Count, interfaceHooks = clock.InterfaceHooks, draws = 0;
            double time = paused.Time.Time;
            // The paused frames pass 1/30 instead of 1/60, so a step wrongly added to game time
            // would not pass for a normal one.
            for (int f = 0; f < pausedFrames; f++) paused.RunFrame(1 / 30f, () => draws++);

            // Standing still: drawn and interface hooks run, nothing else moves.
            Assert.Equal((pausedFrames, pausedFrames), (draws, clock.InterfaceHooks - interfaceHooks));
            Assert.Equal(traced, clock.Trace.Count);
            Assert.Equal(position, body.Transform.Position);
            Assert.Equal((time, (long)pauseAfter), (paused.Time.Time, paused.Time.FrameCount));
            // Real frames count on through the pause: with 15 and 200 the real count is 215 while
            // the game's FrameCount stays at 15.
            Assert.Equal(pauseAfter + pausedFrames, paused.Time.RealFrameCount);

            paused.Resume();
            for (int f = pauseAfter; f < GameFrames; f++) paused.RunFrame(1 / 60f);
            Assert.Equal(Ending(plain, plainClock, plainBody), Ending(paused, clock, body));
        }
    }

    [Fact]
    public void The_scene_goes_on_only_when_every_holder_of_a_pause_has_let_go()
    {
        using var scene = new Scene();
        object menu = new(), card = new();
        scene.Pause(menu);
        scene.Pause(card);
        // A holder counts once however often it pauses: the single resume below undoes both of the
        // menu's calls.
        scene.Pause(menu);
        scene.Resume(menu);
        // The card is still in front: one resume of the menu's pause does not let the game run behind it.
        Assert.True(scene.IsPaused);
        // An object that holds no pause cannot release anyone else's.
        scene.Resume(new object());
        Assert.True(scene.IsPaused);
        scene.RunFrame(1 / 60f);
        Assert.Equal(0, scene.Time.FrameCount);
        scene.Resume(card);
        Assert.False(scene.IsPaused);
        scene.RunFrame(1 / 60f);
        Assert.Equal(1, scene.Time.FrameCount);

        // The host's own pause is one more holder.
        scene.Pause();
        scene.Pause(card);
        // Without an argument this releases only the host's own pause, so the card still holds the
        // scene.
        scene.Resume();
        Assert.True(scene.IsPaused);
    }

    private sealed class MenuLike : Behaviour
    {
        public int Starts;

        protected internal override void Start() => Starts++;
    }

    [Fact]
    public void While_paused_only_behaviours_added_during_the_pause_start()
    {
        using var scene = new Scene();
        // No frame runs before the pause, so this behaviour's Start is still pending when the
        // pause begins.
        var before = scene.CreateObject("token").AddComponent<MenuLike>();
        scene.Pause();
        var menu = scene.CreateObject("menu").AddComponent<MenuLike>();
        scene.RunFrame(1 / 60f);

        // The menu opened during the pause is live at once; what the game made before it waits for the game frame.
        Assert.Equal((0, 1), (before.Starts, menu.Starts));
        scene.Resume();
        scene.RunFrame(1 / 60f);
        Assert.Equal((1, 1), (before.Starts, menu.Starts));
    }

    private sealed class PanelList(bool whilePaused) : Behaviour
    {
        public int Starts;
        public int Updates;

        protected internal override bool UpdatesWhilePaused => whilePaused;

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Interface_behaviours_that_update_while_paused_start_and_update_in_paused_frames_and_no_other_does()
    {
        using var scene = new Scene();
        // Both lists are added before the pause, so only their UpdatesWhilePaused answer can make
        // them behave differently.
        var list = scene.CreateObject("list").AddComponent(new PanelList(whilePaused: true));
        var game = scene.CreateObject("game").AddComponent(new PanelList(whilePaused: false));
        scene.Pause();
        scene.RunFrame(1 / 60f);
        scene.RunFrame(1 / 60f);
        Assert.Equal((1, 2, 0, 0), (list.Starts, list.Updates, game.Starts, game.Updates));
        scene.Resume();
        scene.RunFrame(1 / 60f);
        // The game frame adds one update to the list's two, without a second start, and gives the
        // other its first start and update together.
        Assert.Equal((1, 3, 1, 1), (list.Starts, list.Updates, game.Starts, game.Updates));
    }

    [Fact]
    public void Paused_frames_take_input_and_destroys_and_a_repaint_takes_nothing()
    {
        using var scene = new Scene();
        var gone = scene.CreateObject("gone");
        scene.Pause();
        scene.Input.QueueKeyDown(Key.Escape);
        scene.Destroy(gone);
        scene.RunFrame(1 / 60f);
        Assert.True(scene.Input.GetKeyDown(Key.Escape));
        Assert.True(gone.IsDestroyed);

        scene.Input.QueueKeyDown(Key.F3);
        int draws = 0;
        // Repaint draws without being a frame: RealFrameCount stays at 1, from the single RunFrame
        // above.
        scene.Repaint(() => draws++);
        Assert.Equal(1, draws);
        Assert.Equal(1, scene.Time.RealFrameCount);
        // The repaint left the queued key for the next frame, and the last frame's input as it was.
        Assert.True(scene.Input.GetKeyDown(Key.Escape));
        scene.RunFrame(1 / 60f);
        Assert.True(scene.Input.GetKeyDown(Key.F3));
    }
}
