using System.Numerics;
using Engine;
using Game.Settings;
using Game.Situations;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// The pause menus: the II button, Escape, and the panel with what a paused game offers. The pause
/// screen has a canvas of its own over the HUD, the kit's dashboard and its driving controls, and dims
/// them: while it shows, a press reaches only the pause menu (and the screens it opens over itself).
public static class PauseMenu
{
    /// On the road: resume, restart, back to the garage, settings, the keys, quit.
    public static void ComposeDriving(Scene scene, Hud hud, SettingsScreen.Parts settings)
    {
        var menuOps = settings.Menu;
        var pause = scene.Create("PauseScript").AddComponent<PauseScript>();
        pause.Interact = hud.Interact;
        // The menu down the left side, so the paused road and the car stay in sight beside it.
        var (screen, side) = Screen(scene, "PauseMenu", new Vector2(500, Engine.UI.Canvas.ReferenceHeight), Left);
        side.Get<Engine.UI.Image>().CornerRadius = 0;
        var menu = Element(side, "PauseItems", Center, Vector2.Zero, new Vector2(420, 500));
        var help = HelpScreen.Compose(scene);
        Label(menu, "PauseTitle", "PAUSED", Top, new Vector2(0, 24), new Vector2(300, 56), 42).Bold = true;
        Button(menu, "ResumedMenu", "RESUME", Top, new Vector2(0, 100), new Vector2(260, 56), () => { pause.ResumedMenu(); Hide(screen, side); }, AccentColor);
        Button(menu, "RestartScene", "RESTART", Top, new Vector2(0, 166), new Vector2(260, 52), menuOps.RestartScene);
        Button(menu, "BackMainMenu", "GARAGE", Top, new Vector2(0, 228), new Vector2(260, 52), menuOps.BackMainMenu);
        Button(menu, "OpenSettings", "SETTINGS", Top, new Vector2(0, 290), new Vector2(260, 52), () => settings.Panel.SetActive(true));
        Button(menu, "OpenHelp", "KEYS", Top, new Vector2(0, 352), new Vector2(260, 52), () => help.SetActive(true));
        Button(menu, "Quit", "QUIT", Top, new Vector2(0, 414), new Vector2(260, 52), menuOps.Quit);
        Button(hud.Interact, "PauseBut", "II", TopLeft, new Vector2(16, 16), new Vector2(60, 52), () => { pause.PausedMenu(); Show(screen, side); });
        scene.Create("EscapeKey").AddComponent(new EscapeKey
        {
            Overlays = [help, settings.Panel],
            Help = help,
            Pause = () => { pause.PausedMenu(); Show(screen, side); },
            Resume = () => { pause.ResumedMenu(); Hide(screen, side); },
        });
    }

    /// In the garage: a panel with resume only.
    public static void ComposeGarage(Scene scene, GameObject canvas, GameObject interact, GameObject settingsPanel)
    {
        var pause = scene.Create("PauseScript").AddComponent<PauseScript>();
        pause.Interact = interact;
        // The garage's screen belongs to the garage; its pause puts it away.
        interact.ShownIn(Situation.Garage);
        var (screen, panel) = Screen(scene, "PausePanel", new Vector2(420, 260));
        var help = HelpScreen.Compose(scene);
        Label(panel, "PauseTitle", "PAUSED", Top, new Vector2(0, 30), new Vector2(300, 60), 44).Bold = true;
        Button(panel, "ResumedMenu", "RESUME", Bottom, new Vector2(0, -40), new Vector2(240, 64), () => { pause.ResumedMenu(); Hide(screen, panel); }, AccentColor);
        Button(interact, "PauseBut", "II", Top, new Vector2(-40, 16), new Vector2(60, 44), () => { pause.PausedMenu(); Show(screen, panel); });
        Button(interact, "OpenHelp", "KEYS", Top, new Vector2(-130, 16), new Vector2(100, 44), () => help.SetActive(true));
        scene.Create("EscapeKey").AddComponent(new EscapeKey
        {
            Overlays = [help, settingsPanel],
            Help = help,
            Pause = () => { pause.PausedMenu(); Show(screen, panel); },
            Resume = () => { pause.ResumedMenu(); Hide(screen, panel); },
        });
    }

    /// The pause screen: its canvas over the game, a dim that takes every press behind it, and the
    /// menu panel on it. Both start hidden.
    static (GameObject Screen, GameObject Panel) Screen(Scene scene, string panelName, Vector2 size, Vector2? anchor = null)
    {
        var canvas = Canvas(scene, "PauseCanvas", Layers.Pause);
        var screen = Cover(canvas, "PauseScreen", DimColor);
        // Solid, so nothing of the game shows through the menu's words.
        var panel = Panel(screen, panelName, anchor ?? Center, Vector2.Zero, size, ScreenPanelColor);
        screen.SetActive(false);
        panel.SetActive(false);
        return (screen, panel);
    }

    static void Show(GameObject screen, GameObject panel)
    {
        screen.SetActive(true);
        panel.SetActive(true);
    }

    static void Hide(GameObject screen, GameObject panel)
    {
        panel.SetActive(false);
        screen.SetActive(false);
    }
}
