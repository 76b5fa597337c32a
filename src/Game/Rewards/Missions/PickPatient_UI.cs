using System.Collections;
using Engine;
using Game.Profile;

namespace Game.Rewards.Missions;

/// The pick-up on the HUD: the button shown at a waiting patient and what pressing it does, and the
/// go-to-hospital text. Its field and operation names are the ones the scene binds and the console
/// reaches.
public sealed class PickPatient_UI : Component
{
    public const float TextSeconds = 3f;

    public GameObject? PickPatientBut, GoToHospitalText;

    public void ShowButton() => PickPatientBut?.SetActive(true);
    public void HideButton() => PickPatientBut?.SetActive(false);

    /// The pick-up button.
    public void PickIt()
    {
        StartRoutine(showtext());
        for (int n = 1; n <= Pickjob.Count; n++)
        {
            if (Prefs.GetInt(ProfileKeys.Mission) != n) continue;
            Scene?.FindFirst<PickPatient>()?.PickPatientMission1();
            HideButton();
        }
    }

    public IEnumerator showtext()
    {
        GoToHospitalText?.SetActive(true);
        yield return new WaitForSeconds(TextSeconds);
        GoToHospitalText?.SetActive(false);
    }
}
