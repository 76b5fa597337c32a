/*
 * Checks the simulated rewarded-video service: when a listener hears about loading, showing and
 * finishing, and that a video ends after five real seconds. A shared start-up gives the service to
 * a headless runtime, puts a recording listener in the scene and loads one placement. The tests
 * then show the video and step frames, because the answers are delivered as frames run.
 */
using TestSupport;
using Engine.Ads;

namespace Engine.Tests;

public class AdsTests
{
    sealed class Viewer : Component, IRewardedVideoListener
    {
        public readonly List<string> Calls = new();
        public void OnAdLoaded(string p) => Calls.Add("loaded");
        public void OnAdFailedToLoad(string p, AdError e, string m) => Calls.Add("failed to load");
        public void OnShowFailure(string p, AdError e, string m) => Calls.Add("show failed");
        public void OnShowStart(string p) => Calls.Add("show started");
        public void OnShowClick(string p) => Calls.Add("clicked");
        public void OnShowComplete(string p, ShowCompletionState s) => Calls.Add("complete " + s);
    }

    /// <summary>
    /// The frame at the end delivers the answer to the load, so each test begins with one entry
    /// already in the listener's list.
    /// </summary>
    static (TestHost, SimulatedAdvertisingService, Viewer) Start(bool online)
    {
        var ads = new SimulatedAdvertisingService { Online = online };
        Viewer viewer = null!;
        var host = TestHost.Start(s => viewer = s.Create("V").AddComponent<Viewer>(), configure: o => o.Ads = ads);
        ads.Initialize("game", testMode: true);
        ads.Load("rewardedVideo", viewer);
        host.Frame();
        return (host, ads, viewer);
    }

    [Fact]
    public void A_video_plays_five_real_seconds_even_while_the_game_is_paused()
    {
        var (host, ads, viewer) = Start(online: true);
        host.Runtime.Time.Scale = 0;
        ads.Show("rewardedVideo", viewer);
        // The runs of 4.9 and 0.2 seconds end on either side of the five-second mark; with the
        // scale at 0, game time would never get there.
        host.Run(4.9);
        Assert.Equal(["loaded", "show started"], viewer.Calls);
        Assert.NotNull(ads.Playing);
        host.Run(0.2);
        Assert.Equal(["loaded", "show started", "complete Completed"], viewer.Calls);
        Assert.Null(ads.Playing);
    }

    [Fact]
    public void Closing_early_ends_the_video_as_skipped()
    {
        var (host, ads, viewer) = Start(online: true);
        ads.Show("rewardedVideo", viewer);
        host.Run(1);
        ads.Playing!.Close();
        host.Frame();
        Assert.Equal("complete Skipped", viewer.Calls[^1]);
    }

    [Fact]
    public void Offline_every_load_and_show_fails_on_the_main_thread_of_a_later_frame()
    {
        var (host, ads, viewer) = Start(online: false);
        ads.Show("rewardedVideo", viewer);
        Assert.Equal(["failed to load"], viewer.Calls);   // the show's answer waits for the next frame
        host.Frame();
        Assert.Equal(["failed to load", "show failed"], viewer.Calls);
    }

    [Fact]
    public void A_listener_whose_scene_is_gone_is_not_called_back()
    {
        var (host, ads, viewer) = Start(online: true);
        ads.Show("rewardedVideo", viewer);
        host.Runtime.LoadScene(1);
        // Six seconds outlast the video, so a completion would have been recorded had the listener
        // still been called.
        host.Run(6);
        Assert.DoesNotContain(viewer.Calls, c => c.StartsWith("complete"));
    }
}
