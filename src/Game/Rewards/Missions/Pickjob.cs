using Engine;
using Game.Profile;

namespace Game.Rewards.Missions;

/// Patient transport, one per scene: holds the ten mission templates, takes mission N (its patient
/// appears in the world, the job point closes) and finishes the running one. Taking or finishing
/// pays nothing by itself: the hospital's drop-off pays. Its field and operation names are the ones
/// the scene binds and the console reaches.
public sealed class Pickjob : Component
{
    public const int Count = 10;

    public GameObject? Mission1Obj, Mission2Obj, Mission3Obj, Mission4Obj, Mission5Obj, Mission6Obj, Mission7Obj, Mission8Obj, Mission9Obj, Mission10Obj;
    /// The running mission's clone (kept after it is gone).
    public GameObject? obj;
    /// The job point at the hospital; hidden while a mission runs.
    public GameObject? HospitalPick;
    /// Where a patient is brought in; shown while a patient is aboard.
    public GameObject? DropPatient;

    /// The running mission's index, 0 when none runs.
    public int Running { get; private set; }

    /// The patient is aboard: picked up (the running job's pick-up zone has gone quiet) and not yet
    /// brought in.
    public bool PatientAboard =>
        Running != 0 && obj is { IsDestroyed: false } clone
        && clone.GetComponentInChildren<PickPatient>(includeHidden: true) is { } zone && !zone.GameObject.ActiveSelf;

    public void GetMission1() => Take(1);
    public void GetMission2() => Take(2);
    public void GetMission3() => Take(3);
    public void GetMission4() => Take(4);
    public void GetMission5() => Take(5);
    public void GetMission6() => Take(6);
    public void GetMission7() => Take(7);
    public void GetMission8() => Take(8);
    public void GetMission9() => Take(9);
    public void GetMission10() => Take(10);

    /// Template N (1..10), or null.
    public GameObject? Template(int n) => n switch
    {
        1 => Mission1Obj,
        2 => Mission2Obj,
        3 => Mission3Obj,
        4 => Mission4Obj,
        5 => Mission5Obj,
        6 => Mission6Obj,
        7 => Mission7Obj,
        8 => Mission8Obj,
        9 => Mission9Obj,
        10 => Mission10Obj,
        _ => null,
    };

    internal void SetTemplate(int n, GameObject template)
    {
        switch (n)
        {
            case 1: Mission1Obj = template; break;
            case 2: Mission2Obj = template; break;
            case 3: Mission3Obj = template; break;
            case 4: Mission4Obj = template; break;
            case 5: Mission5Obj = template; break;
            case 6: Mission6Obj = template; break;
            case 7: Mission7Obj = template; break;
            case 8: Mission8Obj = template; break;
            case 9: Mission9Obj = template; break;
            case 10: Mission10Obj = template; break;
        }
    }

    /// Shows the drop-off at the hospital: the patient is aboard.
    public void ActivateDropIcon() => DropPatient?.SetActive(true);

    /// Finishes the running mission, whichever it is: its clone goes, the job point is back.
    public void FinishMission1()
    {
        Scene?.Destroy(obj);
        HospitalPick?.SetActive(true);
        DropPatient?.SetActive(false);
        Running = 0;
    }

    void Take(int n)
    {
        var template = Template(n);
        if (template is null || Scene is null) return;
        // One mission at a time: an offer taken while another patient waits or rides along waits too
        // (a second clone would stand in the world for good, and the pick-up would find the wrong one).
        if (Running != 0 && obj is { IsDestroyed: false }) return;
        obj = Scene.Instantiate(template);
        HospitalPick?.SetActive(false);
        Prefs.SetInt(ProfileKeys.Mission, n);
        Running = n;
    }
}
