using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Ui;
using Game.World;
using static Game.Ui.UiFactory;

namespace Game.Rewards.Missions;

/// Where patient transport happens: the hospital, its job point and drop-off bays, and the jobs.
public sealed record MissionLayout(Vector2 Hospital, Vector2 JobBay, Vector2 DropBay, IReadOnlyList<MissionOffer> Offers, float Ground = WorldLayout.GroundHeight)
{
    public static MissionLayout World => new(MissionList.HospitalAt, MissionList.JobBayAt, MissionList.DropBayAt, MissionList.All);
}

/// Puts patient transport into the driving world: the hospital in Bucuresti with its job point (the
/// blue bay: drive in and a board of jobs opens) and its drop-off (the green bay, shown while a
/// patient is aboard: drive in to finish and be paid), the ten mission templates, and on the HUD
/// the two boards, the pick-up button and the go-to-hospital text.
public static class PatientTransport
{
    /// The pick-up zone's radius: stop the car inside the green ring.
    public const float ZoneRadius = 4.5f;
    /// On-screen kilometres, as the odometer counts them.
    public const float MetresPerKm = 300f;
    public const string GoToHospitalWords = "TAKE THE PATIENT TO THE HOSPITAL";

    public sealed record Parts(Pickjob Jobs, ShowJobs JobPoint, PickPatient_UI PickUp, PatientDropOff DropOff, GameObject Hospital);

    public static Parts Compose(Scene scene, Hud hud) => Compose(scene, hud, MissionLayout.World);

