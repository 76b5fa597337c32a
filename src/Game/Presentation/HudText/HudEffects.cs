using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Profile;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Presentation.HudText;

/// The HUD's text effects on the road: a typewriter hint line at the top that introduces the game's
/// places to a new player one hint at a time (each hint is shown once per profile), and four emoji
/// buttons beside the horn (keys 1 to 4) with their faces popping up over the car.
public static class HudEffects
{
    public static PlayEmoji Compose(Scene scene, Hud hud)
    {
        // The hint line at the top centre, under the row of the money, the odometer and the dashboard's buttons.
        var line = Panel(hud.Interact, "HintLine", Top, new Vector2(0, 84), new Vector2(620, 46), blocksPresses: false);
        var text = Label(line, "HintText", "", Center, Vector2.Zero, new Vector2(600, 40), 19);
        line.SetActive(false);
        hud.InCockpitAt(line, Top, Hud.CockpitTopLine);
        var hints = scene.Create("Hints");
        var writers = new List<ScrollingText>();
        for (int i = 0; i < HudTextContent.Hints.Length; i++)
        {
            var writer = hints.AddComponent<ScrollingText>();
            writer.iteminfo.AddRange(HudTextContent.Hints);
            writer.currentDisplayingText = i;
            writer.iteminfoText = text;
            writers.Add(writer);
        }
        var schedule = hints.AddComponent<HintLine>();
        (schedule.Line, schedule.Writers, schedule.Hud, schedule.Text) = (line, writers, hud.Interact, text);

        // The emoji: the faces over the car, the buttons in a row beside the horn.
        var holder = scene.Create("PlayEmoji");
        var play = holder.AddComponent<PlayEmoji>();
        var faces = new GameObject[HudTextContent.EmojiCount];
        for (int i = 0; i < faces.Length; i++)
        {
            var face = Element(hud.Interact, "Emoji" + (i + 1), Center, new Vector2(0, -90), new Vector2(140, 140));
            var image = face.AddComponent<Image>();
            image.Texture = HudTextContent.Face(i + 1);
            image.RaycastTarget = false;
            face.AddComponent<Animator>().Add(HudTextContent.Clip(i + 1));
            face.SetActive(false);
            faces[i] = face;
        }
        (play.Emoji1, play.Emoji2, play.Emoji3, play.Emoji4) = (faces[0], faces[1], faces[2], faces[3]);

        // Right of the horn, above the steering buttons: clear of the car and the dashboard.
        var bar = Element(hud.Interact, "EmojiBar", BottomLeft, new Vector2(190, -202), new Vector2(4 * 54, 48));
        Action[] presses = [play.PlayEmoji1, play.PlayEmoji2, play.PlayEmoji3, play.PlayEmoji4];
        for (int i = 0; i < presses.Length; i++)
        {
            var button = Element(bar, "EmojiBut" + (i + 1), TopLeft, new Vector2(i * 54 + 3, 0), new Vector2(48, 48));
            button.AddComponent<Image>().Color = ButtonColor;
            button.Get<Image>().CornerRadius = 24;
            button.AddComponent<Button>().Click += presses[i];
            var icon = Element(button, "Face", Center, Vector2.Zero, new Vector2(38, 38));
            icon.AddComponent<Image>().Texture = HudTextContent.Face(i + 1);
            icon.Get<Image>().RaycastTarget = false;
        }
        holder.AddComponent<EmojiKeys>().Bar = bar;
        var place = holder.AddComponent<EmojiBarPlace>();
        (place.Bar, place.Wheel) = (bar, hud.Controls.SteeringWheel);
        return play;
    }
}

/// Keeps the emoji buttons clear of the on-screen steering wheel: while the wheel is shown at a size
/// that reaches their row, they stand in a column just right of it, between the wheel and the
/// dashboard; otherwise in their row beside the horn.
public sealed class EmojiBarPlace : Component
{
    public const float Gap = 12;
    public GameObject? Bar, Wheel;

