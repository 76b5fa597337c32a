/*
 * Runs short console scripts against a small scene and checks which lines are refused and with
 * what message. Run starts a fresh host with a Till and a Canvas for each script and hands back
 * the exit code with both outputs. The theories put the line under test between a call that bumps
 * the counter and a print of it, so the print shows whether the script got past the middle line.
 * The last test leaves the console out and asks the host itself to run for impossible lengths.
 */
using TestSupport;
using Engine.UI;

namespace Engine.Tests;

/// Lines the console refuses because they would run for ever or reach past the game's operations.
public class ConsoleLimitsTests
{
    sealed class Till : Component
    {
        public int Count;
        /// <summary>
        /// Returns nothing, unlike Total: the scripts may call this one and are refused the other.
        /// </summary>
        public void Bump() => Count++;
        public int Total() => Count;                     // a question, not an operation
        public override string ToString() => "till";
    }

    static (int Code, string Out, string Err) Run(string script)
    {
        var host = TestHost.Start(s =>
        {
            s.Create("Till").AddComponent<Till>();
            s.Create("Canvas").AddComponent<Canvas>();
        });
        var output = new StringWriter();
        var error = new StringWriter();
        int code = host.Host.RunScript(script.Split('\n'), output, error);
        return (code, output.ToString(), error.ToString().Trim());
    }

    /// <summary>
    /// The limit is 7 * 24 * 60 * 60 = 604800 seconds, and half a second more is already refused.
    /// 1e400 is beyond the range of a double and gets the same message as Infinity.
    /// </summary>
    [Theory]
    [InlineData("wait 1e30", "wait takes at most 604800 seconds (a week of game time)")]
    [InlineData("wait 604800.5", "wait takes at most 604800 seconds (a week of game time)")]
    [InlineData("wait -1", "wait takes a number of seconds, not a negative one")]
    [InlineData("wait -1e-9", "wait takes a number of seconds, not a negative one")]
    [InlineData("wait NaN", "wait takes a number of seconds")]
    [InlineData("wait Infinity", "wait takes a number of seconds")]
    [InlineData("wait 1e400", "wait takes a number of seconds")]
    [InlineData("wait", "wait takes a number of seconds")]
    [InlineData("call Till.GetComponent", "Till.GetComponent: not an operation of the game")]
    [InlineData("call Till.StopAllRoutines", "Till.StopAllRoutines: not an operation of the game")]
    [InlineData("call Till.ToString", "Till.ToString: not an operation of the game")]
    [InlineData("call Till.GetHashCode", "Till.GetHashCode: not an operation of the game")]
    [InlineData("call Till.get_Enabled", "Till.get_Enabled: not an operation of the game")]
    [InlineData("call Till.set_Enabled false", "Till.set_Enabled: not an operation of the game")]
    [InlineData("call Till.Total", "Till.Total: not an operation of the game")]
    [InlineData("call Till.Equals x", "Till.Equals: not an operation of the game")]
    public void A_line_that_would_run_for_ever_or_reach_past_the_games_operations_is_refused(string line, string message)
    {
        var (code, output, error) = Run($"call Till.Bump\n{line}\nprint field Till.Count");
        Assert.Equal((2, "line 2: " + message, ""), (code, error, output));
    }

    [Theory]
    [InlineData("wait 0")]
    [InlineData("wait 1e-50")]
    [InlineData("wait 0.05")]
    public void Short_waits_still_run(string line)
    {
        var (code, output, error) = Run($"call Till.Bump\n{line}\nprint field Till.Count");
        Assert.Equal((0, "", "Till.Count\t1\n"), (code, error, output.Replace("\r", "")));
    }

    [Fact]
    public void A_headless_run_refuses_a_length_it_cannot_count()
    {
        var host = TestHost.Start(_ => { }).Host;
        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunSeconds(double.PositiveInfinity));
        // NaN needs its own case: it compares false with every bound, so a check like "less than
        // zero" lets it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunSeconds(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunSeconds(-1));
    }
}
