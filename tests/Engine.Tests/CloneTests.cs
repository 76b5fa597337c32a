/*
 * Checks what instantiating a template copies, what it shares and when the copy comes to life.
 * References to objects inside the template must point to their counterparts in the clone, while
 * references to outside objects stay as they are. The template itself is never added to the scene,
 * so only its clones are found and receive callbacks.
 */
using TestSupport;
using System.Numerics;

namespace Engine.Tests;

public class CloneTests
{
    /// <summary>
    /// Each field holds a reference in a different form (object, transform, array, list, delegate),
    /// so each form of redirection is tested.
    /// </summary>
    sealed class Car : Component
    {
        public GameObject? Wheel;          // a part of the car: points into each clone
        public GameObject? Garage;         // outside the car: shared
        public Transform? WheelTransform;
        public GameObject[] Parts = [];
        public List<Car> Convoy = new();
        public int Paint;
        public Action? Horn;
        public int Honks;
        public void Honk() => Honks++;
        protected internal override void Update() { }
    }

    [Fact]
    public void A_clone_owns_its_parts_shares_the_rest_and_keeps_the_template_name()
    {
        var garage = new GameObject("Garage");
        var template = new GameObject("Veh1", "Player");
        var wheel = template.AddChild("Wheel", new Vector3(1, 0, 1));
        var car = template.AddComponent<Car>();
        car.Wheel = wheel;
        car.WheelTransform = wheel.Transform;
        car.Garage = garage;
        car.Parts = [wheel, garage];
        car.Convoy.Add(car);
        car.Paint = 3;
        car.Horn = car.Honk;

        Scene scene = null!;
        // Only the garage joins the scene; the car template stays out of it.
        var host = TestHost.Start(s => { scene = s; s.Add(garage); });
        var clone = scene.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var c = clone.Get<Car>();

        Assert.Equal("Veh1", clone.Name);
        Assert.Equal("Player", clone.Tag);
        Assert.NotSame(wheel, c.Wheel);
        Assert.Same(clone.FindDescendant("Wheel"), c.Wheel);
        Assert.Same(c.Wheel!.Transform, c.WheelTransform);
        Assert.Same(garage, c.Garage);
        Assert.Equal([c.Wheel, garage], c.Parts);
        Assert.Same(c, Assert.Single(c.Convoy));
        // The wheel keeps its local offset (1, 0, 1) under a clone placed at x = 5, hence 6.
        Assert.Equal(new Vector3(6, 0, 1), c.Wheel.Transform.Position);
        c.Horn!();
        // The delegate was bound to the template's car; a plain copy would have counted the honk
        // there, giving (0, 1).
        Assert.Equal((1, 0), (c.Honks, car.Honks));

        // Templates live outside the scene: never found, never updated.
        Assert.Same(c, scene.FindFirst<Car>());
        Assert.Single(scene.FindAll<Car>(includeHidden: true));

        // A change to the template reaches later clones only.
        car.Paint = 7;
        car.Enabled = false;
        var second = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).Get<Car>();
        Assert.Equal((3, true), (c.Paint, c.Enabled));
        Assert.Equal((7, false), (second.Paint, second.Enabled));
    }

    [Fact]
    public void A_clone_wakes_whole_and_starts_on_the_next_frame()
    {
        var journal = new List<string>();
        var template = new GameObject("T");
        // The clones' probes write to this same list, which is how the test sees their callbacks.
        template.AddComponent(new Probe { Journal = journal, Id = "root" });
        template.AddChild("Child").AddComponent(new Probe { Journal = journal, Id = "child" });
        var hidden = template.AddChild("Hidden");
        hidden.AddComponent(new Probe { Journal = journal, Id = "hidden" });
        hidden.SetActive(false);

        var host = TestHost.Start(_ => { });
        host.Frame();
        host.Scene.Instantiate(template);
        // No frame has run since the clone was made, so Awake and OnEnable happen inside
        // Instantiate, parent before child; Start waits for the next frame.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], journal);
        journal.Clear();
        host.Frame();
        Assert.Equal(["root.Start", "child.Start"], journal.Where(j => j.EndsWith("Start")));
        Assert.DoesNotContain(journal, j => j.StartsWith("hidden"));
    }
}
