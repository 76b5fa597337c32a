namespace Engine;

/// What one part of the engine made ahead of a scene composed ahead (the physics world's static
/// bodies, the window's static world on the GPU). It is handed to the scene when it wakes, or let go
/// with the preparation if that scene is not loaded after all.
public interface IPreparedShare : IDisposable
{
    /// The scene wakes with this share: take it over. Main thread, after the old scene's last frame
    /// and before any hook of the new one runs.
    void Adopt(Scene scene);
}

/// The next scene, composed on a worker thread while the active one keeps playing, and everything the
/// engine's parts make of it before it wakes. The parts join with a share: the runtime's own on the
/// composing worker right after composition, in order (the physics world and its static bodies), a
/// host's from the main thread once the composition is over (the window's renderer, which merges the
/// static world off the main thread and sends it to the GPU a few pieces a frame). Loading the scene
/// waits for the work still reading it, then hands every share over before the scene wakes; a
/// preparation dropped (another scene asked for, or loaded) lets every share go on the main thread
/// once nothing reads the scene any more. Nothing of the scene runs before the load: no hook, no frame,
/// no physics step.
public sealed class ScenePreparation
{
    readonly Runtime runtime;
    readonly Task composing;
    readonly List<Task> readers = new();
    readonly List<IPreparedShare> shares = new();
    readonly Lock gate = new();
    bool over;

    internal ScenePreparation(Runtime runtime, SceneDefinition definition, Scene scene, IReadOnlyList<Action<ScenePreparation>> onWorker)
    {
        this.runtime = runtime;
        Definition = definition;
        Scene = scene;
        var joins = onWorker.ToArray();
        composing = Task.Factory.StartNew(() =>
        {
            runtime.Compose(scene, definition);
            foreach (var join in joins) join(this);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public SceneDefinition Definition { get; }

    /// The scene being made: composed, not live. Read it off the main thread only through work that
    /// is announced with <see cref="Reading"/>.
    public Scene Scene { get; }

    /// True once the composition and the worker's shares are done without a fault.
    public bool IsComposed => composing.IsCompletedSuccessfully;

    /// Adds a part's share; any thread. One that arrives after the preparation was handed over or
    /// dropped is let go at once.
    public void Join(IPreparedShare share)
    {
        lock (gate)
        {
            if (!over) { shares.Add(share); return; }
        }
        share.Dispose();
    }

    /// The share of type T joined so far, or null.
    public T? Share<T>() where T : class, IPreparedShare
    {
        lock (gate)
            foreach (var s in shares)
                if (s is T found) return found;
        return null;
    }

    /// Work of a host's that reads the scene off the main thread (gathering its geometry for drawing):
    /// loading the scene waits for it to end before the scene wakes. Main thread.
    public void Reading(Task work)
    {
        lock (gate) readers.Add(work);
    }

    /// The scene is loading: its composition's failure fails the load here, on the main thread, as it
    /// would have without composing ahead; then the readers' end is awaited and every share handed over.
    internal void HandOver()
    {
        composing.GetAwaiter().GetResult();
        foreach (var reader in Readers()) ((IAsyncResult)reader).AsyncWaitHandle.WaitOne();
        foreach (var share in Close()) share.Adopt(Scene);
    }

    /// The scene will not be loaded: its shares go on the main thread once nothing reads it any more.
    internal void Drop()
    {
        var pending = Readers().Append(composing).ToArray();
        if (pending.All(t => t.IsCompleted)) LetGo();
        else Task.WhenAll(pending).ContinueWith(_ => runtime.Post(LetGo), TaskScheduler.Default);
    }

    void LetGo()
    {
        foreach (var share in Close()) share.Dispose();
    }

    Task[] Readers()
    {
        lock (gate) return readers.ToArray();
    }

    IPreparedShare[] Close()
    {
        lock (gate)
        {
            over = true;
            var all = shares.ToArray();
            shares.Clear();
            return all;
        }
    }
}