    public static Parts Compose(Scene scene, Hud hud, MissionLayout layout)
    {
        float y = layout.Ground;
        var root = scene.Create("PatientTransport");

        var hospital = HospitalContent.Building();
        hospital.Transform.LocalPosition = new Vector3(layout.Hospital.X, y, layout.Hospital.Y);
        hospital.Transform.LocalEulerAngles = new Vector3(0, 180, 0);      // its entrance faces north, the forecourt
        hospital.AddComponent(new BoxCollider { Size = new Vector3(46f, 13.6f, 20f), Center = new Vector3(0, 6.8f, 0) });
        hospital.AddComponent(new MapMarker { Kind = MapMarkerKind.Hospital, Label = "Hospital" });
        root.AddChild(hospital);
        var marker = HospitalContent.Marker();
        marker.Transform.LocalPosition = new Vector3(layout.JobBay.X - 8f, y, layout.JobBay.Y + 3f);
        marker.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        root.AddChild(marker);

        var jobs = scene.Create("Pickjob").AddComponent<Pickjob>();

        // The job point: a blue bay a car drives into heading south, towards the hospital.
        var pick = HospitalContent.Bay("HospitalPick", "PATIENT JOBS", HospitalContent.JobBlue);
        pick.Transform.LocalPosition = new Vector3(layout.JobBay.X, y, layout.JobBay.Y);
        pick.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        root.AddChild(pick);
        var point = pick.AddChild("JobPoint");
        point.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(5.5f, 3f, 8f), Center = new Vector3(0, 1.5f, 0) });
        var showJobs = point.AddComponent<ShowJobs>();
        pick.AddComponent(new RouteGoal { Kind = MapMarkerKind.Hospital, Place = "the hospital" });
        jobs.HospitalPick = pick;

        var drop = HospitalContent.Bay("DropPatient", "DROP-OFF", HospitalContent.DropGreen);
        drop.Transform.LocalPosition = new Vector3(layout.DropBay.X, y, layout.DropBay.Y);
        drop.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        drop.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(5.5f, 3f, 8f), Center = new Vector3(0, 1.5f, 0) });
        var dropOff = drop.AddComponent<PatientDropOff>();
        drop.AddComponent(new RouteGoal { Kind = MapMarkerKind.Hospital, Place = "the hospital", Objective = "Drive to the hospital" });
        dropOff.Jobs = jobs;
        root.AddChild(drop);
        drop.SetActive(false);
        jobs.DropPatient = drop;

        foreach (var offer in layout.Offers)
            if (offer.Number is >= 1 and <= Pickjob.Count) jobs.SetTemplate(offer.Number, Template(offer, y));

        // The HUD: the pick-up button, the go-to-hospital text, and the two boards.
        var ui = scene.Create("PickPatient_UI").AddComponent<PickPatient_UI>();
        var button = hud.ActionButton("PickPatientBut", "PICK UP", ui.PickIt, Color.FromBytes(34, 139, 76, 235));
        button.SetActive(false);
        ui.PickPatientBut = button;
        ui.GoToHospitalText = hud.Notice("GoToHospitalText", GoToHospitalWords, Color.FromBytes(120, 240, 150)).GameObject;

        var boards = new GameObject[2];
        showJobs.MissionsPanel1 = boards[0] = Board(hud, "MissionsPanel1", MissionList.Board1, layout, jobs, boards);
        showJobs.MissionsPanel2 = boards[1] = Board(hud, "MissionsPanel2", MissionList.Board2, layout, jobs, boards);
        return new Parts(jobs, showJobs, ui, dropOff, hospital);
    }

    /// Mission N's template, outside the scene: the pick-up zone on the road, the patient beside it
    /// (tagged "Patient", marked on the map) and the marker floating above them (tagged "PatientIcon").
    static GameObject Template(MissionOffer offer, float ground)
    {
        var template = new GameObject($"Mission{offer.Number}");
        template.Transform.LocalPosition = new Vector3(offer.Zone.X, ground, offer.Zone.Y);
        var zone = HospitalContent.PickupRing(ZoneRadius);
        zone.Name = "PickupZone";
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(ZoneRadius * 2, 3f, ZoneRadius * 2), Center = new Vector3(0, 1.5f, 0) });
        zone.AddComponent<PickPatient>();
        zone.AddComponent(new RouteGoal { Kind = MapMarkerKind.Patient, Place = offer.Patient, Objective = "Pick up " + offer.Patient });
        template.AddChild(zone);

        var standing = offer.Standing - offer.Zone;
        var patient = HospitalContent.Patient(offer.Number);
        patient.Tag = PickPatient.PatientTag;
        patient.Transform.LocalPosition = new Vector3(standing.X, 0, standing.Y);
        patient.Transform.LocalEulerAngles = new Vector3(0, RoadPath.HeadingOf(-standing), 0);    // facing the road
        patient.AddComponent(new MapMarker { Kind = MapMarkerKind.Patient, Label = "Patient: " + offer.Patient });
        template.AddChild(patient);

        var icon = HospitalContent.PatientIcon();
        icon.Tag = PickPatient.PatientIconTag;
        icon.Transform.LocalPosition = new Vector3(standing.X, 4.4f, standing.Y);
        var spin = icon.AddComponent<Spinner>();
        spin.DegreesPerSecond = 90f;
        spin.Bob = 0.25f;
        template.AddChild(icon);
        return template;
    }

    static readonly Vector2 BoardSize = new(600, 304);
    const float RowTop = 72, RowStep = 44;

    /// A board of five jobs: each row takes its job (and closes the boards); the cross closes them.
    static GameObject Board(Hud hud, string name, int[] missions, MissionLayout layout, Pickjob jobs, GameObject[] boards)
    {
        var panel = hud.Panel(name, "PATIENT TRANSPORT", BoardSize);
        var hint = Label(panel, name + "Hint", "Choose a patient, stop in their green ring, press PICK UP, then drive to the green bay here.",
            Top, new Vector2(0, 42), new Vector2(BoardSize.X - 40, 22), 14);
        hint.Color = new Color(1, 1, 1, 0.75f);
        void CloseBoards() { foreach (var b in boards) b?.SetActive(false); }
        Button(panel, name + "Close", "X", TopRight, new Vector2(-8, 8), new Vector2(34, 34), CloseBoards);
        for (int i = 0; i < missions.Length; i++)
        {
            int n = missions[i];
            var offer = layout.Offers.FirstOrDefault(o => o.Number == n);
            if (offer is null) continue;
            var row = Button(panel, $"TakeMission{n}", "", Top, new Vector2(0, RowTop + i * RowStep), new Vector2(BoardSize.X - 28, 40), () =>
            {
                Take(jobs, n);
                CloseBoards();
            });
            var who = Label(row, "Patient", $"{offer.Patient}  -  {offer.Where}", Left, new Vector2(12, 0), new Vector2(400, 36), 17, TextAlign.Left);
            who.Bold = true;
            float metres = Vector2.Distance(offer.Zone, layout.DropBay);
            int pays = MissionRewards.Amount(MissionRewards.ForDistance(metres));
            string km = (metres / MetresPerKm).ToString("F1", CultureInfo.CurrentCulture);
            var reward = Label(row, "Reward", $"{km} KM   {pays} lei", Right, new Vector2(-12, 0), new Vector2(160, 36), 17, TextAlign.Right);
            reward.Color = AccentColor;
            reward.Bold = true;
        }
        return panel;
    }

    static void Take(Pickjob jobs, int n)
    {
        switch (n)
        {
            case 1: jobs.GetMission1(); break;
            case 2: jobs.GetMission2(); break;
            case 3: jobs.GetMission3(); break;
            case 4: jobs.GetMission4(); break;
            case 5: jobs.GetMission5(); break;
            case 6: jobs.GetMission6(); break;
            case 7: jobs.GetMission7(); break;
            case 8: jobs.GetMission8(); break;
            case 9: jobs.GetMission9(); break;
            case 10: jobs.GetMission10(); break;
        }
    }
}
