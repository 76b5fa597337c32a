using Game.Profile;
using System.Collections;
using Engine;
using Engine.Audio;

namespace Game.Garage;

/// Garage music on or off, remembered.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class MenuMusic : Component
{
    public GameObject? MenuAudio;
    public GameObject? MusicONBut, MusicOFFBut;

    protected override void Start()
    {
        switch (Prefs.GetInt(ProfileKeys.MenuMusicc))
        {
            case 2:
                Music?.Play();
                MusicOFFBut?.SetActive(true);
                MusicONBut?.SetActive(false);
                break;
            case 1:
                Music?.Stop();
                MusicOFFBut?.SetActive(false);
                MusicONBut?.SetActive(true);
                break;
        }
    }

    AudioSource? Music => MenuAudio?.GetComponent<AudioSource>();

    public void MusicOFF()
    {
        Music?.Stop();
        Prefs.SetInt(ProfileKeys.MenuMusicc, 1);
    }

    public void MusicON()
    {
        Music?.Play();
        Prefs.SetInt(ProfileKeys.MenuMusicc, 2);
    }
}

/// A tuning button: opens its vehicle's panel, and closes it on a later press. The panel counts as
/// open only 0.2 seconds after it was shown, so a quick double press leaves it open.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class TuningButPress : Component
{
    public GameObject? TuningCarPanel;
    public bool tuningpan;

    public void OpenCloseTuningCarPanel()
    {
        if (!tuningpan)
        {
            TuningCarPanel?.SetActive(true);
            StartRoutine(tuningpan1());
            return;
        }
        TuningCarPanel?.SetActive(false);
        tuningpan = false;
    }

    IEnumerator tuningpan1()
    {
        yield return new WaitForSeconds(0.2f);
        tuningpan = true;
    }
}

/// The garage's five outside links, opened by the system's browser. The addresses are build settings
/// (settings.json beside the game). A page that cannot be shown is said so on screen for a moment.
public sealed class OpenLinks : Component
{
    public void OpenPrivacyPolicy() => Open(s => s.PrivacyPolicyUrl, "the privacy policy");
    public void OpenMoreGames() => Open(s => s.StoreUrl, "the games page");
    public void OpenFB() => Open(s => s.FacebookUrl, "the Facebook page");
    public void OpenInstagram() => Open(s => s.InstagramUrl, "the Instagram page");
    public void OpenYouTube() => Open(s => s.YoutubeUrl, "the YouTube channel");

    /// What the screen says when a page could not be opened.
    public static string CouldNotOpen(string page) => $"Could not open {page}";

    void Open(Func<BuildSettings, string> address, string page)
    {
        var scene = Scene!;
        void Failed(string _)
        {
            if (!scene.IsUnloaded) Game.Ui.ScreenNote.Show(scene, CouldNotOpen(page));
        }
        if (BuildSettings.Of(Runtime) is not { } settings || !Runtime.OpenUrl(address(settings), Failed)) Failed("");
    }
}

/// Turns a display wheel so the vehicle stands in the garage with steered wheels.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class MenuWheels : Component
{
    public bool leftwheel, rightwheel, rightwheelb, leftwheelb, rightwheelc, rightwheelabc, rightwheelabccc;

    protected override void Start()
    {
        if (Scene!.BuildIndex != GameSetup.CarSelection) return;
        // The flags apply in this order; the new heading is the wheel's world height plus the offset
        // (not the old heading plus it), so the left front wheel stands 10 degrees out.
        (bool Set, float Degrees)[] steps =
        [
            (leftwheel, 10), (rightwheel, 180), (leftwheelb, 180), (rightwheelb, 180),
            (rightwheelc, -180), (rightwheelabc, 20), (rightwheelabccc, 150),
        ];
        foreach (var (set, d) in steps)
        {
            if (!set) continue;
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new System.Numerics.Vector3(e.X, Transform.Position.Y + d, e.Z);
        }
    }
}
