/*
 * Lays out the garage as one canvas with an "Interact" layer that holds the title, the wallet and
 * the settings button. Compose runs once from top to bottom: it marks the player as being in the
 * garage, then hands the canvas and that layer to the showroom and the pause menu, which add their
 * own pieces.
 */
using Engine;
using System.Numerics;
using Engine.UI;
using Game.Garage;
using Game.Settings;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Scenes;

/// The garage, CarSelection: the showroom with its vehicles and customisation, the wallet, the
/// settings screen and the pause menu.
public static class GarageScene
{
    public static void Compose(Scene scene)
    {
        Game.Situations.PlayerSituation.Of(scene).InGarage = true;
        var canvas = Canvas(scene, "Canvas");
        var interact = canvas.AddChild("Interact");
        interact.AddComponent<RectTransform>().Stretch = true;

        var title = Label(interact, "Title", "DRUMURI", TopLeft, new Vector2(24, 14), new Vector2(400, 48), 44, TextAlign.Left);
        title.Bold = true;
        title.Color = AccentColor;
        Label(interact, "Subtitle", "GARAGE", TopLeft, new Vector2(26, 62), new Vector2(300, 28), 20, TextAlign.Left).Color = new Color(1, 1, 1, 0.7f);
        WalletHud.Wallet(scene, interact, withFreeCash: true);

        Showroom.Compose(scene, canvas, interact);

        // Built ahead of the button and the pause menu because both are given its panel.
        var settings = SettingsScreen.Build(scene);
        Button(interact, "SettingsBut", "SETTINGS", BottomRight, new Vector2(-24, -190), new Vector2(190, 56), () => settings.Panel.SetActive(true));
        PauseMenu.ComposeGarage(scene, canvas, interact, settings.Panel);
        PadButtons.Compose(scene);
    }
}
