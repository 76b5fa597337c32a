using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Input;
using Engine.UI;

namespace Engine.Hosting;

/// A line of the console that cannot be parsed or run: the run stops with exit code 2.
public sealed class ScriptError(string message) : Exception(message);

/// The game's console: one command a line, shared by users, tests and tools, in the headless host and
/// in the window. Commands run in order; `wait` lets frames pass. Lines are taken one at a time as they
/// are needed, so a program on the other end of a pipe can read what a line printed (flushed as soon as
/// the line has run) before it sends the next; until the next line comes, no frame runs, unless the
/// lines say when one is ready (<see cref="IReadyLines"/>): then frames go on meanwhile.
public sealed class ScriptRunner
{
    readonly Runtime runtime;
    readonly IEnumerator<string> lines;
    readonly IReadyLines? ready;
    // Lines read as they come (standard input) may keep the console waiting for a long time.
    readonly bool mayWait;
    readonly TextWriter output;
    int next;
    bool ended;
    double waitLeft;
    bool holdForFrame;

    /// Lets one frame pass before the next line runs: for commands that act on the frame being drawn
    /// (a screenshot shows the screen as the lines before it left it).
    public void HoldForFrame() => holdForFrame = true;

    /// Commands a host adds (the window's `screenshot FILE`): name → action on the rest of the line.
    public Dictionary<string, Action<string>> Extra { get; } = new(StringComparer.Ordinal);

    /// The longest `wait`, in seconds of game time: a week. Longer is a run that would never end.
    public const double LongestWait = 7 * 24 * 3600;

    public ScriptRunner(Runtime runtime, IEnumerable<string> lines, TextWriter output)
    {
        this.runtime = runtime;
        ready = lines as IReadyLines;
        mayWait = ready is null && lines is not ICollection<string>;
        this.lines = lines.GetEnumerator();
        this.output = output;
    }

    public Runtime Runtime => runtime;

    /// True once the last line has run and its wait is over (for standard input: its end has come).
    public bool Done => ended && waitLeft <= 0;
    /// The 1-based number of the line being run (for error messages).
    public int LineNumber => next;

    /// Runs commands until one waits or the script ends. lastFrame is the frame time that just passed.
    /// Throws ScriptError for a line that cannot be parsed or run.
    public void Advance(float lastFrame)
    {
        if (waitLeft > 0)
        {
            waitLeft -= lastFrame;
            if (waitLeft > 1e-6) return;
            waitLeft = 0;
        }
        while (NextLine() is { } line)
        {
            var hash = line.IndexOf('#');
            var text = (hash >= 0 ? line[..hash] : line).Trim();
            if (text.Length == 0) continue;
            try { Run(text); }
            finally { output.Flush(); }     // whoever reads the other end sees it before sending more
            if (waitLeft > 0) return;
            if (holdForFrame) { holdForFrame = false; return; }
        }
    }

    /// The next line, waiting for it if it has not come yet; null at the end, or (for lines that say
    /// when one is ready) when none has come yet: a frame runs and the next Advance asks again.
    string? NextLine()
    {
        if (ended || ready is { Ready: false }) return null;
        // What the lines so far wrote to the profile goes to the disk before the console may wait for
        // the next (as it would at the end of the frame that waiting holds back).
        if (mayWait)
        {
            runtime.Prefs.EndFrame(runtime.Time.UnscaledTime, everything: false);
            runtime.Prefs.WaitUntilWritten();
        }
        next++;                         // a line that cannot even be read stops the run at its number
        if (!lines.MoveNext())
        {
            next--;
            ended = true;
            lines.Dispose();
            return null;
        }
        return lines.Current;
    }

    void Run(string text)
    {
        var space = text.IndexOf(' ');
        var command = space < 0 ? text : text[..space];
        var rest = space < 0 ? "" : text[(space + 1)..].Trim();
        switch (command)
        {
            case "wait":
                if (!double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
                    throw new ScriptError("wait takes a number of seconds");
                if (seconds < 0) throw new ScriptError("wait takes a number of seconds, not a negative one");
                if (seconds > LongestWait) throw new ScriptError($"wait takes at most {LongestWait.ToString(CultureInfo.InvariantCulture)} seconds (a week of game time)");
                waitLeft = seconds;
                break;
            case "press":
                runtime.Ui.Press(ShownElement(rest));
                break;
            case "down":
                runtime.Ui.PointerDown(ShownElement(rest));
                break;
            case "up":
                runtime.Ui.PointerUp(ShownElement(rest), over: true);
                break;
            case "key":
                Key(rest);
                break;
            case "tap":
                var xy = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2) throw new ScriptError("tap takes X Y");
                runtime.Ui.Tap(new Vector2(ParseFloat(xy[0], "tap takes X Y"), ParseFloat(xy[1], "tap takes X Y")));
                break;
            case "type":
                // The raw rest of the line, spaces kept (but not the one after the command).
                var raw = text.Length > 5 ? text[5..] : "";
                if (!runtime.Ui.TypeIntoFocused(raw)) throw new ScriptError("no text field has focus");
                break;
            case "call":
                Call(rest);
                break;
            case "set":
                Set(rest);
                break;
            case "print":
                Print(rest);
                break;
            default:
                if (Extra.TryGetValue(command, out var extra)) { extra(rest); break; }
                throw new ScriptError($"unknown command '{command}'");
        }
    }

