/*
 * Checks patient transport, from taking a job on a board to being paid at the drop-off.
 * MissionTests composes the feature on flat ground through Missions, then drives it by sending
 * trigger enters and exits by hand and pressing buttons, and reads the result from active flags
 * and stored preferences. A job has a fixed order: take it, enter the patient's ring, press the
 * pick-up button, enter the drop-off. MissionWorldTests uses the real driving scene for what flat
 * ground cannot show: a restart in the middle of a job, and free room around the bays and rings.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Profile;
using Game.Rewards.Missions;
using Game.Ui;
using Game.World;
using TestSupport;

namespace Game.Tests;

public class MissionTests
{
    /// Patient transport on flat ground: the hospital at the origin, its bays in front of it, and the
    /// world's ten jobs moved near by (the same distances from the drop-off, so the same pay).
    static (TestHost Game, PatientTransport.Parts Parts) Missions(Action<Engine.Prefs.IPreferenceStore>? prefs = null)
    {
        // Filled inside the callback, which has to run before Start returns; the null-forgiving
        // return below relies on that.
        PatientTransport.Parts? parts = null;
        var game = RewardsHost.Start(scene =>
        {
            var hud = GameBuild.Hud(scene);
            // The (17, -2) here is the drop-off that Near measures from. Move one without the
            // other and the distances change, and the pay with them.
            var layout = new MissionLayout(new Vector2(0, -30), new Vector2(-17, -2), new Vector2(17, -2), MissionList.All.Select(Near).ToList(), Ground: 0f);
            parts = PatientTransport.Compose(scene, hud, layout);
        }, prefs);
        game.Frame();
        return (game, parts!);
    }

    /// A job of the world moved to the test's ground: as far from the test's drop-off, in the same direction.
    static MissionOffer Near(MissionOffer o)
    {
        // Adding one shift to each point keeps its offset from the drop-off: a zone 500 m east of
        // the world's bay lands at (517, -2), still 500 m away.
        var shift = new Vector2(17, -2) - MissionList.DropBayAt;
        // The with expression makes a changed copy, so the shared MissionList stays as it is for
        // other tests. Zone and Standing move together, which keeps the patient in place relative
        // to the ring.
        return o with { Zone = o.Zone + shift, Standing = o.Standing + shift };
    }

    static GameObject Board1(PatientTransport.Parts p) => p.JobPoint.MissionsPanel1!;
    static GameObject Board2(PatientTransport.Parts p) => p.JobPoint.MissionsPanel2!;
    static int Cash(TestHost game) => game.Prefs.GetInt(ProfileKeys.Cash);
    static void Enter(GameObject volume, Collider who) => Triggers.Enter(volume, who);
    /// <summary>
    /// Needs a job already taken: obj is null while none runs. Tests that go on after the pick-up
    /// keep the result in a local, since the pick-up hides the ring.
    /// </summary>
    static GameObject Zone(PatientTransport.Parts p) => p.Jobs.obj!.GetComponentInChildren<PickPatient>()!.GameObject;

    [Fact]
    public void The_job_point_opens_the_two_boards_in_turn_and_the_turn_flips_half_a_second_after_each_opening()
    {
        var (game, p) = Missions();
        var player = RewardsHost.Visitor(game, "Player");
        var point = p.JobPoint.GameObject;
        Enter(point, player);
        Assert.Equal((true, false), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));
        // Just short of the half second, so the stored turn must still be 0.
        game.Run(0.45);
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.MissPanel));
        // out and straight back in before the turn flips: the same board again
        Triggers.Exit(point, player);
        Assert.Equal((false, false), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));
        Enter(point, player);
        Assert.Equal((true, false), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));
        game.Run(0.6);
        // Two openings lie behind this, 0.45 s apart, yet the turn is 1: had each of them toggled
        // it, it would be back at 0.
        Assert.Equal(1, game.Prefs.GetInt(ProfileKeys.MissPanel));
        Triggers.Exit(point, player);
        Enter(point, player);
        Assert.Equal((false, true), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));
        game.Run(0.6);
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.MissPanel));
        // anything leaving the volume closes the boards, tagged or not
        Triggers.Exit(point, RewardsHost.Visitor(game, "Untagged"));
        Assert.Equal((false, false), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));
        Enter(point, player);
        Assert.Equal((true, false), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(7, 1)]      // a turn the game never writes: board 1, and the turns go on from there
    [InlineData(-1, 1)]
    public void The_turn_is_read_from_the_profile_so_it_carries_over_into_the_next_drive(int stored, int board)
    {
        // The turn is stored before the scene is composed, as a value left by an earlier drive
        // would be.
        var (game, p) = Missions(s => s.SetInt(ProfileKeys.MissPanel, stored));
        Enter(p.JobPoint.GameObject, RewardsHost.Visitor(game, "Player"));
        Assert.Equal((board == 1, board == 2), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));
        game.Run(0.6);
        // The next turn follows from the board shown, not from adding to the stored number: 7
        // opens board 1 and leaves 1, while 1 opens board 2 and leaves 0.
        Assert.Equal(board == 1 ? 1 : 0, game.Prefs.GetInt(ProfileKeys.MissPanel));
    }

    /// <summary>
    /// The lower-case "player" shows that the tag must match in case as well.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("player")]
    public void Only_the_players_car_opens_the_boards_and_shows_the_pick_up(string tag)
    {
        var (game, p) = Missions();
        var other = RewardsHost.Visitor(game, tag);
        Enter(p.JobPoint.GameObject, other);
        game.Run(0.6);
        Assert.Equal((false, false, 0), (Board1(p).ActiveSelf, Board2(p).ActiveSelf, game.Prefs.GetInt(ProfileKeys.MissPanel)));
        // The job is taken by a direct call, since this visitor cannot open a board to press its
        // button.
        p.Jobs.GetMission3();
        Enter(Zone(p), other);
        Assert.False(p.PickUp.PickPatientBut!.ActiveSelf);
    }

    /// A whole job, from the board to the drop-off, with what each one pays.
    [Theory]
    [InlineData(1, 200)]
    [InlineData(3, 200)]
    [InlineData(4, 260)]
    [InlineData(5, 260)]
    [InlineData(6, 300)]
    [InlineData(7, 300)]
    [InlineData(8, 360)]
    [InlineData(10, 360)]
    public void A_job_taken_on_the_board_picked_up_and_brought_in_pays_by_how_far_the_patient_was(int mission, int pays)
    {
        var (game, p) = Missions(s => s.SetInt(ProfileKeys.Cash, 40));
        var player = RewardsHost.Visitor(game, "Player");
        var jobs = p.Jobs;
        // Odd jobs hang on board 1 and even ones on board 2: 7 is on the first, 10 on the second.
        var board = mission % 2 == 1 ? 1 : 2;
        // Written after the scene has started, so this works only because the job point reads the
        // turn on entry and keeps no copy from its start.
        if (board == 2) game.Prefs.SetInt(ProfileKeys.MissPanel, 1);
        Enter(p.JobPoint.GameObject, player);
        var panel = board == 1 ? Board1(p) : Board2(p);
        Assert.True(panel.ActiveSelf);
        game.Runtime.Ui.Press(panel.FindDescendant($"TakeMission{mission}")!);
        Assert.Equal((false, false), (Board1(p).ActiveSelf, Board2(p).ActiveSelf));

        // taking: the patient's clone stands where the template does, the job point is gone
        Assert.Equal(mission, game.Prefs.GetInt(ProfileKeys.Mission));
        Assert.Equal($"Mission{mission}", jobs.obj!.Name);
        Assert.Null(jobs.obj.Parent);
        Assert.Equal(jobs.Template(mission)!.Transform.Position, jobs.obj.Transform.Position);
        Assert.False(jobs.HospitalPick!.ActiveSelf);
        // Patient and icon are fetched while they show; the same references are asked again once
        // the pick-up has hidden them.
        var patient = game.Scene.FindWithTag("Patient")!;
        var icon = game.Scene.FindWithTag("PatientIcon")!;
        Assert.Equal(MapMarkerKind.Patient, patient.Get<MapMarker>().Kind);

        // at the patient: the button comes and goes with the car in the ring
        var zone = Zone(p);
        Enter(zone, player);
        Assert.True(p.PickUp.PickPatientBut!.ActiveSelf);
        Triggers.Exit(zone, player);
        Assert.False(p.PickUp.PickPatientBut.ActiveSelf);
        Enter(zone, player);
        Assert.True(p.PickUp.PickPatientBut.ActiveSelf);
        game.Runtime.Ui.Press(p.PickUp.PickPatientBut);
        Assert.Equal((false, false, false), (patient.ActiveSelf, icon.ActiveSelf, zone.ActiveSelf));
        Assert.False(p.PickUp.PickPatientBut.ActiveSelf);
        Assert.True(jobs.DropPatient!.ActiveSelf);
        var text = p.PickUp.GoToHospitalText!;
        Assert.True(text.ActiveSelf);
        // Together with the next run this brackets the text's life: still there at 2.95 s, gone by
        // 3.05 s.
        game.Run(2.95);
        Assert.True(text.ActiveSelf);
        game.Run(0.1);
        Assert.False(text.ActiveSelf);
        Assert.Equal(40, Cash(game));                  // nothing paid on the way

        // the drop-off: something else driving in changes nothing; the player's car ends the job and is paid, once
        var clone = jobs.obj;
        Enter(jobs.DropPatient, RewardsHost.Visitor(game, "Untagged"));
        Assert.Equal((40, true), (Cash(game), jobs.PatientAboard));
        Enter(jobs.DropPatient, player);
        // Both entries come before the next frame, so paying once cannot depend on the clone being
        // gone; the first entry itself must end the job.
        Enter(jobs.DropPatient, player);               // a second collider of the same car
        game.Frame();
        Assert.True(clone.IsDestroyed);
        Assert.True(jobs.HospitalPick.ActiveSelf);
        Assert.False(jobs.DropPatient.ActiveSelf);
        // Finishing does not clear the stored number; it remains as the last job taken.
        Assert.Equal(mission, game.Prefs.GetInt(ProfileKeys.Mission));
        // For job 1 this is 40 + 200 = 240; a second payment would make it 440.
        Assert.Equal(40 + pays, Cash(game));
        Assert.Contains($"+{pays} lei  patient delivered", game.First<HudToasts>().Shown);
    }

    [Fact]
    public void A_job_taken_while_another_runs_changes_nothing()
    {
        var (game, p) = Missions();
        p.Jobs.GetMission2();
        var first = p.Jobs.obj!;
        p.Jobs.GetMission9();
        game.Frame();
        // The refused call must leave all three alone: the running clone, the stored number 2 and
        // the single patient in the scene.
        Assert.Same(first, p.Jobs.obj);
        Assert.Equal(2, game.Prefs.GetInt(ProfileKeys.Mission));
        Assert.Single(game.Scene.FindAllWithTag("Patient"));
        // once it is finished the next one can be taken
        p.Jobs.FinishMission1();
        // FinishMission1 has just ended job 2, so the digit in its name does not pick a job: it
        // ends whichever one is running.
        game.Frame();
        p.Jobs.GetMission9();
        Assert.Equal((9, "Mission9"), (game.Prefs.GetInt(ProfileKeys.Mission), p.Jobs.obj!.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void The_pick_up_button_with_no_valid_job_stored_only_shows_the_text(int stored)
    {
        var (game, p) = Missions();
        p.Jobs.GetMission1();
        Enter(Zone(p), RewardsHost.Visitor(game, "Player"));
        // Overwritten after job 1 was taken, so the job in memory and the stored number disagree.
        // The pick-up goes by the stored one, and 0, 11 and -3 all lie outside the jobs 1 to 10.
        game.Prefs.SetInt(ProfileKeys.Mission, stored);
        game.Runtime.Ui.Press(p.PickUp.PickPatientBut!);
        Assert.True(p.PickUp.GoToHospitalText!.ActiveSelf);
        Assert.True(p.PickUp.PickPatientBut!.ActiveSelf);
        // The patient still waits and the button stays up, so the pick-up was not half done.
        Assert.True(game.Scene.FindWithTag("Patient") is not null);
        Assert.False(p.Jobs.DropPatient!.ActiveSelf);
    }

    [Fact]
    public void The_drop_off_pays_nothing_without_a_patient_aboard_and_nothing_throws_with_no_job_at_all()
    {
        var (game, p) = Missions();
        var player = RewardsHost.Visitor(game, "Player");
        p.Jobs.FinishMission1();                       // nothing running: nothing happens but the job point showing
        p.PickUp.PickIt();
        p.Jobs.GetMission4();
        p.Jobs.DropPatient!.SetActive(true);           // the drop-off shown by hand, the patient still waiting
        // The player's car is the right visitor in the right place; only the missing patient holds
        // the pay back.
        Enter(p.Jobs.DropPatient, player);
        Assert.Equal(0, Cash(game));
        // Running gives the number of the current job, so 4 means the visit did not end it.
        Assert.Equal(4, p.Jobs.Running);
    }

    /// <summary>
    /// The rows sit on both sides of each step and show that a limit belongs to the higher pay:
    /// 499.9 m pays 200, 500 m pays 260.
    /// </summary>
    [Theory]
    [InlineData(0f, 200)]
    [InlineData(499.9f, 200)]
    [InlineData(500f, 260)]
    [InlineData(1499.9f, 260)]
    [InlineData(1500f, 300)]
    [InlineData(3499.9f, 300)]
    [InlineData(3500f, 360)]
    [InlineData(20000f, 360)]
    public void The_pay_grows_with_the_distance_the_patient_is_fetched_from(float metres, int pays)
    {
        Assert.Equal(pays, MissionRewards.Amount(MissionRewards.ForDistance(metres)));
        // and the wallet's operation adds what the board says
        var game = RewardsHost.Start(scene => GameBuild.Hud(scene));
        game.Frame();
        Wallet.Of(game.Scene).Apply(MissionRewards.ForDistance(metres), "patient delivered");
        // No cash was stored beforehand, so the balance equals the pay alone.
        Assert.Equal(pays, Cash(game));
    }

    [Fact]
    public void Leaving_the_scene_while_the_go_to_hospital_text_shows_throws_nothing()
    {
        var (game, p) = Missions();
        p.Jobs.GetMission6();
        Enter(Zone(p), RewardsHost.Visitor(game, "Player"));
        p.PickUp.PickIt();
        Enter(p.JobPoint.GameObject, RewardsHost.Visitor(game, "Player"));
        // 0.2 s is less than both the half second of the board's turn and the three seconds of the
        // text, so the scene is left before either delay could end. The four seconds after the
        // load run past both.
        game.Run(0.2);
        game.Load(1);
        game.Run(4);
        Assert.Equal(6, game.Prefs.GetInt(ProfileKeys.Mission));
    }
}

/// Patient transport in the real driving world.
public class MissionWorldTests
{
    [Fact]
    public void Reloading_the_driving_scene_mid_job_starts_idle_with_the_last_job_remembered()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 2), scene: GameSetup.Gameplay);
        var jobs = game.First<Pickjob>();
        jobs.GetMission7();
        var zone = jobs.obj!.GetComponentInChildren<PickPatient>()!.GameObject;
        // Here the real car's own collider enters the ring, not a stand-alone visitor as in the
        // flat-ground tests.
        Triggers.Enter(zone, game.Scene.FindWithTag("Player")!.Get<BoxCollider>());
        game.Press("PickPatientBut");
        Assert.True(jobs.PatientAboard);

        game.Runtime.RestartScene();
        game.Frames(2);
        // The restart builds new components, so the old reference must be replaced before anything
        // is asked of it.
        jobs = game.First<Pickjob>();
        // The running job lives only in the scene and falls back to 0, while the stored number
        // further down survives. An unfinished job is therefore remembered but not resumed.
        Assert.Equal(0, jobs.Running);
        Assert.Null(jobs.obj);
        Assert.Empty(game.Scene.FindAllWithTag("Patient"));
        Assert.True(jobs.HospitalPick!.ActiveInHierarchy);
        Assert.False(jobs.DropPatient!.ActiveSelf);
        Assert.False(game.Object("PickPatientBut").ActiveSelf);
        Assert.Equal(7, game.Prefs.GetInt(ProfileKeys.Mission));
        // and a new job can be taken
        jobs.GetMission2();
        Assert.Equal("Mission2", jobs.obj!.Name);
    }

    [Fact]
    public void The_hospital_and_every_pick_up_ring_can_be_driven_to_and_the_jobs_are_spread_over_the_world()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        var jobs = game.First<Pickjob>();
        var world = PhysicsWorld.Of(game.Scene);
        var found = new List<Collider>();
        var bays = new[] { jobs.HospitalPick!, jobs.DropPatient! };
        // The drop-off is hidden while no patient is aboard, so it is shown for the check and
        // hidden again afterwards.
        jobs.DropPatient!.SetActive(true);
        foreach (var bay in bays)
        {
            // The list is shared by all the checks; emptying it keeps one place's hits from
            // counting against the next.
            found.Clear();
            // The box's centre is raised 1.5 m, more than its 1.2 m height value, so it stays
            // clear of the ground surface and meets only what a car would hit.
            world.OverlapBox(bay.Transform.Position + new Vector3(0, 1.5f, 0), new Vector3(3.5f, 1.2f, 5.5f), found);
            // Triggers do not block a car and the ground is expected, so both are left out; what
            // remains is listed by path to name the obstacle.
            Assert.Empty(found.Where(c => !c.IsTrigger && c.GameObject.Name != "GroundCollider").Select(c => c.GameObject.Path));
        }
        jobs.DropPatient.SetActive(false);
        // what hides or comes and goes is never merged into the static world
        foreach (var part in bays.Concat(Enumerable.Range(1, Pickjob.Count).Select(n => jobs.Template(n)!)))
            Assert.All(part.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeHidden: true), r => Assert.False(r.Static, r.GameObject.Path));
        // A set, so several jobs in one city count once towards the spread.
        var cities = new HashSet<int>();
        // Jobs are numbered from 1, so the loop includes Count.
        for (int n = 1; n <= Pickjob.Count; n++)
        {
            var template = jobs.Template(n)!;
            // Templates are kept hidden, so the search has to include hidden objects to find the
            // ring.
            var zone = template.GetComponentInChildren<PickPatient>(includeHidden: true)!.Transform.Position;
            found.Clear();
            world.OverlapBox(zone + new Vector3(0, 1.5f, 0), new Vector3(PatientTransport.ZoneRadius, 1.2f, PatientTransport.ZoneRadius), found);
            var solid = found.Where(c => !c.IsTrigger && c.GameObject.Name != "GroundCollider").Select(c => c.GameObject.Path).ToList();
            // Assert.True is used for its message, which names the mission and whatever stands in
            // its ring.
            Assert.True(solid.Count == 0, $"mission {n}'s ring holds {string.Join(", ", solid)}");
            var patient = template.Transform.Find("Patient")!.Position;
            found.Clear();
            // A second, person-sized box checks that the patient does not stand inside something
            // solid.
            world.OverlapBox(patient + new Vector3(0, 1f, 0), new Vector3(0.4f, 0.8f, 0.4f), found);
            Assert.DoesNotContain(found, c => !c.IsTrigger && c.GameObject.Name != "GroundCollider");
            // A ring counts for a city when it lies within 0.6 of the city's Size from its centre:
            // for a Size of 1000, closer than 600. A ring outside them all adds nothing.
            foreach (var city in WorldLayout.Cities)
                if (Vector2.Distance(city.Center, new Vector2(zone.X, zone.Z)) < city.Size * 0.6f) cities.Add(city.Index);
        }
        Assert.Contains(MissionList.City, cities);
        // At least four different cities must be reached, so moving jobs closer together can fail
        // here even when each ring is free.
        Assert.True(cities.Count >= 4, $"jobs in cities {string.Join(", ", cities)}");
    }
}
