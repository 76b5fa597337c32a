using Engine.Hosting;
using TestSupport;

namespace Engine.Tests;

/// The console as a program on the other end of a pipe drives it: each line runs when it arrives, what
/// it printed is flushed before the next is asked for, and no frame runs while no line has come.
public class ConsoleStreamTests
{
    /// Lines handed over one at a time, as a client would send them, noting for each what the game had
    /// written and flushed, and how many frames had passed, when the console asked for it.
    sealed class Client(Runtime runtime, FlushCounter output, params string[] script)
    {
        public readonly List<(string Flushed, long Frames)> Asked = new();

        public IEnumerable<string> Lines()
        {
            foreach (var line in script)
            {
                Asked.Add((output.Flushed, runtime.Time.FrameCount));
                yield return line;
            }
            Asked.Add((output.Flushed, runtime.Time.FrameCount));
        }
    }

    /// Output that remembers what had been flushed.
    sealed class FlushCounter : StringWriter
    {
        public string Flushed { get; private set; } = "";
        public override void Flush()
        {
            base.Flush();
            Flushed = ToString().Replace("\r", "");
        }
    }

    [Fact]
    public void Each_line_runs_as_it_comes_and_its_output_is_flushed_before_the_next_is_read()
    {
        var game = TestHost.Start(s => s.Create("Thing"));
        var output = new FlushCounter();
        var client = new Client(game.Runtime, output, "print scene", "print pos Thing", "wait 0.5", "print scene");
        int code = game.Host.RunScript(client.Lines(), output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.Equal(5, client.Asked.Count);
        Assert.Equal("", client.Asked[0].Flushed);
        Assert.Equal("First\t0\n", client.Asked[1].Flushed);                 // answered before the next line was read
        Assert.Equal("First\t0\nThing\t0 0 0\n", client.Asked[2].Flushed);
        // No frame passes between lines that do not wait; the wait's frames pass before the next line.
        Assert.Equal(client.Asked[0].Frames, client.Asked[2].Frames);
        Assert.Equal(30, client.Asked[4].Frames - client.Asked[2].Frames);
    }

    /// Lines that come only after some frames, as a window's background reader hands them over.
    sealed class Slow(Runtime runtime, long at, params string[] script) : IReadyLines
    {
        public bool Ready => runtime.Time.FrameCount >= at;
        public IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)script).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void Lines_that_say_when_they_are_ready_let_frames_run_until_they_come()
    {
        var game = TestHost.Start(s => s.Create("Thing"));
        var output = new StringWriter();
        long start = game.Runtime.Time.FrameCount;
        int code = game.Host.RunScript(new Slow(game.Runtime, start + 20, "print scene"), output, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.Equal("First\t0\n", output.ToString().Replace("\r", ""));
        Assert.InRange(game.Runtime.Time.FrameCount - start, 20, 22);
    }

    [Fact]
    public void Standard_input_read_in_the_background_hands_over_every_line_and_then_its_end()
    {
        var lines = new LinesInTheBackground(new StringReader("one\ntwo\n"));
        Assert.True(SpinWait.SpinUntil(() => lines.Ready, TimeSpan.FromSeconds(5)));
        Assert.Equal(["one", "two"], lines.ToList());
        Assert.True(lines.Ready);        // the end is there to be taken too
    }

    [Theory]
    [InlineData("print scene\nwait 0\n", new[] { "print scene", "wait 0" })]
    [InlineData("a\r\nb\rc", new[] { "a", "b", "c" })]            // any line end; the last needs none
    [InlineData("\n\n", new[] { "", "" })]
    public void Standard_input_is_cut_into_lines_at_any_line_end(string input, string[] lines) =>
        Assert.Equal(lines, SourceFile.LinesAsTheyCome(new StringReader(input)));

    [Fact]
    public void A_line_without_end_stops_the_run_at_its_number_instead_of_filling_the_memory()
    {
        var game = TestHost.Start(s => s.Create("Thing"));
        var input = "print scene\n" + new string('x', (int)SourceFile.MostBytes + 1);
        var error = new StringWriter();
        int code = game.Host.RunScript(SourceFile.LinesAsTheyCome(new StringReader(input)), new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Equal($"line 2: a line of more than {SourceFile.Limit}", error.ToString().Trim());
    }

    [Fact]
    public void A_line_the_game_registers_prints_under_its_name_and_an_unknown_one_still_stops_the_run()
    {
        var game = TestHost.Start(s => ConsoleLines.Of(s).Add("weather", () => "sunny\t21"));
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, game.Host.RunScript(["print weather"], output, error));
        Assert.Equal("weather\tsunny\t21\n", output.ToString().Replace("\r", ""));
        Assert.Equal(2, game.Host.RunScript(["print climate"], output, error));
        Assert.Contains("line 1: unknown print 'climate'", error.ToString());
    }
}
