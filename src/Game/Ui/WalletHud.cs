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
}
