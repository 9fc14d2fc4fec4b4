/*
 * Pins the order in which Scene.RunFrame calls behaviour hooks, resumes routines, runs the draw
 * callback and removes destroyed objects. The tests put small private behaviours into a scene, run
 * frames of a fixed step and look at what the behaviours recorded. The first RunFrame is frame 1,
 * and most recorded steps carry the frame number, so a step that slips into another frame shows up
 * as well as one out of order. Further tests cover hooks that throw and routines started on a
 * destroyed behaviour.
 */
using System.Collections;

namespace Zentaro.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Writes one list from its hooks and from three routines with different waits, so the list is
    /// the order in which the scene ran them.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Steps { get; } = [];

        protected internal override void Start()
        {
            Steps.Add("start");
            // StartRoutine runs a routine up to its first yield before it returns, which is why
            // "next:begin" stands directly after "start" and before the first update.
            StartRoutine(NextFrame());
            StartRoutine(EndOfFrame());
            StartRoutine(Seconds());
        }

        protected internal override void Update() => Steps.Add($"update{Time.FrameCount}");

        protected internal override void OnInterface() => Steps.Add($"gui{Time.FrameCount}");

        private IEnumerator NextFrame()
        {
            Steps.Add("next:begin");
            yield return null;
            Steps.Add($"next:{Time.FrameCount}");
        }

        private IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            Steps.Add($"eof:{Time.FrameCount}");
            // Asked for during the end-of-frame pass of frame 1, this wait must last until the end
            // of frame 2 and not end in the same pass.
            yield return WaitEndOfFrame.Instance;
            Steps.Add($"eof:{Time.FrameCount}");
        }

        private IEnumerator Seconds()
        {
            yield return new WaitSeconds(0.5f);
            Steps.Add($"seconds:{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_frame_runs_start_update_routines_draw_gui_end_of_frame_in_that_order()
    {
        using var scene = new Scene();
        var r = scene.CreateObject("r").AddComponent<Recorder>();
        // The callback is the frame's draw step; it runs after the updates and resumed routines
        // and before OnInterface.
        for (int f = 0; f < 31; f++) scene.RunFrame(1 / 60f, () => r.Steps.Add($"draw{scene.Time.FrameCount}"));

        // The first eleven entries cover frames 1 and 2 whole: Start appears once, and the null
        // wait ends in frame 2, after that frame's update.
        Assert.Equal(["start", "next:begin", "update1", "draw1", "gui1", "eof:1", "update2", "next:2", "draw2", "gui2", "eof:2"], r.Steps.Take(11));
        // Half a second of 1/60 steps: the wait started at frame 1 ends in frame 31, after that frame's update.
        Assert.Equal(r.Steps.IndexOf("update31") + 1, r.Steps.IndexOf("seconds:31"));
    }

    private sealed class Alternating : Behaviour
    {
        public List<string> Steps { get; } = [];

        protected internal override void Start() => StartRoutine(Run());

        // Waits that change kind from one yield to the next: the end-of-frame pass must notice each new one.
        private IEnumerator Run()
        {
            yield return null;
            yield return WaitEndOfFrame.Instance;
            Steps.Add($"eof:{Time.FrameCount}");
            yield return new WaitSeconds(0.05f);
            yield return WaitEndOfFrame.Instance;
            Steps.Add($"eof:{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_that_turns_to_the_end_of_the_frame_from_another_wait_resumes_there()
    {
        using var scene = new Scene();
        var a = scene.CreateObject("a").AddComponent<Alternating>();
        for (int f = 0; f < 10; f++) scene.RunFrame(1 / 60f);

        // The null wait ends in frame 2, whose end gives eof:2. Then 0.05 s is three steps of
        // 1/60, so the routine resumes in frame 5 and waits for that frame's end.
        Assert.Equal(["eof:2", "eof:5"], a.Steps);
        // A routine that has run to its end is no longer held by the scene.
        Assert.Equal(0, scene.Routines.Count);
    }

    private abstract class Logging : Behaviour
    {
        /// <summary>
        /// The test replaces this with one list shared by all the objects, so that the order
        /// between objects can be seen.
        /// </summary>
        public List<string> Log { get; set; } = [];
    }

    private abstract class UpdatingBase : Logging
    {
        protected internal override void Update() => Log.Add("update:" + SceneObject.Name);
    }

    /// <summary>
    /// Has no Update of its own; a search for hooks that looked only at the class itself would miss
    /// the inherited one.
    /// </summary>
    private sealed class InheritsUpdate : UpdatingBase;

    private sealed class InterfaceOnly : Logging
    {
        protected internal override void OnInterface() => Log.Add("gui:" + SceneObject.Name);
    }

    private sealed class NoHooks : Logging;

    private sealed class BothHooks : UpdatingBase
    {
        protected internal override void OnInterface() => Log.Add("gui:" + SceneObject.Name);
    }

    [Fact]
    public void Every_behaviour_with_a_hook_gets_it_in_creation_order_wherever_its_class_inherited_the_hook_from()
    {
        using var scene = new Scene();
        var log = new List<string>();
        scene.CreateObject("a").AddComponent<InterfaceOnly>().Log = log;
        scene.CreateObject("b").AddComponent<InheritsUpdate>().Log = log;
        scene.CreateObject("c").AddComponent<NoHooks>().Log = log;
        scene.CreateObject("d").AddComponent<BothHooks>().Log = log;
        scene.CreateObject("e").AddComponent<InheritsUpdate>().Log = log;
        scene.RunFrame(1 / 60f);

        // The whole scene's updates come before its first OnInterface, so d appears in both
        // groups. c has no hook and leaves no entry.
        Assert.Equal(["update:b", "update:d", "update:e", "gui:a", "gui:d"], log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var scene = new Scene();
        var o = scene.CreateObject("victim");
        o.Tag = "T";
        bool foundDuringFrame = false;
        scene.RunFrame(0.1f, () =>
        {
            // Destroyed in the middle of the frame, the object must still be found by its tag
            // until the frame ends.
            scene.Destroy(o);
            foundDuringFrame = scene.FindTagged("T").Length == 1;
        });

        Assert.True(foundDuringFrame);
        Assert.True(o.IsDestroyed);
        Assert.Empty(scene.FindTagged("T"));
    }

    private sealed class Thrower : Behaviour
    {
        public int Calls;

        protected internal override void Update()
        {
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_ends_the_hook_for_this_call_only_and_is_logged_and_counted()
    {
        var log = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is taken off in the finally block
        // even when an assertion fails.
        Log.AddSink(log);
        try
        {
            using var scene = new Scene();
            var t = scene.CreateObject("t").AddComponent<Thrower>();
            scene.RunFrame(0.1f);
            scene.RunFrame(0.1f);
            // The second call shows that a throwing behaviour is not switched off: its Update runs
            // again in the next frame.
            Assert.Equal(2, t.Calls);
            Assert.Equal(2, scene.ExceptionCount);
            Assert.Contains(log.Messages, m => m.Contains("Thrower.Update", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Starting_a_routine_on_a_destroyed_behaviour_names_the_fix()
    {
        using var scene = new Scene();
        var o = scene.CreateObject("gone");
        var b = o.AddComponent<Recorder>();
        scene.Destroy(o);
        // Destroy only takes effect at the end of a frame, so one must run before the behaviour
        // counts as destroyed.
        scene.RunFrame(0.1f);
        var e = Assert.Throws<InvalidOperationException>(() => b.StartRoutine(Array.Empty<object>().GetEnumerator()));
        Assert.Contains("destroyed", e.Message, StringComparison.Ordinal);
    }
}
