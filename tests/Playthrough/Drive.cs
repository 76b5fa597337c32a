using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Input;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Garage;
using Game.Profile;
using Game.World;
using TestSupport;

namespace Playthrough;

/// What a whole playthrough did: every change of the balance with its reason, and the balance and
/// choices the profile held when the game was started again.
public sealed record Outcome(IReadOnlyList<WalletChange> Changes, int BalanceAfterRestart, IReadOnlyList<PrefEntry> Stored,
    Color BodyColourAfterRestart, bool Horn2MarkedAfterRestart, string PlateShownAfterRestart);

/// A new player's first session, as played: in the garage a free-cash video, paint, a tint, a horn, a
/// plate and LED set 3; on the road the charger (a full battery: nothing to pay) and a wash in the start lot, an upgrade at the workshop,
/// the drive to Bucuresti through a coin and past a speed camera, a patient taken to hospital,
/// getting out and back in, a photo, and back to the garage; then the game started again on the same
/// profile. The car moves only by held keys. Each step says what it does on the log, so a failure
/// shows where it happened.
public static class Drive
{
    public const string Plate = "PT 01 ABC";

    public static Outcome Play(string profilePath, TextWriter log, TextWriter? journal = null)
    {
        var changes = new List<WalletChange>();
        using (var store = new SqlitePreferenceStore(profilePath, ProfileRanges.Check))
        {
            var journaled = journal is null ? null : new JournalStore(store, journal);
            IPreferenceStore prefs = journaled is null ? store : journaled;
            var game = Start(prefs);
            void Changed(WalletChange change)
            {
                changes.Add(change);
                journaled?.Line($"change\t{change.Reason}\t{change.Amount}");
            }
            void Listen(Scene scene) => Wallet.Of(scene).Changed += Changed;
            Listen(game.Scene);
            game.Runtime.SceneLoaded += Listen;
            Garage(game, log);
            Road(game, log);
        }
        log.WriteLine("step: the game starts again on the same profile");
        using var again = new SqlitePreferenceStore(profilePath, ProfileRanges.Check);
        var restarted = Start(journal is null ? again : new JournalStore(again, journal));
        var body = Game.Vehicles.VehicleCatalog.Materials(restarted.Runtime, 1).Body.Color;
        var changer = restarted.First<ColorChanger1>();
        changer.NextHorn2();
        bool marked = changer.Horn2Selected is { ActiveSelf: true };
        var plate = restarted.Scene.FindWithTag("LicensePlate")?.GetComponent<WorldText>()?.Value ?? "";
        return new Outcome(changes, again.GetInt(ProfileKeys.Cash), again.Entries(), body, marked, plate);
    }

    static TestHost Start(IPreferenceStore prefs)
    {
        var options = GameSetup.Options(new BuildSettings(), new RuntimeOptions { Prefs = prefs, Ads = new SimulatedAdvertisingService(), Capture = new PictureOfNothing() });
        // The session's held keys drive fixed paths laid out on empty roads: no traffic on them.
        var game = TestHost.Start(options, GameSetup.CarSelection, prepare: runtime => runtime.SceneLoaded += NoTraffic);
        game.Frame();
        return game;
    }

    static void NoTraffic(Engine.Scene scene)
    {
        if (scene.FindFirst<Game.Driving.Traffic.Traffic>() is { } road) (road.FollowSetting, road.Density) = (false, Game.Settings.TrafficDensitySetting.Off);
    }

    static void Step(TextWriter log, string what) => log.WriteLine("step: " + what);

    static KeyDriver? current;

    static void Expect(bool condition, string what)
    {
        if (condition) return;
        var where = current is { } d ? $" (the car stands at {d.Position}, heading {d.Car.Transform.EulerAngles.Y:F0}°, {d.Car.Speed:F0} km/h)" : "";
        throw new InvalidOperationException("the playthrough went wrong: " + what + where);
    }

