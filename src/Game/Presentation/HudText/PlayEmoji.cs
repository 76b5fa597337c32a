using System.Collections;
using Engine;
using Engine.Animation;

namespace Game.Presentation.HudText;

/// Four emoji buttons: a press shows that emoji with its animation for 2.5 seconds, and while one
/// plays every press is dropped. Field and operation names are the ones the scene binds.
public sealed class PlayEmoji : Component
{
    public const float Seconds = 2.5f;

    public bool canpress = true;
    public GameObject? Emoji1, Emoji2, Emoji3, Emoji4;

    public void PlayEmoji1() { if (canpress) StartRoutine(emojiunu()); }
    public void PlayEmoji2() { if (canpress) StartRoutine(emojidoi()); }
    public void PlayEmoji3() { if (canpress) StartRoutine(emojitrei()); }
    public void PlayEmoji4() { if (canpress) StartRoutine(emojipatru()); }

    public IEnumerator emojiunu() => Show(Emoji1, "Emoji1");
    public IEnumerator emojidoi() => Show(Emoji2, "Emoji2");
    public IEnumerator emojitrei() => Show(Emoji3, "Emoji3");
    public IEnumerator emojipatru() => Show(Emoji4, "Emoji4");

    IEnumerator Show(GameObject? emoji, string state)
    {
        canpress = false;
        emoji?.SetActive(true);
        emoji?.GetComponent<Animator>()?.Play(state);
        yield return new WaitForSeconds(Seconds);
        emoji?.SetActive(false);
        canpress = true;
    }

    // A hidden holder ends its routines: the emoji must not stay up, nor the buttons stay dead.
    protected override void OnDisable()
    {
        if (canpress) return;
        foreach (var emoji in new[] { Emoji1, Emoji2, Emoji3, Emoji4 }) emoji?.SetActive(false);
        canpress = true;
    }
}