    /// True while the buttons stand in the column beside the wheel.
    public bool BesideWheel { get; private set; }

    Vector2 rowOffset;
    bool remembered;

    protected override void LateUpdate()
    {
        if (Bar?.GetComponent<RectTransform>() is not { } bar) return;
        if (!remembered) (rowOffset, remembered) = (bar.Offset, true);
        bool column = false;
        if (Wheel is { ActiveInHierarchy: true })
        {
            var wheel = Runtime.Ui.RectOf(Wheel);
            var row = new Rect(rowOffset.X, Engine.UI.Canvas.ReferenceHeight + rowOffset.Y - bar.Size.Y, bar.Size.X, bar.Size.Y);
            column = Overlap(wheel, row);
            if (column) Lay(bar, column: true, new Vector2(wheel.X + wheel.Width + Gap, wheel.Y + wheel.Height - Engine.UI.Canvas.ReferenceHeight));
        }
        if (!column && BesideWheel) Lay(bar, column: false, rowOffset);
        BesideWheel = column;
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// The bar's bottom left corner at offset (from the screen's bottom left), its buttons in a row or a column.
    void Lay(RectTransform bar, bool column, Vector2 offset)
    {
        const float step = 54;
        int n = bar.Transform.Children.Count;
        bar.Size = column ? new Vector2(48 + 6, n * step) : new Vector2(n * step, 48);
        bar.Offset = offset;
        for (int i = 0; i < n; i++)
            if (bar.Transform.Children[i].GameObject.GetComponent<RectTransform>() is { } button)
                button.Offset = column ? new Vector2(3, i * step + 3) : new Vector2(i * step + 3, 0);
    }
}

/// Keys 1 to 4 press the emoji buttons, while the buttons are on screen.
public sealed class EmojiKeys : Component
{
    public GameObject? Bar;

    protected override void Update()
    {
        if (GetComponent<PlayEmoji>() is not { } play || Bar is not { ActiveInHierarchy: true } || Runtime.Ui.Focused is not null) return;
        var keys = KeyMap.Emojis;
        if (KeyMap.Pressed(Runtime, keys[0])) play.PlayEmoji1();
        else if (KeyMap.Pressed(Runtime, keys[1])) play.PlayEmoji2();
        else if (KeyMap.Pressed(Runtime, keys[2])) play.PlayEmoji3();
        else if (KeyMap.Pressed(Runtime, keys[3])) play.PlayEmoji4();
    }
}

/// Shows the new player's hints in turn, a few seconds into the drive and then every little while,
/// each once per profile: the typewriter writes it, it stays a while, the line goes. The line's bar
/// is drawn only behind words: never empty, and never with the last hint before the next one starts.
public sealed class HintLine : Component
{
    public float FirstDelay = 4f, Gap = 30f, ShowFor = 9f;
    public GameObject? Line;
    public GameObject? Hud;
    public Text? Text;
    public List<ScrollingText> Writers = new();

    public int Showing { get; private set; } = -1;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return new WaitForSeconds(FirstDelay);
        while (true)
        {
            int next = Prefs.GetInt(ProfileKeys.HintsSeen);
            if (next < 0 || next >= Writers.Count) yield break;
            // Not while the HUD is away (photo mode, a pause): the hint would go unseen.
            while (Hud is { ActiveInHierarchy: false }) yield return null;
            Showing = next;
            Prefs.SetInt(ProfileKeys.HintsSeen, next + 1);
            if (Text is not null) Text.Value = "";
            Line?.SetActive(true);
            Writers[next].ActivateText();
            yield return new WaitForSeconds(ShowFor);
            Line?.SetActive(false);
            Showing = -1;
            yield return new WaitForSeconds(Gap);
        }
    }

    protected override void LateUpdate()
    {
        if (Line?.GetComponent<Image>() is not { } bar) return;
        bool words = Text is { Value.Length: > 0 };
        if (bar.Enabled != words) bar.Enabled = words;
    }
}
