using System.Numerics;
using Engine;
using Engine.UI;
using Game.Profile;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// The wallet on screen, in both scenes: the money label (which pops when the balance changes) and,
/// in the garage, the free-cash button.
public static class WalletHud
{
    public static Cash Wallet(Scene scene, GameObject canvas, bool withFreeCash, bool moneyTopLeft = false)
    {
        var moneyPanel = moneyTopLeft
            ? Panel(canvas, "MoneyPanel", TopLeft, new Vector2(92, 16), new Vector2(220, 56), blocksPresses: false)
            : Panel(canvas, "MoneyPanel", TopRight, new Vector2(-16, 16), new Vector2(220, 56), blocksPresses: false);
        var money = Label(moneyPanel, "MoneyText", "0 lei", Center, Vector2.Zero, new Vector2(200, 48), 30);
        money.Color = AccentColor;
        money.Bold = true;
        money.GameObject.AddComponent<Engine.Animation.Animator>().Add(MoneyPop.Clip());
        money.GameObject.AddComponent<MoneyPop>();

        var holder = scene.Create("Cash");
        var cash = holder.AddComponent<Cash>();
        cash.MoneyText = money.GameObject;
        var settings = BuildSettings.Of(scene.Runtime);
        cash.gameId = settings?.AdsGameId ?? "";
        cash.testMode = settings?.AdsTestMode ?? false;

        if (withFreeCash)
        {
            var button = Button(canvas, "FreeCashbut", "+1000 lei  FREE", TopRight, new Vector2(-16, 80), new Vector2(220, 52),
                cash.FreeCash, Color.FromBytes(34, 139, 76, 235));
            cash.FreeCashbut = button;
            holder.AddComponent<FreeCash>().FreeCashButton = button;
        }
        Game.Ads.SponsorVideoOverlay.Compose(scene);
        return cash;
    }

    /// How long a line of what was earned or paid stays, seconds of game time; the last part fades.
    public const float EarningsSeconds = 4f, EarningsFade = 0.6f;
    /// Where the lines of what was earned or paid go: under the pause button and the money, in the
    /// column left of the hint line and the features' panels, so nothing of the HUD covers them.
    public static readonly Vector2 EarningsAt = new(16, 80), EarningsSize = new(310, 160);
    public const float EarningsFontSize = 20;
    /// The dark pill behind an earnings line: the sky, the pavement and the grass all show through it
    /// too little to matter.
    public static readonly Color EarningsBackdrop = Color.FromBytes(12, 14, 22, 215);

    /// Makes a line of what was earned or paid readable on any background: bold, on a dark pill as
    /// wide as its words (a little more than a bold glyph of its size takes on average).
    public static void StyleEarningsLine(Text line)
    {
        line.Bold = true;
        line.FontSize = EarningsFontSize;
        line.Align = TextAlign.Center;
        var rect = line.GameObject.Get<RectTransform>();
        float width = MathF.Min(EarningsSize.X, line.Value.Length * EarningsFontSize * 0.56f + 24f);
        rect.Size = new Vector2(width, 30);
        var pill = line.GameObject.GetComponent<Image>() ?? line.GameObject.AddComponent<Image>();
        pill.Color = EarningsBackdrop;
        pill.CornerRadius = rect.Size.Y / 2;
        pill.RaycastTarget = false;
    }

    /// An earnings line in its last moments: the words and their pill fade together.
    public static void FadeEarningsLine(Text line, float shown)
    {
        shown = Math.Clamp(shown, 0f, 1f);
        line.Color = line.Color.WithAlpha(shown);
        if (line.GameObject.GetComponent<Image>() is { } pill) pill.Color = EarningsBackdrop.WithAlpha(EarningsBackdrop.A * shown);
    }
}
