using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// A short line in the lower middle of the screen for a moment ("Not enough lei"), over the menus
/// that may have caused it; real seconds, so it also fades while the game is paused.
public sealed class ScreenNote : Component
{
    public const float Seconds = 2.2f;

    public Text? Label;
    float left;

    /// The scene's note, made on first use.
    public static ScreenNote Of(Scene scene) => scene.GetOrAddService(() => Make(scene));

    static ScreenNote Make(Scene scene)
    {
        var canvas = Canvas(scene, "NoteCanvas", Layers.Notes);
        var note = canvas.AddComponent<ScreenNote>();
        // Right of the garage's tuning panel, under the money: clear of the menus it speaks about.
        var panel = Panel(canvas, "Note", Top, new Vector2(110, 150), new Vector2(440, 56), Color.FromBytes(60, 16, 16, 230), blocksPresses: false);
        note.Label = Label(panel, "NoteText", "", Center, Vector2.Zero, new Vector2(420, 48), 22);
        note.Label.Bold = true;
        panel.SetActive(false);
        return note;
    }

    /// Says something for a moment.
    public static void Show(Scene scene, string text) => Of(scene).Say(text);

    public string Shown => Label is { GameObject.ActiveInHierarchy: true } ? Label.Value : "";

    public void Say(string text)
    {
        if (Label is null) return;
        Label.Value = text;
        Label.Color = Color.White;
        var panel = Label.GameObject.Parent!;
        if (panel.GetComponent<Image>() is { } back) back.Color = back.Color.WithAlpha(0.9f);
        panel.SetActive(true);
        left = Seconds;
    }

    protected override void Update()
    {
        if (left <= 0f || Label is null) return;
        left -= Time.UnscaledDeltaTime;
        var panel = Label.GameObject.Parent!;
        if (left <= 0f) { panel.SetActive(false); return; }
        // The last half second fades out.
        float a = Math.Clamp(left * 2f, 0f, 1f);
        Label.Color = Color.White.WithAlpha(a);
        if (panel.GetComponent<Image>() is { } back) back.Color = back.Color.WithAlpha(0.9f * a);
    }
}
