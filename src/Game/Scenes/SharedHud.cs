using System.Numerics;
using Engine;
using Engine.UI;
using Game.Profile;

namespace Game.Scenes;

/// HUD pieces both scenes carry: the wallet with its money label and the free-cash button.
public static class SharedHud
{
    public static Cash Wallet(Scene scene, GameObject canvas, bool withFreeCash)
    {
        var moneyPanel = UiFactory.Panel(canvas, "MoneyPanel", UiFactory.TopRight, new Vector2(-16, 16), new Vector2(220, 56), blocksPresses: false);
        var money = UiFactory.Label(moneyPanel, "MoneyText", "0 lei", UiFactory.Center, Vector2.Zero, new Vector2(200, 48), 30);
        money.Color = UiFactory.AccentColor;
        money.Bold = true;

        var holder = scene.Create("Cash");
        var cash = holder.AddComponent<Cash>();
        cash.MoneyText = money.GameObject;
        cash.gameId = scene.Runtime.Settings.GetValueOrDefault("ads.gameId", "");
        cash.testMode = scene.Runtime.Settings.GetValueOrDefault("ads.testMode") == "true";

        if (withFreeCash)
        {
            var button = UiFactory.Button(canvas, "FreeCashbut", "+1000 lei  FREE", UiFactory.TopRight, new Vector2(-16, 80), new Vector2(220, 52),
                cash.FreeCash, Color.FromBytes(34, 139, 76, 235));
            cash.FreeCashbut = button;
            holder.AddComponent<FreeCash>().FreeCashButton = button;
        }
        return cash;
    }
}
