using Engine;
using Engine.UI;

namespace Game.Ui;

/// A text on screen that names the player's keys: its wording holds a line of the key list by id in
/// braces ("MAP  ({map})"), and shows the player's first key of that line there, following a change
/// of keys at once.
public sealed class KeyCaption : Component
{
    public Text? Text;
    public string Wording = "";
    int shown = -1;
    string? shownWording;

    /// Makes a text follow the player's keys.
    public static KeyCaption Follow(Text text, string wording)
    {
        var caption = text.GameObject.GetComponent<KeyCaption>() ?? text.GameObject.AddComponent<KeyCaption>();
        (caption.Text, caption.Wording) = (text, wording);
        caption.Show();
        return caption;
    }

    /// A wording with each line's id replaced by the player's first key of that line.
    public static string Resolve(Runtime runtime, string wording)
    {
        if (wording.IndexOf('{') < 0) return wording;
        var keys = PlayerKeys.Of(runtime);
        var text = wording;
        foreach (var binding in KeyMap.All)
        {
            if (binding.Fixed) continue;
            var token = "{" + binding.Id + "}";
            if (text.Contains(token, StringComparison.Ordinal)) text = text.Replace(token, KeyMap.Name(keys.KeysOf(binding)[0]), StringComparison.Ordinal);
        }
        return text;
    }

    protected override void LateUpdate()
    {
        if (PlayerKeys.Of(Runtime).Version != shown || !ReferenceEquals(Wording, shownWording)) Show();
    }

    void Show()
    {
        if (Text is null || GameObject.Scene is null) return;
        shown = PlayerKeys.Of(GameObject.Scene.Runtime).Version;
        shownWording = Wording;
        Text.Value = Resolve(GameObject.Scene.Runtime, Wording);
    }
}
