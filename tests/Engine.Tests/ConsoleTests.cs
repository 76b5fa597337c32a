/*
 * Drives a small scene through console scripts and compares everything they print, their error
 * text and their exit code. Start builds the scene: a counter, three buttons wired to it, a text
 * field and a label. Run starts a new copy of it for each script, so no count, focus or stored
 * value carries over between cases. One long script covers the commands that work, and a theory
 * covers lines that stop the script.
 */
using TestSupport;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public class ConsoleTests
{
    sealed class Counter : Component
    {
        public int Count;
        public float Last;
        public GameObject? Target;
        public bool Flag = true;
        /// <summary>
        /// A whole, a fractional and a negative part, which must print as "1 2.5 -3" with no
        /// padding decimals.
        /// </summary>
        public Vector3 Where = new(1, 2.5f, -3);
        public void Bump() => Count++;
        public void BumpBy(int n) => Count += n;
        public void SetLast(float f) => Last = f;
    }

    static TestHost Start() => TestHost.Start(s =>
    {
        var counter = s.Create("Counter", new Vector3(1, 2, 3)).AddComponent<Counter>();
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject Button(string name, Vector2 offset)
        {
            var go = canvas.AddChild(name);
            var rt = go.AddComponent<RectTransform>();
            // With anchor and pivot both at zero, Offset and Size give the rectangle directly:
            // offset (100, 100) and size (100, 50) span 100 to 200 by 100 to 150. The script's tap
            // at 150 125 is its centre.
            rt.Anchor = rt.Pivot = Vector2.Zero;
            rt.Offset = offset;
            rt.Size = new Vector2(100, 50);
            go.AddComponent<Image>();
            // All three buttons raise the same counter, so the count alone can't tell which was
            // pressed; the child "Pressed" added by Over does that.
            go.AddComponent<Button>().Click += counter.Bump;
            return go;
        }
        Button("Under", new Vector2(100, 100));
        // Drawn later, on the same spot: it takes the press and shows what is pressed.
        var over = Button("Over", new Vector2(100, 100));
        over.Get<Button>().Click += () => over.AddChild("Pressed");
        var hidden = Button("Hidden", new Vector2(400, 100));
        // Hidden only after it is built, so that it exists but can't be pressed, and
        // Counter.Target has a hidden object to report.
        hidden.SetActive(false);
        counter.Target = hidden;
        var field = canvas.AddChild("Plate");
        field.AddComponent<RectTransform>();
        field.AddComponent<InputField>().CharacterLimit = 8;
        var label = canvas.AddChild("Panel").AddChild("Label");
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>().Value = "hello world";
    });

    static (int Code, string Out, string Err) Run(string script)
    {
        var host = Start();
        var output = new StringWriter();
        var error = new StringWriter();
        int code = host.Host.RunScript(script.Split('\n'), output, error);
        return (code, output.ToString().Replace("\r", ""), error.ToString().Trim());
    }

    [Fact]
    public void The_console_presses_types_calls_and_prints()
    {
        // The order of lines matters. Count is printed after two clicks and before BumpBy 5, so it
        // reads 2 and not 7. Plate must be pressed before typing, because typing needs a focused
        // field; "AB 12" then loses one character to Backspace, held for only 0.05 seconds, and
        // leaves "AB 1". The string preference keeps the spaces in its value.
        var (code, output, error) = Run("""
            # comments and blank lines are skipped

            press Under
            tap 150 125
            print field Counter.Count
            print shown Over/Pressed
            call Counter.BumpBy 5
            call Counter.SetLast 0.25
            set licensepl string B 07 XYZ
            set Cash int 400
            press Plate
            type AB 12
            key Backspace down
            wait 0.05
            key Backspace up
            print text Plate
            print text Panel/Label
            print prefs
            print shown Counter.Target
            print shown Nothing
            print pos Counter
            print field Counter.Last
            print field Counter.Flag
            print field Counter.Where
            print field Counter.Target
            print scene
            """);
        Assert.Equal("", error);
        Assert.Equal(0, code);
        // Line ends in this literal follow the source file, so they are reduced to match what Run
        // returns. Its blank last line supplies the newline after "Hidden".
        Assert.Equal("""
            Counter.Count	2
            Over/Pressed	shown
            Plate	AB 1
            Panel/Label	hello world
            Cash	int	400
            licensepl	string	B 07 XYZ
            Counter.Target	hidden
            Nothing	absent
            Counter	1 2 3
            Counter.Last	0.25
            Counter.Flag	true
            Counter.Where	1 2.5 -3
            Counter.Target	Hidden

            """.Replace("\r", "") + "First\t0\n", output);
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown command 'jump'")]
    [InlineData("wait soon", "line 1: wait takes a number of seconds")]
    [InlineData("\n# two\npress Missing", "line 3: no element 'Missing'")]
    [InlineData("press Hidden", "line 1: 'Hidden' is hidden")]
    [InlineData("key Hyper down", "line 1: unknown key 'Hyper'")]
    [InlineData("type abc", "line 1: no text field has focus")]
    [InlineData("call Counter.Explode", "line 1: Counter.Explode: no such operation")]
    [InlineData("call Counter.BumpBy lots", "line 1: Counter.BumpBy takes an int, not 'lots'")]
    [InlineData("call Nobody.Bump", "line 1: no active Nobody")]
    [InlineData("set Cash int 1.5", "line 1: '1.5' is not an int")]
    [InlineData("print text Counter", "line 1: 'Counter' has no text")]
    [InlineData("print field Counter.Nope", "line 1: Counter.Nope: no such field")]
    public void A_line_that_cannot_be_run_stops_the_script_with_exit_code_2(string script, string message)
    {
        // The added last line is valid, so the error and the code 2 can only come from the case
        // itself.
        var (code, _, error) = Run(script + "\nprint scene");
        Assert.Equal((2, message), (code, error));
    }
}
