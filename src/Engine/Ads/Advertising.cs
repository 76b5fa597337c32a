namespace Engine.Ads;

public enum ShowCompletionState { Completed, Skipped, Unknown }
public enum AdError { NotInitialized, NoConnection, NotReady, AlreadyShowing, Internal }

/// Told how loading a placement went.
public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdError error, string message);
}

/// Told how showing a placement goes.
public interface IAdShowListener
{
    void OnShowFailure(string placementId, AdError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}

/// A component that offers a rewarded video listens to both.
public interface IRewardedVideoListener : IAdLoadListener, IAdShowListener { }

/// The advertising service. Every callback reaches its listener on the main thread, during a frame.
public interface IAdvertisingService
{
    void Initialize(string gameId, bool testMode);
    void Load(string placementId, IAdLoadListener listener);
    void Show(string placementId, IAdShowListener listener);

    /// The video now on screen, if any (the game draws it and its close button).
    SponsorVideo? Playing { get; }

    /// Called by the runtime once a frame, on the main thread, with the real time since the last frame.
    void Tick(float unscaledDelta);
}

/// A video being shown: how long it has left, and the player's ways out of it.
public sealed class SponsorVideo(string placementId, IAdShowListener listener, float seconds)
{
    public string PlacementId { get; } = placementId;
    internal IAdShowListener Listener { get; } = listener;
    public float Duration { get; } = seconds;
    public float Remaining { get; internal set; } = seconds;
    public bool Ended { get; internal set; }
    internal ShowCompletionState? EndRequest;
    internal bool ClickRequest;

    /// The player closed it early: it ends as skipped.
    public void Close() { if (!Ended) EndRequest = ShowCompletionState.Skipped; }
    public void Click() { if (!Ended) ClickRequest = true; }
}

/// An advertising service simulated in the game: a placement loads when online, a shown video plays
/// for five seconds of real time and completes, or is skipped when closed early. Offline, every load
/// and show fails. Tests set Online and AutoOutcome to pick what happens.
public sealed class SimulatedAdvertisingService : IAdvertisingService
{
    public const float VideoSeconds = 5f;
    readonly Queue<(object Listener, Action Call)> pending = new();
    readonly HashSet<string> loaded = new(StringComparer.Ordinal);

    public bool Online { get; set; } = true;
    /// When set, a shown video ends this way on the frame after it starts, instead of playing out.
    public ShowCompletionState? AutoOutcome { get; set; }

    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool Initialized { get; private set; }
    public int LoadRequests { get; private set; }
    public SponsorVideo? Playing { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        Initialized = Online;
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        LoadRequests++;
        if (!Online)
        {
            Post(listener, () => listener.OnAdFailedToLoad(placementId, AdError.NoConnection, "No connection to the sponsor service."));
            return;
        }
        Initialized = true;
        loaded.Add(placementId);
        Post(listener, () => listener.OnAdLoaded(placementId));
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        if (!Online)
            Post(listener, () => listener.OnShowFailure(placementId, AdError.NoConnection, "No connection to the sponsor service."));
        else if (!loaded.Contains(placementId))
            Post(listener, () => listener.OnShowFailure(placementId, AdError.NotReady, "The video is not loaded."));
        else if (Playing is not null)
            Post(listener, () => listener.OnShowFailure(placementId, AdError.AlreadyShowing, "A video is already showing."));
        else
        {
            var video = new SponsorVideo(placementId, listener, VideoSeconds);
            Playing = video;
            if (AutoOutcome is { } outcome) video.EndRequest = outcome;
            Post(listener, () => listener.OnShowStart(placementId));
        }
    }

    public void Tick(float unscaledDelta)
    {
        while (pending.Count > 0)
        {
            var (listener, call) = pending.Dequeue();
            if (IsGone(listener)) continue;
            call();
        }
        var video = Playing;
        if (video is null) return;
        if (video.ClickRequest) { video.ClickRequest = false; if (!IsGone(video.Listener)) video.Listener.OnShowClick(video.PlacementId); }
        video.Remaining = Math.Max(0f, video.Remaining - unscaledDelta);
        var end = video.EndRequest ?? (video.Remaining <= 0f ? ShowCompletionState.Completed : null);
        if (end is null) return;
        video.Ended = true;
        Playing = null;
        if (!IsGone(video.Listener)) video.Listener.OnShowComplete(video.PlacementId, end.Value);
    }

    void Post(object listener, Action call) => pending.Enqueue((listener, call));

    // A listener whose scene has been unloaded since it asked is not called back.
    static bool IsGone(object listener) => listener is Component { GameObject: null or { IsDestroyed: true } };
}
