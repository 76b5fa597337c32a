/*
 * Builds the money display and the sponsor overlay of a scene. Wallet creates the money panel,
 * puts a Cash component on an object of its own and ties the two together, then calls
 * SponsorVideo, which wires a second canvas to its screen component. Nothing checks for earlier
 * pieces, so a second call of Wallet for the same scene would add another panel, Cash and overlay.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Profile;

namespace Game.Scenes;

/// HUD pieces both scenes carry: the wallet with its money label and the free-cash button.
public static class SharedHud
{
    public static Cash Wallet(Scene scene, GameObject canvas, bool withFreeCash, bool moneyTopLeft = false)
    {
        var moneyPanel = moneyTopLeft
            ? UiFactory.Panel(canvas, "MoneyPanel", UiFactory.TopLeft, new Vector2(92, 16), new Vector2(220, 56), blocksPresses: false)
            : UiFactory.Panel(canvas, "MoneyPanel", UiFactory.TopRight, new Vector2(-16, 16), new Vector2(220, 56), blocksPresses: false);
        var money = UiFactory.Label(moneyPanel, "MoneyText", "0 lei", UiFactory.Center, Vector2.Zero, new Vector2(200, 48), 30);
        money.Color = UiFactory.AccentColor;
        money.Bold = true;
        money.GameObject.AddComponent<Engine.Animation.Animator>().Add(Game.Presentation.MoneyPop.Clip());
        money.GameObject.AddComponent<Game.Presentation.MoneyPop>();

        var holder = scene.Create("Cash");
        var cash = holder.AddComponent<Cash>();
        cash.MoneyText = money.GameObject;
        cash.gameId = scene.Runtime.Settings.GetValueOrDefault("ads.gameId", "");
        // Only the exact lower-case text "true" turns test mode on; a missing setting or "True"
        // leaves it off.
        cash.testMode = scene.Runtime.Settings.GetValueOrDefault("ads.testMode") == "true";

        if (withFreeCash)
        {
            // Cash must exist by now, since the press handler is bound to this instance. The money
            // panel spans 16 to 72 from the top, so starting at 80 leaves a gap of 8 when both sit
            // on the right.
            var button = UiFactory.Button(canvas, "FreeCashbut", "+1000 lei  FREE", UiFactory.TopRight, new Vector2(-16, 80), new Vector2(220, 52),
                cash.FreeCash, Color.FromBytes(34, 139, 76, 235));
            cash.FreeCashbut = button;
            holder.AddComponent<FreeCash>().FreeCashButton = button;
        }
        SponsorVideo(scene);
        return cash;
    }

    /// The full-screen sponsor clip, over everything else while the service shows a video.
    public static void SponsorVideo(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "SponsorCanvas", sortOrder: 100);
        var overlay = UiFactory.Cover(canvas, "SponsorVideo", Color.FromBytes(8, 18, 34));
        // The component sits on its own object, not under the overlay, so switching the overlay
        // off does not switch the component off with it.
        var screen = scene.Create("SponsorVideoScreen").AddComponent<Game.Ads.SponsorVideoScreen>();
        screen.Overlay = overlay;
        // Created before the texts and the bar, so those later siblings draw over it.
        var sweep = UiFactory.Panel(overlay, "Sweep", UiFactory.Center, Vector2.Zero, new Vector2(260, 900), Color.FromBytes(40, 190, 255, 60), blocksPresses: false);
        screen.Sweep = sweep.Get<RectTransform>();
        var brand = UiFactory.Label(overlay, "SponsorBrand", "VOLTAR", UiFactory.Center, new Vector2(0, -60), new Vector2(900, 140), 120);
        brand.Bold = true;
        brand.Color = Color.FromBytes(80, 220, 255);
        screen.Slogan = UiFactory.Label(overlay, "SponsorSlogan", "", UiFactory.Center, new Vector2(0, 50), new Vector2(900, 60), 36);
        UiFactory.Label(overlay, "SponsorNote", "SPONSORED", UiFactory.TopLeft, new Vector2(24, 20), new Vector2(300, 30), 18, TextAlign.Left).Color = new Color(1, 1, 1, 0.6f);
        var bar = UiFactory.Panel(overlay, "ProgressTrack", UiFactory.Bottom, new Vector2(0, -30), new Vector2(900, 10), new Color(1, 1, 1, 0.2f), blocksPresses: false);
        // Built at the full 900 by 10 of its track, so the bar looks complete until its Image or
        // size is changed.
        var fill = UiFactory.Panel(bar, "ProgressFill", UiFactory.Left, Vector2.Zero, new Vector2(900, 10), Color.FromBytes(80, 220, 255), blocksPresses: false);
        screen.Progress = fill.Get<Image>();
        // The close button takes 24 to 80 from the right edge, so an inset of 100 keeps the number
        // 20 clear of it.
        screen.Countdown = UiFactory.Label(overlay, "SponsorCountdown", "5", UiFactory.TopRight, new Vector2(-100, 24), new Vector2(60, 50), 34);
        screen.AdCloseButton = UiFactory.Button(overlay, "AdCloseButton", "X", UiFactory.TopRight, new Vector2(-24, 24), new Vector2(56, 56));
    }
}
