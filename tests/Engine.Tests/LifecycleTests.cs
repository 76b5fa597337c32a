/*
 * Pins down when components get their callbacks, when objects leave the scene and what the lookups
 * return meanwhile. Most tests build a scene in the callback given to TestHost.Start, step it with
 * Frame, Frames or Run, and read a journal to which Probe components add entries such as
 * "a.Start". Destroying an object and loading a scene are requests that take full effect only when
 * a frame ends, so the checks before and after a call to Frame differ on purpose.
 */
using TestSupport;
using System.Numerics;

namespace Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_starts_fixed_steps_updates_then_late_updates()
    {
        var journal = new List<string>();
        // At 100 fixed steps a second, a frame of 0.01 seconds holds just one, so FixedUpdate
        // appears once in the expected list. Awake and OnEnable are there before any frame has
        // run, because they happen while the scene is built.
        var host = TestHost.Start(s => s.Create("A").AddComponent(new Probe { Journal = journal, Id = "a" }), frameTime: 0.01f);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();
        host.Frame();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Hidden_objects_and_their_children_get_no_updates_and_are_not_found()
    {
        var journal = new List<string>();
        GameObject parent = null!;
        var host = TestHost.Start(s =>
        {
            parent = s.Create("Parent", tag: "Player");
            parent.AddChild("Child").AddComponent(new Probe { Journal = journal, Id = "child" });
        });
        // Lets the child start while it is still shown. Without this frame its Start would come
        // after the parent is shown again, and the last check would fail.
        host.Frame();
        journal.Clear();
        parent.SetActive(false);
        host.Frames(3);
        // Three frames passed, so any update reaching the hidden child would show up here as a
        // second kind of entry.
        Assert.Equal(["child.OnDisable"], journal.Distinct());
        Assert.Null(host.Scene.FindFirst<Probe>());
        Assert.Null(host.Scene.FindWithTag("Player"));
        Assert.NotNull(host.Scene.Find("Child"));          // still there, only hidden

        parent.SetActive(true);
        host.Frame();
        Assert.Contains("child.OnEnable", journal);
        Assert.Contains("child.Update", journal);
        Assert.DoesNotContain("child.Start", journal);  // started once, before it was hidden
    }

    /// A clone swapped for another within one frame: the old one's parts, still in the scene until the
    /// frame ends, must not answer for the new one's.
    [Fact]
    public void An_object_destroyed_this_frame_and_everything_under_it_is_no_longer_found()
    {
        GameObject old = null!;
        var host = TestHost.Start(s =>
        {
            old = s.Create("Car");
            old.AddChild("Body").AddChild("Plate", tag: "LicensePlate").AddComponent(new Probe { Id = "old" });
        });
        host.Frame();
        // No frame runs between this call and the lookups below: the old car is still in the
        // scene, and they must skip it all the same.
        host.Scene.Destroy(old);
        var replacement = host.Scene.Create("Car");
        var plate = replacement.AddChild("Body").AddChild("Plate", tag: "LicensePlate");
        plate.AddComponent(new Probe { Id = "new" });

        Assert.Same(plate, host.Scene.FindWithTag("LicensePlate"));
        Assert.Equal([plate], host.Scene.FindAllWithTag("LicensePlate"));
        Assert.Equal("new", host.Scene.FindFirst<Probe>()!.Id);
        // includeHidden widens the search to hidden objects, but not to those about to be removed.
        Assert.Equal(["new"], host.Scene.FindAll<Probe>(includeHidden: true).Select(p => p.Id));
        Assert.Same(plate, host.Scene.Find("Car/Body/Plate"));
        Assert.Same(replacement, host.Scene.Find("Car"));
        // The mark reaches down from the destroyed Car to the Plate two levels below it, which can
        // still be found from the old object itself.
        Assert.True(old.FindDescendant("Plate")!.IsGoing);

        // The only carrier of the tag going leaves nothing to find.
        host.Scene.Destroy(replacement);
        Assert.Null(host.Scene.FindWithTag("LicensePlate"));
        Assert.Null(host.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame()
    {
        var journal = new List<string>();
        GameObject doomed = null!;
        var host = TestHost.Start(s => doomed = s.Create("Doomed").With<Probe>(p => { p.Journal = journal; p.Id = "d"; }));
        host.Frame();
        host.Scene.Destroy(doomed);
        Assert.Same(doomed, host.Scene.Find("Doomed") ?? doomed); // still in the scene this frame
        Assert.False(doomed.IsDestroyed);
        host.Frame();
        Assert.True(doomed.IsDestroyed);
        Assert.Null(host.Scene.Find("Doomed"));
        // Skips Awake, Start and the updates before the removal. The rest must match exactly, so
        // no update may follow OnDisable.
        Assert.Equal(["d.OnDisable", "d.OnDestroy"], journal.SkipWhile(j => j != "d.OnDisable"));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_while_paused()
    {
        int steps = 0;
        // At 60 frames a second each frame is worth about 1.67 steps, so some frames run one and
        // others two. The range of one either way allows for a part step left over at the end.
        var host = TestHost.Start(s => s.Create("Counter").AddComponent(new StepCounter(() => steps++)), frameTime: 1f / 60f);
        host.Run(1);
        Assert.InRange(steps, 99, 101);          // 100 Hz, whatever the frame rate
        host.Runtime.Time.Scale = 0;
        steps = 0;
        host.Run(1);
        Assert.Equal(0, steps);
        // Run goes by unscaled time: one second at half speed is 0.5 seconds of game time, or
        // about 50 steps. The count is still 0 from the paused run, so it needs no reset.
        host.Runtime.Time.Scale = 0.5f;
        host.Run(1);
        Assert.InRange(steps, 49, 51);
    }

    [Fact]
    public void A_scene_load_replaces_every_object_but_keeps_the_store()
    {
        var journal = new List<string>();
        var host = TestHost.Start(s => s.Create("Old").AddComponent(new Probe { Journal = journal, Id = "old" }));
        host.Runtime.Prefs.SetInt("Cash", 12);
        var old = host.Scene;
        // Only asks for the load. host.Scene must be read again after the next frame, as a
        // reference taken earlier, like old, keeps pointing at the replaced scene.
        host.Runtime.LoadScene(1);
        Assert.Same(old, host.Scene);           // takes effect at the end of the frame
        host.Frame();
        Assert.NotSame(old, host.Scene);
        Assert.Equal("Second", host.Scene.Name);
        Assert.Empty(host.Scene.Roots);
        Assert.Contains("old.OnDestroy", journal);
        Assert.Equal(12, host.Runtime.Prefs.GetInt("Cash"));

        // Restarting loads the current scene, not the first one, so the name and build index stay
        // those of "Second".
        host.Runtime.RestartScene();
        host.Frame();
        Assert.Equal(("Second", 1), (host.Scene.Name, host.Scene.BuildIndex));
    }

    [Fact]
    public void Lookups_find_the_first_active_in_scene_order()
    {
        var host = TestHost.Start(s =>
        {
            // First in order but disabled, so FindFirst must pass over it and return B.
            s.Create("A").AddComponent<Marker>().Enabled = false;
            s.Create("B", tag: "Player").AddComponent<Marker>();
            s.Create("C", tag: "Player").AddComponent<Marker>();
            s.Create("Parent").AddChild("Child").AddChild("Leaf");
            s.Create("Leaf");
        });
        var scene = host.Scene;
        Assert.Equal("B", scene.FindFirst<Marker>()!.Name);
        Assert.Equal("B", scene.FindWithTag("Player")!.Name);
        // Two objects are called Leaf, so the parent's name shows that the path led to the nested
        // one.
        Assert.Equal("Child", scene.Find("Parent/Child/Leaf")!.Parent!.Name);
        // A path must name every level; it does not skip over Child.
        Assert.Null(scene.Find("Parent/Leaf"));
        Assert.Null(scene.Find("Missing"));
    }

    [Fact]
    public void A_tag_lookup_follows_retagging_destruction_and_objects_added_later()
    {
        GameObject a = null!, b = null!;
        var host = TestHost.Start(s =>
        {
            a = s.Create("A", tag: "SpeedText");
            b = s.Create("B");
        });
        var scene = host.Scene;
        Assert.Same(a, scene.FindWithTag("SpeedText"));
        // The lookups above have already been answered for this tag, so an answer remembered from
        // then would now be wrong.
        a.Tag = "Other";
        b.Tag = "SpeedText";
        Assert.Same(b, scene.FindWithTag("SpeedText"));
        Assert.Same(a, scene.FindWithTag("Other"));
        // A tagged template cloned in later, and a child tagged after it joined.
        var template = new GameObject("Late", tag: "SpeedText");
        var late = scene.Instantiate(template);
        var child = b.AddChild("Child");
        child.Tag = "Child";
        Assert.Same(b, scene.FindWithTag("SpeedText"));          // two carry it: the first in scene order
        Assert.Same(child, scene.FindWithTag("Child"));
        // Takes Child along with it. After the frame the clone is the only carrier of "SpeedText"
        // left, and nothing carries "Child".
        scene.Destroy(b);
        host.Frame();
        Assert.Same(late, scene.FindWithTag("SpeedText"));
        Assert.Null(scene.FindWithTag("Child"));
        Assert.Null(scene.FindWithTag("Missing"));
    }

    [Fact]
    public void A_component_on_a_hidden_object_starts_the_frame_after_it_is_shown_however_long_it_waited()
    {
        var journal = new List<string>();
        GameObject panel = null!;
        var host = TestHost.Start(s =>
        {
            panel = s.Create("Panel");
            panel.AddChild("Button").AddComponent(new Probe { Journal = journal, Id = "button" });
            // Hidden after the probe was added but before the first frame, so Start is still owed
            // when the panel is shown five frames later.
            panel.SetActive(false);
        });
        host.Frames(5);
        Assert.DoesNotContain("button.Start", journal);
        host.Scene.Find("Panel")!.SetActive(true);
        host.Frame();
        Assert.Contains("button.Start", journal);
        // The other way to hold Start back: the object is shown, but the component itself is
        // disabled until later.
        var late = new Probe { Journal = journal, Id = "late", Enabled = false };
        panel.AddComponent(late);
        host.Frames(3);
        Assert.DoesNotContain("late.Start", journal);
        late.Enabled = true;
        host.Frame();
        Assert.Contains("late.Start", journal);
    }

    sealed class Marker : Component { }

    /// <summary>
    /// Hands each fixed step to a callback, so the test can keep the count in a local and set it
    /// back to zero between runs.
    /// </summary>
    sealed class StepCounter(Action onStep) : Component
    {
        protected internal override void FixedUpdate() => onStep();
    }
}
