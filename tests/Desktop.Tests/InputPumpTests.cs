using Engine;
using Engine.Input;
using TestSupport;

namespace Desktop.Tests;

/// The window's polled key state misses a press and release that arrive together; its queue of
/// presses does not, and the pump turns such a press into a frame's tap.
public class InputPumpTests
{
    sealed class KeyWatch : Component
    {
        public readonly List<char> Seen = new();
        protected override void Update() =>
            Seen.Add(Input.GetKeyDown(Key.Escape) ? 'd' : Input.GetKeyUp(Key.Escape) ? 'u' : Input.IsKeyDown(Key.Escape) ? 'h' : '.');
    }

    // One poll each: pressed since the last poll, released since it, down now, presses queued.
    [Theory]
    [InlineData("P-D1", "dh")]                 // pressed and held
    [InlineData("--.1", "du")]                  // pressed and let go between two polls: a tap
    [InlineData("--.2", "dud")]                 // two quick taps in one poll: two presses
    [InlineData("P-D1 -RU0", "du")]             // a press held over one frame, then let go
    [InlineData("--.0", "..")]                  // nothing happened
    public void Every_press_of_a_poll_reaches_the_game(string polls, string expected)
    {
        KeyWatch watch = null!;
        var host = TestHost.Start(s => watch = s.Create("Watch").AddComponent<KeyWatch>());
        host.Frame();
        watch.Seen.Clear();
        var keys = new Dictionary<Key, int> { [Key.Escape] = 0 };
        foreach (var poll in polls.Split(' '))
        {
            bool pressed = poll[0] == 'P', released = poll[1] == 'R', down = poll[2] == 'D';
            var queued = Enumerable.Repeat(Key.Escape, poll[3] - '0').ToList();
            InputPump.Apply(host.Runtime.Input, keys, queued, _ => (pressed, released, down));
            host.Frame();
        }
        while (watch.Seen.Count < expected.Length)
        {
            InputPump.Apply(host.Runtime.Input, keys, [], _ => (false, false, host.Runtime.Input.IsKeyDown(Key.Escape)));
            host.Frame();
        }
        Assert.Equal(expected, new string(watch.Seen.ToArray()));
    }
}
