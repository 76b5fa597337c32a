/*
 * Checks scenes that are composed on a worker thread while the current one plays on, and the
 * services and shares tied to a scene's life. A test prepares scene 1, polls until the worker is
 * done and then loads either that scene, which adopts the prepared work, or another, which drops
 * it. Probes write their callbacks into a journal, so the order of waking can be compared with an
 * ordinary load. Whatever the composing worker touches along with the test is locked, counted
 * atomically or read only after the wait.
 */
using TestSupport;

namespace Engine.Tests;

public class ComposeAheadTests
{
    /// A first scene with one probe, and a second whose composition notes the thread it ran on and
    /// adds a parent with a child, each with a probe.
    static (TestHost Host, List<string> Journal) Start(Action<Scene>? second = null)
    {
        var journal = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        var host = TestHost.Start(s => s.Create("Old").AddComponent(new Probe { Journal = journal, Id = "old" }), frameTime: 0.01f, configure: o =>
        {
            // Clears build index 1 first, so that loading scene 1 can only mean the definition
            // added next.
            o.Scenes.RemoveAll(d => d.BuildIndex == 1);
            o.Scenes.Add(new SceneDefinition(1, "Second", second ?? (s =>
            {
                lock (journal) journal.Add(Environment.CurrentManagedThreadId == mainThread ? "compose on the main thread" : "compose elsewhere");
                var parent = s.Create("Parent");
                parent.AddComponent(new Probe { Journal = journal, Id = "parent" });
                parent.AddChild("Child").AddComponent(new Probe { Journal = journal, Id = "child" });
            })));
        });
        host.Frame();
        // The old scene's own waking is dropped, so the journal holds only what the test causes.
        journal.Clear();
        return (host, journal);
    }