    static void Garage(TestHost game, TextWriter log)
    {
        Step(log, "the free-cash video");
        game.Press("FreeCashbut");
        Expect(game.RunUntil(() => game.Prefs.GetInt(ProfileKeys.Cash) == 1000, 20), "the video paid 1000");
        game.Run(0.5);

        Step(log, "red paint, the medium tint, horn 2 and LED set 3");
        game.Press("TuningBut1");
        game.Run(0.3);
        game.Press("TuningPanel1/SetColorRed_Car");
        game.Press("TuningPanel1/SetWindows50");
        game.Press("TuningPanel1/HornPage1/NextHorn2");
        game.Runtime.Ui.Press(game.First<ColorChanger1>().BuyHorn2Button!);
        game.Press("TuningPanel1/SetCar1Led3");
        game.Run(0.3);

        Step(log, "the plate");
        game.Press("PlateInput");
        game.Runtime.Ui.TypeIntoFocused(Plate);
        game.Tap(Key.Enter);
        Expect(game.Prefs.GetString(ProfileKeys.LicensePl) == Plate, "the plate is stored");

        Step(log, "drive off in the hatchback");
        game.Press("Select1");
        game.Run(5.4);
        Expect(game.Scene.BuildIndex == GameSetup.Gameplay, "the road has loaded");
        game.Run(1.0);
    }

