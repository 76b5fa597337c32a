/*
 * Builds the sponsor clip's widgets once and hands the moving ones to a SponsorVideoScreen
 * component. From then on that component's Update shows or hides the overlay and animates it from
 * the playing video's remaining time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Ui.UiFactory;

namespace Game.Ads;

/// The sponsor video's screen: over everything else while the service shows a video.
public static class SponsorVideoOverlay
{
    /// The full-screen sponsor clip, over everything else while the service shows a video.
    public static void Compose(Scene scene)
    {
        var canvas = Canvas(scene, "SponsorCanvas", sortOrder: 100);
        var overlay = Cover(canvas, "SponsorVideo", Color.FromBytes(8, 18, 34));
        // Sits on its own object, outside the overlay, so hiding the overlay does not also
        // deactivate the component that must show it again.
        var screen = scene.Create("SponsorVideoScreen").AddComponent<Game.Ads.SponsorVideoScreen>();
        screen.Overlay = overlay;
        // Update overwrites the offset, moving x from -700 towards 700 at 420 a second; after 4 s,
        // 1680 % 1400 gives -420.
        var sweep = Panel(overlay, "Sweep", Center, Vector2.Zero, new Vector2(260, 900), Color.FromBytes(40, 190, 255, 60), blocksPresses: false);
        screen.Sweep = sweep.Get<RectTransform>();
        var brand = Label(overlay, "SponsorBrand", "VOLTAR", Center, new Vector2(0, -60), new Vector2(900, 140), 120);
        brand.Bold = true;
        brand.Color = Color.FromBytes(80, 220, 255);
        // Starts blank; Update divides the duration evenly among the slogans.
        screen.Slogan = Label(overlay, "SponsorSlogan", "", Center, new Vector2(0, 50), new Vector2(900, 60), 36);
        Label(overlay, "SponsorNote", "SPONSORED", TopLeft, new Vector2(24, 20), new Vector2(300, 30), 18, TextAlign.Left).Color = new Color(1, 1, 1, 0.6f);
        var bar = Panel(overlay, "ProgressTrack", Bottom, new Vector2(0, -30), new Vector2(900, 10), new Color(1, 1, 1, 0.2f), blocksPresses: false);
        // As wide as its track, so a fill of 1 spans it.
        var fill = Panel(bar, "ProgressFill", Left, Vector2.Zero, new Vector2(900, 10), Color.FromBytes(80, 220, 255), blocksPresses: false);
        screen.Progress = fill.Get<Image>();
        screen.Countdown = Label(overlay, "SponsorCountdown", "5", TopRight, new Vector2(-100, 24), new Vector2(60, 50), 34);
        screen.AdCloseButton = Button(overlay, "AdCloseButton", "X", TopRight, new Vector2(-24, 24), new Vector2(56, 56));
    }
}
