using System.Numerics;
using Engine;
using Engine.UI;
using Game.Situations;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Presentation.PhotoMode;

/// Photo mode on the road: the PHOTO button in the HUD's action column (P on the keyboard), and while
/// it is on, a screen of its own over the world with the back button, the shutter (F) and a hint.
public static class PhotoModeHud
{
    public static PhotoMode Compose(Scene scene, Hud hud)
    {
        var holder = scene.Create("PhotoMode");
        var photo = holder.AddComponent<PhotoMode>();
        var canvas = Canvas(scene, "PhotoModeCanvas", sortOrder: 7);
        var back = Button(canvas, "BackButton", "BACK", TopLeft, new Vector2(16, 16), new Vector2(150, 52), photo.ExitPhotoMode);
        back.SetActive(false);
        var controls = Element(canvas, "PhotoControls", TopLeft, Vector2.Zero, new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight));
        controls.Get<RectTransform>().Stretch = true;
        var shutter = holder.AddComponent<PhotoShutter>();
        var save = Button(controls, "TakePhotoBut", "SAVE PHOTO  (F)", Bottom, new Vector2(0, -30), new Vector2(280, 60), shutter.TakePhoto, AccentColor);
        KeyCaption.Follow(save.GetComponentInChildren<Text>()!, "SAVE PHOTO  ({shutter})");
        var hint = Label(controls, "PhotoHint", "Drag to turn the camera, scroll to zoom.  P or BACK to drive on.", Top, new Vector2(0, 24), new Vector2(760, 32), 22);
        KeyCaption.Follow(hint, "Drag to turn the camera, scroll to zoom.  {photo} or BACK to drive on.");
        hint.Color = new Color(1, 1, 1, 0.85f);
        controls.SetActive(false);
        var message = Label(canvas, "PhotoMessage", "", Bottom, new Vector2(0, -104), new Vector2(1200, 34), 22);
        message.Bold = true;
        message.GameObject.SetActive(false);

        photo.OptionsPanel = scene.Find("SettingsScreen");
        photo.Dashboard = hud.Dashboard.GameObject;
        photo.DashboardDisplay = hud.Dashboard;
        photo.ControllerDashboard = hud.Controls.GameObject;
        photo.Interact = hud.Interact;
        photo.BackButton = back;
        photo.PhotoControls = controls;
        // The back button and the shutter belong to the photo alone.
        back.ShownIn(Situation.Photo, wanted: true);
        controls.ShownIn(Situation.Photo, wanted: true);
        shutter.Photo = photo;
        shutter.Message = message;
        holder.AddComponent<PhotoModeKeys>().Hud = hud.Interact;

        var button = hud.ActionButton("PhotoBut", "PHOTO  (P)", photo.EnterPhotoMode);
        KeyCaption.Follow(button.GetComponentInChildren<Text>()!, "PHOTO  ({photo})");
        return photo;
    }
}

/// P enters photo mode from the road and leaves it again. The HUD back while a photo is framed (a
/// pause resumed) brings the road back with it: photo mode ends then too.
public sealed class PhotoModeKeys : Component
{
    public GameObject? Hud;

    protected override void Update()
    {
        var photo = GetComponent<PhotoMode>();
        if (photo is null || !KeyMap.Pressed(Runtime, KeyMap.PhotoMode) || Runtime.Ui.Focused is not null) return;
        if (photo.IsOn) photo.ExitPhotoMode();
        else if (!Time.IsPaused && Hud is { ActiveInHierarchy: true }) photo.EnterPhotoMode();
    }

    protected override void LateUpdate()
    {
        if (GetComponent<PhotoMode>() is { IsOn: true } photo && Hud is { ActiveSelf: true }) photo.ExitPhotoMode();
    }
}