    static void Road(TestHost game, TextWriter log)
    {
        var driver = current = new KeyDriver(game);
        var start = driver.Position;

        Step(log, "back into the charging bay behind the start: the battery is full, nothing to pay for");
        var charger = Nearest<Game.Driving.Charging.FuelStation>(game, start);
        Expect(driver.ReverseUntil(p => p.Y > charger.Y - 1.2f, 20), $"the car backed up to the bay (it stands at {driver.Position})");
        Expect(game.Object("RefillPanel").ActiveInHierarchy, $"the charging panel opened (car at {driver.Position}, bay at {charger})");
        game.Run(0.3);
        Expect(game.Object("RefillPanel/BatteryFull").ActiveInHierarchy && !game.Object("RefillPanel/RefillCash").ActiveSelf, "the charging panel says the battery is full and offers no charge");

        Step(log, "forward into the car wash and wash");
        var wash = Nearest<Game.Driving.CarWash.CarWash>(game, start);
        Expect(driver.DriveTo(wash, 12f, 1.2f, stop: true, 20), "the car reached the wash");
        game.Run(0.5);
        Expect(game.Object("CarWashPanel").ActiveInHierarchy, "the wash panel opened");
        game.Press("CarWashPanel/WashIT");
        game.Run(6.5);

        Step(log, "round to the workshop and a turbo");
        var workshop = Nearest<Game.Driving.Tuning.Workshop>(game, start);
        // Straight out of the wash's arch, then a U-turn on the verge west of the road and north past the building.
        Expect(driver.Follow([new Vector2(-3.5f, -56f), new Vector2(-10f, -64f), new Vector2(-15f, -56f), new Vector2(-10f, -44f), new Vector2(-9f, -30f), new Vector2(-9f, -10f)], 15f, 30),
            "the car turned round and came back into the lot");
        Expect(driver.DriveTo(new Vector2(workshop.X + 14f, workshop.Y), 18f, 3f, stop: false, 30), "the car lined up with the workshop");
        Expect(driver.DriveTo(workshop, 10f, 1.5f, stop: true, 20), "the car reached the workshop's bay");
        game.Run(0.5);
        Expect(game.Object("WorkshopPanel").ActiveInHierarchy, "the workshop panel opened");
        game.Press("WorkshopPanel/FamilyTurbo/Turbo2");
        game.Run(0.3);

        Step(log, "to Bucuresti: through the coin in the lane and past the speed camera");
        // Back out of the workshop's bay, round through the north of the lot, and out past the charger and
        // the wash on their east side to join the lane south of the lot.
        Expect(driver.ReverseUntil(p => p.X > workshop.X + 10f, 15), "the car backed out of the workshop");
        Expect(driver.Follow([new Vector2(workshop.X + 4f, workshop.Y + 10f), new Vector2(-4f, 14f), new Vector2(5f, 4f), new Vector2(5f, -30f), new Vector2(2f, -60f), new Vector2(-3.5f, -80f)], 15f, 60),
            "the car left the lot");
        var road = WorldLayout.Roads.Single(r => r.Name == "Start-Bucuresti");
        var lane = Lane(WorldLayout.Path(road), 3.5f).Where(p => p.Y < -90f && p.Y > -2060f).ToList();
        // The last stretch slows for the city.
        Expect(driver.Follow(lane.Take(lane.Count - 4), 105f, 120), "the car drove the road");
        Expect(driver.Follow(lane.Skip(lane.Count - 4), 40f, 60), "the car came into Bucuresti");

        Step(log, "the hospital's job point, and a job");
        var jobs = game.First<Game.Rewards.Missions.ShowJobs>();
        var point = KeyDriver.Flat(jobs.Transform.Position);
        // Down the middle of the square, east of the city's car wash, into the bay heading south.
        Expect(driver.Follow([point + new Vector2(8f, 40f), point + new Vector2(1f, 16f)], 20f, 30), "the car came to the hospital");
        Expect(driver.DriveTo(point, 10f, 1.5f, stop: true, 20), "the car stopped on the job point");
        game.Run(0.3);
        Expect(game.Object("MissionsPanel1").ActiveInHierarchy, "the first board opened");
        game.Press("MissionsPanel1/TakeMission1");
        game.Run(0.3);

        Step(log, "to the patient at the east end");
        var offer = Game.Rewards.Missions.MissionList.All.Single(o => o.Number == 1);
        var centre = WorldLayout.City(1).Center;
        Expect(driver.DriveTo(point + new Vector2(0, 30f), 20f, 4f, stop: false, 30), "the car backed out of the bay");
        Expect(driver.Follow([centre + new Vector2(0, 10), centre + new Vector2(100, 10), centre + new Vector2(offer.Zone.X - centre.X, 10)], 40f, 60), "the car drove the streets");
        Expect(driver.DriveTo(offer.Zone, 10f, 1.5f, stop: true, 30), "the car stopped at the patient");
        game.Run(0.3);
        Expect(game.Object("PickPatientBut").ActiveInHierarchy, "the pick-up button showed");
        game.Press("PickPatientBut");
        game.Run(0.5);

        Step(log, "back to the hospital's drop-off");
        var drop = KeyDriver.Flat(game.Object("DropPatient").Transform.Position);
        Expect(driver.Follow([centre + new Vector2(offer.Zone.X - centre.X, 10), centre + new Vector2(0, 10), drop + new Vector2(0, 24f)], 40f, 60), "the car drove back");
        Expect(driver.DriveTo(drop, 10f, 1.5f, stop: true, 20), "the car stopped in the drop-off");
        game.Run(0.5);

        Step(log, "out of the car and back in");
        game.Tap(Key.E);
        game.Run(1.2);
        var manager = game.First<EnterExitKit.EnterExitManager>();
        Expect(!manager.InVehicle, "the player got out");
        // The car stands to the walker's right: walk to it, then E.
        game.Runtime.Input.SetKey(Key.D, true);
        game.Run(0.4);
        game.Runtime.Input.SetKey(Key.D, false);
        game.Tap(Key.E);
        game.Run(1.2);
        Expect(manager.InVehicle, "the player got back in");

        Step(log, "a photo");
        var shutter = game.First<Game.Presentation.PhotoMode.PhotoShutter>();
        var pictures = Path.Combine(Path.GetTempPath(), "drumuri-playthrough-" + Environment.ProcessId);
        shutter.Environment = name => name == "XDG_PICTURES_DIR" ? pictures : null;
        game.Tap(Key.P);
        game.Run(0.5);
        game.Tap(Key.F);
        game.Run(0.5);
        Expect(shutter.LastPath is not null, "the photo was saved");
        game.Tap(Key.P);
        game.Run(0.5);
        try { Directory.Delete(pictures, recursive: true); } catch (IOException) { }

        Step(log, "pause, and back to the garage");
        game.Tap(Key.Escape);
        game.Press("BackMainMenu");
        game.Run(0.5);
        Expect(game.Scene.BuildIndex == GameSetup.CarSelection, "the garage has loaded");
    }

    /// The right-hand lane of a road's centre line, a point every 20 m.
    static IEnumerable<Vector2> Lane(IReadOnlyList<Vector2> path, float offset)
    {
        var dense = MeshKit.Densify(path, 20);
        for (int i = 0; i < dense.Count; i++)
        {
            var d = Vector2.Normalize(dense[Math.Min(i + 1, dense.Count - 1)] - dense[Math.Max(i - 1, 0)]);
            yield return dense[i] + new Vector2(d.Y, -d.X) * offset;
        }
    }

    static Vector2 Nearest<T>(TestHost game, Vector2 from) where T : Component =>
        game.Scene.FindAll<T>().Select(c => KeyDriver.Flat(c.Transform.Position)).OrderBy(p => Vector2.Distance(p, from)).First();

    /// A headless run has no picture; photo mode still wants one to save: an empty PNG stands in.
    sealed class PictureOfNothing : IFrameCapture
    {
        public void CaptureWorld(string path, Action<bool, string?> done)
        {
            File.WriteAllBytes(path, []);
            done(true, null);
        }
    }
}