    static void WaitForComposition(TestHost host)
    {
        // Gives up after 2000 short sleeps instead of hanging. It does not fail by itself; the
        // caller's assertions have to notice.
        for (int i = 0; i < 2000 && host.Runtime.PreparedScene is null; i++) Thread.Sleep(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_composed_ahead_wakes_as_one_composed_on_load(bool ahead)
    {
        var (host, journal) = Start();
        host.Runtime.ComposeAhead = ahead;
        host.Runtime.PrepareScene(1);
        // With composing ahead switched off no prepared scene appears, and the wait would only run
        // to its limit.
        if (ahead) WaitForComposition(host);
        host.Frame();
        var beforeLoad = journal.ToList();
        journal.Clear();
        host.Load(1);

        if (ahead)
            // Composed on a worker while the old scene played on; nothing of it ran before the load.
            Assert.Equal(["compose elsewhere", "old.FixedUpdate", "old.Update", "old.LateUpdate"], beforeLoad);
        else Assert.Equal(["old.FixedUpdate", "old.Update", "old.LateUpdate"], beforeLoad);
        // Leaves out what the old scene did before it was disabled, and the compose note, which
        // only one case has here. The eight entries left are two for the old scene's end, four for
        // waking and two for starting.
        var load = journal.SkipWhile(j => j != "old.OnDisable").Where(j => !j.StartsWith("compose", StringComparison.Ordinal)).Take(8);
        Assert.Equal(["old.OnDisable", "old.OnDestroy", "parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable", "parent.Start", "child.Start"], load);
        Assert.Equal("Second", host.Scene.Name);
        Assert.Equal(ahead ? 0 : 1, journal.Count(j => j == "compose on the main thread"));
    }

    [Fact]
    public void Loading_another_scene_drops_the_one_composed_ahead()
    {
        int composed = 0;
        // Atomic because the first composition runs on a worker and the later one during the load.
        var (host, _) = Start(s => { Interlocked.Increment(ref composed); s.Create("Ahead"); });
        host.Runtime.PrepareScene(1);
        WaitForComposition(host);
        host.Load(0);
        Assert.Equal("First", host.Scene.Name);
        Assert.Null(host.Runtime.PreparedScene);
        host.Load(1);
        Assert.Equal(2, composed);          // composed again when it was loaded after all
        Assert.NotNull(host.Scene.Find("Ahead"));
    }

    [Fact]
    public void A_composition_that_fails_ahead_fails_the_load_on_the_main_thread()
    {
        var (host, _) = Start(_ => throw new InvalidOperationException("no road today"));
        host.Runtime.PrepareScene(1);
        host.Frame();
        host.Runtime.LoadScene(1);
        // Neither preparing nor the frame after it throws. The error comes out of the frame that
        // carries out the load, with its exact type, not wrapped in an AggregateException.
        var e = Assert.Throws<InvalidOperationException>(host.Frame);
        Assert.Equal("no road today", e.Message);
    }

    [Fact]
    public void Loading_waits_for_the_hosts_readers_of_the_scene_composed_ahead()
    {
        var (host, _) = Start();
        host.Runtime.PrepareScene(1);
        WaitForComposition(host);
        bool read = false;
        var reader = Task.Run(() => { Thread.Sleep(50); Volatile.Write(ref read, true); });
        // The reader is registered before the load and sleeps for 50 ms, so the flag can only be
        // relied on afterwards if the load waited for it.
        host.Runtime.Preparation!.Reading(reader);
        host.Load(1);
        Assert.True(Volatile.Read(ref read));
        Assert.Equal("Second", host.Scene.Name);
    }
}

/// <summary>
/// Follows the shares, pieces of work joined to a preparation, to one of two ends: adopted by the
/// scene when it loads, or disposed when the preparation is dropped.
/// </summary>
public class ScenePreparationTests
{
    sealed class Share : IPreparedShare
    {
        public Scene? AdoptedBy;
        public int Disposed;
        public void Adopt(Scene scene) => AdoptedBy = scene;
        public void Dispose() => Disposed++;
    }

    /// <summary>
    /// Each preparation adds one new share to the list, on the composing worker, hence the lock.
    /// </summary>
    static TestHost Start(List<Share> joined) => TestHost.Start(_ => { }, frameTime: 0.01f, configure: o =>
    {
        o.Scenes.RemoveAll(d => d.BuildIndex == 1);
        o.Scenes.Add(new SceneDefinition(1, "Second", s => s.Create("Floor").AddComponent(new Physics.BoxCollider())));
        // A part of the engine's own that joins on the composing worker, beside the physics world.
        o.PrepareAhead.Add(p => { var share = new Share(); lock (joined) joined.Add(share); p.Join(share); });
    });

    /// <summary>
    /// Returns only a composed preparation; a timeout fails here and not in some later assertion.
    /// </summary>
    static ScenePreparation Prepare(TestHost host)
    {
        host.Runtime.PrepareScene(1);
        var p = host.Runtime.Preparation!;
        for (int i = 0; i < 2000 && !p.IsComposed; i++) Thread.Sleep(1);
        Assert.True(p.IsComposed);
        return p;
    }

    [Fact]
    public void Every_share_is_handed_to_the_scene_as_it_wakes()
    {
        var joined = new List<Share>();
        var host = Start(joined);
        var p = Prepare(host);
        var fromHost = new Share();
        p.Join(fromHost);
        var world = p.Scene.Service<Physics.PhysicsWorld>();
        Assert.Null(world);                                  // the physics world is made, but not yet the scene's
        host.Load(1);
        Assert.Same(host.Scene, joined.Single().AdoptedBy);
        Assert.Same(host.Scene, fromHost.AdoptedBy);
        // Adoption passes ownership to the scene, so a share that was handed over must not be
        // disposed as well.
        Assert.Equal(0, joined.Single().Disposed + fromHost.Disposed);
        Assert.NotNull(host.Scene.Service<Physics.PhysicsWorld>());
        Assert.Null(host.Runtime.Preparation);
    }

    [Fact]
    public void A_preparation_dropped_for_another_scene_lets_its_shares_go_once()
    {
        var joined = new List<Share>();
        var host = Start(joined);
        var fromHost = new Share();
        Prepare(host).Join(fromHost);
        host.Load(0);
        // One more frame after the drop, to show that nothing is disposed a second time.
        host.Frame();
        Assert.Equal((1, 1), (joined.Single().Disposed, fromHost.Disposed));
        Assert.Null(joined.Single().AdoptedBy);
        // One that joins after it was dropped goes at once.
        var late = new Share();
        // Preparing again adds a second share to the joined list, so the Single calls above must
        // come before this.
        Prepare(host);
        // Kept in a variable because the load drops the preparation, and the test still has to
        // join it afterwards.
        var p = host.Runtime.Preparation!;
        host.Load(0);
        p.Join(late);
        Assert.Equal(1, late.Disposed);
    }
}

public class SceneServiceTests
{
    sealed class Held : IDisposable
    {
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void A_scenes_disposable_services_are_disposed_once_when_it_unloads()
    {
        var held = new Held();
        var host = TestHost.Start(s => s.SetService(held));
        host.Frame();
        Assert.Equal(0, held.Disposed);
        host.Load(1);
        Assert.Equal(1, held.Disposed);
        // This unloads a scene that never held the service, so the count must stay at one.
        host.Load(1);
        Assert.Equal(1, held.Disposed);
    }
}
