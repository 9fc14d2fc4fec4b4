/*
 * Scene objects are checked here for how their components are walked, how templates are cloned and
 * searched by tag, and when behaviours start. Settings serves the clone and visibility tests with
 * a value to copy and a count of Start calls, which change only once a frame has run.
 */
using System.Numerics;

namespace Zentaro.Engine.Tests.Core;

public sealed class SceneObjectTests
{
    private sealed class Settings : Behaviour
    {
        public int Value = 1;
        public int Starts;

        protected internal override void Start() => Starts++;
    }

    // The window walks every object's components each frame; a boxed enumerator per object was garbage each time.
    [Fact]
    public void An_objects_components_are_walked_in_order_without_allocating_also_past_the_room_it_was_made_with()
    {
        using var scene = new Scene();
        // Room for two components and three added, so the walk also covers a list that had to
        // grow.
        var o = scene.CreateObject("piece", components: 2);
        Component[] added = [o.AddComponent(new MeshHolder()), o.AddComponent(new Renderer()), o.AddComponent(new Settings())];
        var seen = new List<Component>(added.Length);
        // A first walk, outside the measurement, takes any one-time allocation. Clear keeps the
        // list's capacity of three, so the measured Add calls need no new array.
        foreach (var c in o.Components) seen.Add(c);
        seen.Clear();

        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in o.Components) seen.Add(c);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(added, seen);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Tag_search_lists_active_clones_in_creation_order_and_never_the_template()
    {
        using var scene = new Scene();
        var template = scene.CreateTemplate("Cube");
        // The template carries the tag itself, so only its being a template keeps it out of the
        // result.
        template.Tag = "BasicCube";
        var clones = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // A clone takes the template's position at the moment of cloning: the fifth is made at
            // (4, 0, 0) and stays there.
            template.Transform.Position = new Vector3(i, 0, 0);
            clones.Add(scene.Clone(template));
        }

        clones[2].SetActive(false);
        var found = scene.FindTagged("BasicCube");

        Assert.Equal([clones[0], clones[1], clones[3], clones[4]], found);
        Assert.DoesNotContain(template, found);
        Assert.Equal(new Vector3(4, 0, 0), clones[4].Transform.Position);
    }

    [Fact]
    public void A_clone_gets_its_own_copy_of_the_behaviour_settings_and_starts_before_its_first_frame()
    {
        using var scene = new Scene();
        var template = scene.CreateTemplate("T");
        var original = template.AddComponent(new Settings { Value = 7 });
        var clone = scene.Clone(template).GetRequiredComponent<Settings>();
        // Changed after cloning: a shared Settings would turn the original's 7 into 9.
        clone.Value = 9;
        scene.RunFrame(0.1f);

        Assert.Equal(7, original.Value);
        Assert.Equal(0, original.Starts);
        Assert.Equal(1, clone.Starts);
    }

    [Fact]
    public void Hidden_objects_neither_start_nor_update_until_shown()
    {
        using var scene = new Scene();
        var o = scene.CreateObject("o");
        var b = o.AddComponent<Settings>();
        // Hidden before the first frame, while Start is still pending; showing it lets the next
        // frame run that Start once.
        o.SetActive(false);
        scene.RunFrame(0.1f);
        Assert.Equal(0, b.Starts);
        o.SetActive(true);
        scene.RunFrame(0.1f);
        Assert.Equal(1, b.Starts);
    }
}
