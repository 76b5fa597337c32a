using System.Collections;
using Engine;
using Engine.UI;

namespace Game.Presentation.HudText;

/// A typewriter: on request it writes one of its texts into a HUD text element a character at a time,
/// one more after each wait; the whole text stays when it is done. Each request runs on its own.
/// Field and operation names are the ones the scene binds and the console reaches.
public sealed class ScrollingText : Component
{
    public List<string> iteminfo = new();
    /// Seconds of game time after each step.
    public float textSpeed = 0.0001f;
    public Text? iteminfoText;
    /// Which of the texts is written.
    public int currentDisplayingText;

    public void ActivateText() => StartRoutine(AnimateText());

    public IEnumerator AnimateText()
    {
        for (int i = 0; ; i++)
        {
            // The text is taken anew at every step; an index outside the list writes nothing.
            if (currentDisplayingText < 0 || currentDisplayingText >= iteminfo.Count) yield break;
            var text = iteminfo[currentDisplayingText] ?? "";
            if (i > text.Length) yield break;
            if (iteminfoText is not null) iteminfoText.Value = text[..i];
            yield return new WaitForSeconds(textSpeed);
        }
    }
}