    void Key(string rest)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || (parts[1] != "down" && parts[1] != "up")) throw new ScriptError("key takes KEY down|up");
        if (!KeyNames.TryParse(parts[0], out var key)) throw new ScriptError($"unknown key '{parts[0]}'");
        runtime.Input.SetKey(key, parts[1] == "down");
    }

    void Set(string rest)
    {
        var parts = rest.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new ScriptError("set takes KEY int|float|string VALUE");
        var value = parts.Length == 3 ? parts[2] : "";
        switch (parts[1])
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) throw new ScriptError($"'{value}' is not an int");
                runtime.Prefs.SetInt(parts[0], i);
                break;
            case "float":
                runtime.Prefs.SetFloat(parts[0], ParseFloat(value, $"'{value}' is not a float"));
                break;
            case "string":
                // Everything after the type word, as written.
                var marker = rest.IndexOf(" string", StringComparison.Ordinal);
                runtime.Prefs.SetString(parts[0], marker >= 0 && rest.Length > marker + 8 ? rest[(marker + 8)..] : "");
                break;
            default:
                throw new ScriptError("set takes KEY int|float|string VALUE");
        }
    }

    void Print(string rest)
    {
        var space = rest.IndexOf(' ');
        var what = space < 0 ? rest : rest[..space];
        var arg = space < 0 ? "" : rest[(space + 1)..].Trim();
        var scene = Scene;
        switch (what)
        {
            case "prefs":
                // What is printed is on the disk: the writes before this line are committed first.
                runtime.Prefs.Commit();
                foreach (var e in runtime.Prefs.Entries()) output.WriteLine($"{e.Key}\t{e.TypeName}\t{e.ValueText}");
                break;
            case "scene":
                output.WriteLine($"{scene.Name}\t{scene.BuildIndex}");
                break;
            case "shown":
                RequireArg(arg, "print shown NAME");
                var found = Resolve(arg, required: false);
                output.WriteLine($"{arg}\t{(found is null ? "absent" : found.ActiveInHierarchy ? "shown" : "hidden")}");
                break;
            case "text":
                RequireArg(arg, "print text NAME");
                output.WriteLine($"{arg}\t{TextOf(Resolve(arg, required: true)!)}");
                break;
            case "pos":
                RequireArg(arg, "print pos NAME");
                var p = Resolve(arg, required: true)!.Transform.Position;
                output.WriteLine($"{arg}\t{Format(p)}");
                break;
            case "field":
                RequireArg(arg, "print field TYPE.FIELD");
                output.WriteLine($"{arg}\t{Format(FieldValue(arg))}");
                break;
            default:
                if (scene.Service<ConsoleLines>() is { } extra && extra.TryGet(what, out var line))
                {
                    output.WriteLine($"{what}\t{line()}");
                    break;
                }
                throw new ScriptError($"unknown print '{what}'");
        }
    }

    static void RequireArg(string arg, string usage)
    {
        if (arg.Length == 0) throw new ScriptError("usage: " + usage);
    }

    Scene Scene => runtime.ActiveScene ?? throw new ScriptError("no scene is loaded");

    GameObject ShownElement(string name)
    {
        if (name.Length == 0) throw new ScriptError("an element name is needed");
        var go = Resolve(name, required: true)!;
        if (!go.ActiveInHierarchy) throw new ScriptError($"'{name}' is hidden");
        if (go.GetComponent<Button>() is { Interactable: false }) throw new ScriptError($"'{name}' is not interactable");
        return go;
    }

    /// NAME: an object's name, a path ending "Parent/Child", or TYPE.FIELD (the object a field holds).
    GameObject? Resolve(string name, bool required)
    {
        GameObject? go = null;
        if (TrySplitTypeMember(name, out var type, out var member) && FindComponent(type, activeOnly: true) is { } owner)
        {
            var value = MemberValue(owner, member, name);
            go = value switch
            {
                GameObject g => g,
                Component c => c.GameObject,
                Transform t => t.GameObject,
                null => null,
                _ => throw new ScriptError($"{name} does not refer to an object"),
            };
            if (go is { IsDestroyed: true }) go = null;
        }
        else go = Scene.Find(name);
        if (go is null && required) throw new ScriptError($"no element '{name}'");
        return go;
    }

    static bool TrySplitTypeMember(string text, out string type, out string member)
    {
        type = member = "";
        var dot = text.IndexOf('.');
        if (dot <= 0 || dot == text.Length - 1 || text.IndexOf('.', dot + 1) >= 0 || text.Contains('/')) return false;
        type = text[..dot];
        member = text[(dot + 1)..];
        return true;
    }

    static string TextOf(GameObject go) =>
        go.GetComponent<Text>()?.Value
        ?? go.GetComponent<InputField>()?.Text
        ?? go.GetComponent<Rendering.WorldText>()?.Value
        ?? go.GetComponentInChildren<Text>()?.Value
        ?? throw new ScriptError($"'{go.Name}' has no text");

    /// The first active component whose type (or a base type) has this name.
    Component? FindComponent(string typeName, bool activeOnly)
    {
        foreach (var c in Scene.Components)
        {
            if (activeOnly && !c.IsActiveAndEnabled) continue;
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName) return c;
        }
        return null;
    }

    object? FieldValue(string text)
    {
        if (!TrySplitTypeMember(text, out var type, out var member)) throw new ScriptError("print field takes TYPE.FIELD");
        var owner = FindComponent(type, activeOnly: true) ?? throw new ScriptError($"no active {type}");
        return MemberValue(owner, member, text);
    }

    static object? MemberValue(Component owner, string member, string text)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var type = owner.GetType();
        if (type.GetField(member, flags) is { } f) return f.GetValue(owner);
        if (type.GetProperty(member, flags) is { GetMethod: not null } p && p.GetIndexParameters().Length == 0) return p.GetValue(owner);
        throw new ScriptError($"{text}: no such field");
    }

    void Call(string rest)
    {
        var space = rest.IndexOf(' ');
        var target = space < 0 ? rest : rest[..space];
        var arg = space < 0 ? null : rest[(space + 1)..].Trim();
        if (!TrySplitTypeMember(target, out var type, out var op)) throw new ScriptError("call takes TYPE.OPERATION [ARG]");
        var owner = FindComponent(type, activeOnly: true) ?? throw new ScriptError($"no active {type}");
        var methods = owner.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == op).ToList();
        if (methods.Count == 0) throw new ScriptError($"{target}: no such operation");
        methods.RemoveAll(m => !IsOperation(m));
        if (methods.Count == 0) throw new ScriptError($"{target}: not an operation of the game");
        var method = methods.FirstOrDefault(m => m.GetParameters().Length == (arg is null ? 0 : 1))
                     ?? throw new ScriptError(arg is null ? $"{target} takes an argument" : $"{target} takes no argument");
        object?[] args = arg is null ? [] : [ParseArgument(arg, method.GetParameters()[0].ParameterType, target)];
        try { method.Invoke(owner, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// What a button of the game could be bound to: a public method that returns nothing, declared by
    /// a component of the game or a kit, not the engine's machinery every component inherits
    /// (GetComponent, lifecycle, object's own methods) nor a property's or event's accessor.
    static bool IsOperation(MethodInfo m) =>
        m.ReturnType == typeof(void) && !m.IsSpecialName && !m.IsGenericMethodDefinition
        && m.DeclaringType is { } declaring && declaring.IsSubclassOf(typeof(Component)) && declaring.Assembly != typeof(Component).Assembly
        && m.GetParameters() is { Length: <= 1 } parameters && parameters.All(p => !p.ParameterType.IsByRef);

    static object ParseArgument(string arg, Type type, string target)
    {
        if (type == typeof(int) && int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (type == typeof(float) && float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        if (type == typeof(bool) && bool.TryParse(arg, out var b)) return b;
        if (type == typeof(string)) return arg;
        var word = type == typeof(int) ? "an int" : type == typeof(float) ? "a float" : type == typeof(bool) ? "true or false" : "a " + type.Name;
        throw new ScriptError($"{target} takes {word}, not '{arg}'");
    }

    static float ParseFloat(string text, string error) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new ScriptError(error);

    /// Values as the console prints them: invariant numbers, names for references, "none" for nothing.
    public static string Format(object? value) => value switch
    {
        null => "none",
        GameObject g => g.IsDestroyed ? "none" : g.Name,
        Component c => c.GameObject is null || c.GameObject.IsDestroyed ? "none" : c.GameObject.Name,
        Transform t => t.GameObject.Name,
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable n when value.GetType().IsPrimitive => n.ToString(null, CultureInfo.InvariantCulture),
        Vector3 v => $"{Format(v.X)} {Format(v.Y)} {Format(v.Z)}",
        Vector2 v => $"{Format(v.X)} {Format(v.Y)}",
        Quaternion q => Format(EulerMath.ToEuler(q)),
        string s => s,
        _ => value.ToString() ?? "",
    };
}
