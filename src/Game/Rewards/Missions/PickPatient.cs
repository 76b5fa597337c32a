using Engine;

namespace Game.Rewards.Missions;

/// A mission's pick-up zone: the player's car in it shows the pick-up button; the pick-up takes the
/// patient and their marker off the street and shows the hospital's drop-off. Its field and
/// operation names are the ones the scene sets and the console reaches.
public sealed class PickPatient : Component
{
    public const string PlayerTag = "Player", PatientTag = "Patient", PatientIconTag = "PatientIcon";

    public GameObject? Patient, PatientIcon;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == PlayerTag) Scene?.FindFirst<PickPatient_UI>()?.ShowButton();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == PlayerTag) Scene?.FindFirst<PickPatient_UI>()?.HideButton();
    }

    /// The pick-up itself, for every mission.
    public void PickPatientMission1()
    {
        var scene = Scene;
        if (scene is null) return;
        Patient = scene.FindWithTag(PatientTag);
        Patient?.SetActive(false);
        PatientIcon = scene.FindWithTag(PatientIconTag);
        PatientIcon?.SetActive(false);
        GameObject.SetActive(false);
        scene.FindFirst<Pickjob>()?.ActivateDropIcon();
    }
}
