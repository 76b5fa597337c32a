using System.Numerics;
using Engine;
using Game.Settings;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// The pause menus: the II button, Escape, and the panel with what a paused game offers.
public static class PauseMenu
{
    /// On the road: resume, restart, back to the garage, settings, quit.
    public static void ComposeDriving(Scene scene, Hud hud, SettingsScreen.Parts settings)
    {
        var menuOps = settings.Menu;
        var pause = scene.Create("PauseScript").AddComponent<PauseScript>();
        pause.Interact = hud.Interact;
        var menu = Panel(hud.Canvas, "PauseMenu", Center, Vector2.Zero, new Vector2(420, 440));
        Label(menu, "PauseTitle", "PAUSED", Top, new Vector2(0, 24), new Vector2(300, 56), 42).Bold = true;
        Button(menu, "ResumedMenu", "RESUME", Top, new Vector2(0, 100), new Vector2(260, 56), () => { pause.ResumedMenu(); menu.SetActive(false); }, AccentColor);
        Button(menu, "RestartScene", "RESTART", Top, new Vector2(0, 166), new Vector2(260, 52), menuOps.RestartScene);
        Button(menu, "BackMainMenu", "GARAGE", Top, new Vector2(0, 228), new Vector2(260, 52), menuOps.BackMainMenu);
        Button(menu, "OpenSettings", "SETTINGS", Top, new Vector2(0, 290), new Vector2(260, 52), () => settings.Panel.SetActive(true));
        Button(menu, "Quit", "QUIT", Top, new Vector2(0, 352), new Vector2(260, 52), menuOps.Quit);
        menu.SetActive(false);
        Button(hud.Interact, "PauseBut", "II", TopLeft, new Vector2(16, 16), new Vector2(60, 52), () => { pause.PausedMenu(); menu.SetActive(true); });
        scene.Create("EscapeKey").AddComponent(new EscapeKey
        {
            Overlay = settings.Panel,
            Pause = () => { pause.PausedMenu(); menu.SetActive(true); },
            Resume = () => { pause.ResumedMenu(); menu.SetActive(false); },
        });
    }

    /// In the garage: a panel with resume only.
    public static void ComposeGarage(Scene scene, GameObject canvas, GameObject interact, GameObject settingsPanel)
    {
        var pause = scene.Create("PauseScript").AddComponent<PauseScript>();
        pause.Interact = interact;
        var panel = Panel(canvas, "PausePanel", Center, Vector2.Zero, new Vector2(420, 260));
        Label(panel, "PauseTitle", "PAUSED", Top, new Vector2(0, 30), new Vector2(300, 60), 44).Bold = true;
        Button(panel, "ResumedMenu", "RESUME", Bottom, new Vector2(0, -40), new Vector2(240, 64), () => { pause.ResumedMenu(); panel.SetActive(false); }, AccentColor);
        panel.SetActive(false);
        Button(interact, "PauseBut", "II", Top, new Vector2(-40, 16), new Vector2(60, 44), () => { pause.PausedMenu(); panel.SetActive(true); });
        scene.Create("EscapeKey").AddComponent(new EscapeKey
        {
            Overlay = settingsPanel,
            Pause = () => { pause.PausedMenu(); panel.SetActive(true); },
            Resume = () => { pause.ResumedMenu(); panel.SetActive(false); },
        });
    }
}
