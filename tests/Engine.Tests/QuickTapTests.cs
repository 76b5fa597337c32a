using Engine.Input;
using TestSupport;

namespace Engine.Tests;

/// A key pressed and let go between two frames still counts as a press.
public class QuickTapTests
{
    /// Writes what each frame saw of one key: d = down this frame, u = let go, h = held, . = nothing.
    sealed class KeyWatch : Component
    {
        public Key Key = Key.F1;
        public readonly List<char> Seen = new();

        protected internal override void Update() =>
            Seen.Add(Input.GetKeyDown(Key) ? 'd' : Input.GetKeyUp(Key) ? 'u' : Input.IsKeyDown(Key) ? 'h' : '.');
    }

    static (TestHost Host, KeyWatch Watch) Start()
    {
        KeyWatch watch = null!;
        var host = TestHost.Start(s => watch = s.Create("Watch").AddComponent<KeyWatch>());
        host.Frame();
        watch.Seen.Clear();
        return (host, watch);
    }

    [Theory]
    [InlineData(1, "du..")]           // one tap: a frame down, then the frame that sees it let go
    [InlineData(2, "dudu")]           // two taps before one frame: each has its frame, with a frame up between
    public void Taps_between_two_frames_are_each_seen_as_a_press(int taps, string expected)
    {
        var (host, watch) = Start();
        for (int i = 0; i < taps; i++) host.Runtime.Input.Tap(Key.F1);
        host.Frames(4);
        Assert.Equal(expected, new string(watch.Seen.ToArray()));
    }

    [Fact]
    public void A_tap_of_a_key_that_is_held_adds_no_press_and_does_not_let_it_go()
    {
        var (host, watch) = Start();
        var input = host.Runtime.Input;
        input.SetKey(Key.F1, true);
        host.Frame();
        input.Tap(Key.F1);
        host.Frames(2);
        input.SetKey(Key.F1, false);
        host.Frame();
        host.Frame();
        Assert.Equal("dhhu.", new string(watch.Seen.ToArray()));
    }

    [Fact]
    public void A_key_held_again_in_the_frame_of_its_tap_stays_down()
    {
        var (host, watch) = Start();
        var input = host.Runtime.Input;
        input.Tap(Key.F1);
        host.Frame();
        input.SetKey(Key.F1, true);      // the next press is held
        host.Frames(2);
        Assert.Equal("dhh", new string(watch.Seen.ToArray()));
    }
}
