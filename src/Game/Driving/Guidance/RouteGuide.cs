using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Situations;
using Game.Ui;
using Game.Vehicles;
using Game.World;
using VehicleKit;

namespace Game.Driving.Guidance;

/// Route guidance: plans a route on the road network to the place the player picks (a point on the
/// map, a place of the map's legend, a city) or, by itself, to the running job's next step; tells
/// the next turn and what is left; plans again when the car leaves the route; says so and clears the
/// route on arrival; and, switched on, drives the car there itself (the drive-along assist) until the
/// player steers, brakes or accelerates. Its field and operation names are the ones the console
/// reaches.
public sealed class RouteGuide : Component
{
    /// Off the route by more than this (metres) for <see cref="LeaveSeconds"/>: a new route.
    public const float LeaveDistance = 18f, LeaveSeconds = 0.6f;
    /// Further than this from every lane the car is off the road: no instructions, no assist.
    public const float OffRoad = 45f;
    /// A bay beside the road the route drives on into, up to this far from its lane.
    public const float Approach = 45f;
    /// Within this of the route's end (metres) the car has arrived; the assist stops closer.
    public const float ArriveDistance = 12f;
    /// The game's kilometre, as the odometer and the job board count it (world metres).
    public const float MetresPerShownKm = 300f;

    /// What the route leads to ("BRASOV", "Ana Popescu"); empty without a route.
    public string Target = "";
    /// Metres along the route still to drive.
    public float Remaining;
    /// The next instruction ("in 300 m turn left onto DN1"); empty while there is none to give.
    public string Instruction = "";
    /// The drive-along assist drives the car.
    public bool AutoDrive;
    /// The running job's objective line ("Pick up Ana Popescu — 0.8 km"); empty without a job.
    public string ObjectiveLine = "";

    public Text? InstructionText, SummaryText, ObjectiveText;
    public GameObject? Panel, AutoButton;
    public Hud? Hud;

    DriveAlong? driver;
    VehicleController? driven;
    RouteGoal? objective, arrivedAt, routedTo;
    Vector2 targetPoint;
    bool targetExact;
    float approach;
    int index;
    float offFor, sinceRoute = float.MaxValue, sinceObjectiveLook = float.MaxValue;
    bool finishing;

    public PlayerRoute Shared => PlayerRoute.Of(Scene!);
    public Route? Route => Shared.Route;
    public DriveAlong? Driver => driver;

    // ---- operations ----

    public void AutoDriveOn()
    {
        finishing = false;
        if (Route is null && !RouteToObjective())
        {
            Say(KeyCaption.Resolve(Runtime, "Pick a place on the map ({map}) first"));
            return;
        }
        var car = Car();
        if (car is null) return;
        AutoDrive = true;
        StartDriver(car);
        Say("Steer or brake to take over");
    }

    public void AutoDriveOff()
    {
        if (!AutoDrive) return;
        AutoDrive = false;
        StopDriver();
    }

    public void ToggleAutoDrive()
    {
        if (AutoDrive) AutoDriveOff();
        else AutoDriveOn();
    }

    public void ClearRoute()
    {
        AutoDriveOff();
        SetRoute(null, "", null);
        // The job's objective is not followed again by itself until it changes.
        arrivedAt = objective;
    }

    public void GuideToHospital()
    {
        var goals = Scene!.FindAll<RouteGoal>().Where(g => g.Kind == MapMarkerKind.Hospital).ToList();
        // With a patient aboard, the drop-off; else the job point.
        var goal = goals.FirstOrDefault(g => g.Objective.Length > 0) ?? goals.FirstOrDefault();
        if (goal is null) { Say("No hospital on this map"); return; }
        RouteTo(Flat(goal.Transform.Position), goal.Place, goal, exact: false);
    }

    public void GuideToNearestCharging() => GuideToNearest(MapMarkerKind.ChargingStation);

    public void GuideToNearestWash() => GuideToNearest(MapMarkerKind.CarWash);

    public void GuideToWorkshop() => GuideToNearest(MapMarkerKind.Workshop);

    /// To a city's spawn point, by the city's index 1..9.
    public void GuideToCity(int city)
    {
        if (city < 1 || city > WorldLayout.Cities.Length) { Say($"No city number {city}"); return; }
        var area = WorldLayout.City(city);
        var (at, _) = WorldLayout.SpawnFor(area.Center, WorldLayout.RoadAwayFrom(area.Center));
        RouteTo(new Vector2(at.X, at.Z), area.Name, null, exact: true);
    }

    /// To a place of the map (x east, z north): snapped to the nearest road, refused outside the land.
    public void GuideToPoint(Vector2 at)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || at.X < WorldBuilder.BoundaryMin.X || at.X > WorldBuilder.BoundaryMax.X
            || at.Y < WorldBuilder.BoundaryMin.Y || at.Y > WorldBuilder.BoundaryMax.Y)
        {
            Say("That place is outside the map");
            return;
        }
        var place = RoadGraph.World.NearestLane(at);
        if (place is not { } snapped) { Say("No road leads there"); return; }
        // The road's name, and the city's where the place lies in one.
        var way = snapped.Lane.Way;
        var city = WorldLayout.Cities.FirstOrDefault(c => MathF.Abs(snapped.Point.X - c.Center.X) < c.Size / 2 + 20f && MathF.Abs(snapped.Point.Y - c.Center.Y) < c.Size / 2 + 20f);
        string name = city is not null ? $"{way.Shown}, {city.Name}" : way.Shown;
        RouteTo(snapped.Point, name, null, exact: false, eitherSide: true);
    }

    // ---- planning ----

    void GuideToNearest(MapMarkerKind kind)
    {
        var car = Car();
        if (car is null) return;
        Route? best = null;
        MapMarker? bestMarker = null;
        var (from, heading) = Pose(car);
        foreach (var marker in Scene!.FindAll<MapMarker>())
        {
            if (marker.Kind != kind) continue;
            var route = RoadRouter.Find(RoadGraph.World, from, heading, Flat(marker.Transform.Position), marker.Label, Approach);
            if (route is not null && (best is null || route.Seconds < best.Seconds)) (best, bestMarker) = (route, marker);
        }
        if (bestMarker is null) { Say("No " + MinimapWords(kind) + " can be reached"); return; }
        RouteTo(Flat(bestMarker.Transform.Position), MinimapWords(kind) + " " + bestMarker.Label, null, exact: false);
    }

    static string MinimapWords(MapMarkerKind kind) => kind switch
    {
        MapMarkerKind.ChargingStation => "charging station",
        MapMarkerKind.CarWash => "car wash",
        MapMarkerKind.Workshop => "workshop",
        _ => kind.ToString().ToLowerInvariant(),
    };

    void RouteTo(Vector2 at, string name, RouteGoal? goal, bool exact, bool eitherSide = false)
    {
        targetPoint = at;
        targetExact = eitherSide;
        approach = exact ? 0f : Approach;
        routedTo = goal;
        if (!Plan(name)) Say("No route to " + name);
    }

    /// A route from where the car is to the target; false (and the old route kept) when none is found.
    bool Plan(string name)
    {
        var car = Car();
        if (car is null) return false;
        var (from, heading) = Pose(car);
        var route = RoadRouter.Find(RoadGraph.World, from, heading, targetPoint, name, approach, eitherSide: targetExact);
        sinceRoute = 0f;
        if (route is null) return false;
        SetRoute(route, name, routedTo);
        if (AutoDrive) StartDriver(car);
        return true;
    }

    void SetRoute(Route? route, string name, RouteGoal? goal)
    {
        Shared.Set(route, name);
        Target = route is null ? "" : name;
        Remaining = route?.Length ?? 0f;
        Instruction = "";
        routedTo = route is null ? null : goal;
        index = 0;
        offFor = 0f;
        if (route is null) StopDriver();
    }

    bool RouteToObjective()
    {
        if (FindObjective() is not { } goal) return false;
        objective = goal;
        arrivedAt = null;
        RouteTo(Flat(goal.Transform.Position), goal.Place, goal, exact: goal.Kind == MapMarkerKind.Patient);
        return Route is not null;
    }

    RouteGoal? FindObjective()
    {
        foreach (var goal in RouteGoal.ShownIn(Scene!))
            if (goal.Objective.Length > 0 && !goal.GameObject.IsDestroyed) return goal;
        return null;
    }

    // ---- every frame ----

    protected override void Update()
    {
        var car = Car();
        var situation = PlayerSituation.Of(Scene!);
        float dt = Time.DeltaTime;
        sinceRoute += Time.UnscaledDeltaTime;

        if (KeyMap.Pressed(Runtime, KeyMap.AutoDrive)) ToggleAutoDrive();
        if (KeyMap.Pressed(Runtime, KeyMap.ClearRoute)) ClearRoute();
        while (Shared.TryTakeRequest(out var request)) Answer(request);
        FollowObjective(car);

        var route = Route;
        bool guided = car is not null && route is not null && CanGuide(car, situation);
        if (route is not null && car is not null)
        {
            var (here, _) = Pose(car);
            var (i, along, off) = route.Locate(here, index, lookAhead: 120f);
            // A car that jumped (put back on the road, a new drive) is looked for along the whole route.
            if (off > LeaveDistance && index > 0) (i, along, off) = route.Locate(here);
            index = i;
            Shared.Advance(along);
            Remaining = route.Length - along;
            // Driving itself, the assist says when it has stopped at the target; the player is there
            // once close to it.
            if (guided && (AutoDrive ? driver is { Arrived: true } : Remaining < ArriveDistance)) { Arrive(); route = null; }
            else if (guided)
            {
                offFor = off > LeaveDistance ? offFor + Time.UnscaledDeltaTime : 0f;
                if (offFor > LeaveSeconds && sinceRoute > 1f) { Plan(Target); route = Route; }
            }
        }
        Instruction = guided && route is not null ? Next(route, route.Length - Remaining) : "";
        Drive(car, guided, dt);
        Show(route, situation);
    }

    void Answer(RouteRequest request)
    {
        if (request.Clear) ClearRoute();
        else if (request.City != 0) GuideToCity(request.City);
        else if (request.Point is { } point) GuideToPoint(point);
        else if (request.Kind == MapMarkerKind.Hospital) GuideToHospital();
        else if (request.Kind is { } kind) GuideToNearest(kind);
    }

    /// A new step of the running job becomes the route by itself; a job that ended takes its route with it.
    void FollowObjective(VehicleController? car)
    {
        sinceObjectiveLook += Time.UnscaledDeltaTime;
        if (sinceObjectiveLook < 0.25f) return;
        sinceObjectiveLook = 0f;
        var now = FindObjective();
        if (now != objective)
        {
            bool wasTheRoute = routedTo is not null && routedTo == objective;
            objective = now;
            arrivedAt = null;
            if (wasTheRoute && Route is not null)
            {
                // Reached: the drop-off took the patient, or the pick-up took them aboard. Driving
                // itself, the car still comes to a stop in the bay before the player has it back.
                bool autoDrove = AutoDrive;
                finishing = autoDrove && driver is { Arrived: false };
                Shared.Set(null, "");
                (Target, Remaining, Instruction, routedTo) = ("", 0f, "", null);
                AutoDrive = false;
                if (!finishing) StopDriver();
                if (now is null) return;
                finishing = false;
                StopDriver();
                if (car is not null) RouteTo(Flat(now.Transform.Position), now.Place, now, exact: now.Kind == MapMarkerKind.Patient);
                AutoDrive = autoDrove && Route is not null;
                if (AutoDrive && car is not null) StartDriver(car);
                return;
            }
            if (now is not null && car is not null && (Route is null || routedTo is not null))
                RouteTo(Flat(now.Transform.Position), now.Place, now, exact: now.Kind == MapMarkerKind.Patient);
        }
        else if (now is not null && Route is null && now != arrivedAt && car is not null && sinceRoute > 1f)
            RouteTo(Flat(now.Transform.Position), now.Place, now, exact: now.Kind == MapMarkerKind.Patient);
        ObjectiveLine = now is null ? "" : now.Objective + " — " + ShownKm(Route is not null && routedTo == now ? Remaining : DistanceTo(car, now));
    }

    static float DistanceTo(VehicleController? car, RouteGoal goal) =>
        car is null ? 0f : Vector2.Distance(Flat(car.Transform.Position), Flat(goal.Transform.Position));

    void Arrive()
    {
        string name = Target;
        arrivedAt = routedTo;
        AutoDrive = false;
        SetRoute(null, "", null);
        Say("Arrived: " + name);
    }

    /// Guidance needs the player at the wheel of a car on its wheels near a road, in a running game.
    static bool CanGuide(VehicleController car, PlayerSituation situation) =>
        situation.Current == Situation.Driving && !car.Time.IsPaused && car.Transform.Up.Y > 0.5f && car.CanControl
        && RoadGraph.World.NearestLane(Flat(car.Transform.Position), within: OffRoad) is not null;

    void Drive(VehicleController? car, bool guided, float dt)
    {
        if (finishing)
        {
            // The last metres into the bay, then the car is the player's again.
            if (car is null || driver is null || driven != car || !guided || PlayerDrives(car) || driver.Arrived || car.Speed < 2f)
            {
                finishing = false;
                StopDriver();
            }
            else driver.Step(dt);
            return;
        }
        if (!AutoDrive) return;
        if (car is null || driver is null || driven != car) { if (car is not null && Route is not null) StartDriver(car); else { AutoDriveOff(); return; } }
        if (!guided)
        {
            // Nothing for the assist to do here (on foot, paused, off the road): the car is let go.
            if (car.ExternalControl) driver!.Release();
            if (PlayerSituation.Of(Scene!).Current == Situation.Driving && car.Transform.Up.Y <= 0.5f) AutoDriveOff();
            return;
        }
        if (PlayerDrives(car))
        {
            AutoDriveOff();
            Say("You have the wheel");
            return;
        }
        driver!.Step(dt);
    }

    /// Any steering, braking or throttle from the player's keys, pad or on-screen controls.
    bool PlayerDrives(VehicleController car)
    {
        var input = Input;
        foreach (var keys in new[] { VehicleKeys.Throttle, VehicleKeys.Brake, VehicleKeys.SteerLeft, VehicleKeys.SteerRight })
            foreach (var key in keys)
                if (input.IsKeyDown(key)) return true;
        if (input.IsKeyDown(VehicleKeys.Handbrake)) return true;
        if (input.GamepadConnected && (MathF.Abs(input.GetGamepadAxis(GamepadAxis.LeftX)) > 0.2f
            || input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.15f || input.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.15f)) return true;
        if (Hud?.Controls is { } touch && (touch.Throttle > 0.05f || touch.Brake > 0.05f || touch.Handbrake > 0.05f
            || MathF.Abs(touch.DigitalSteer) > 0.05f || MathF.Abs(touch.AnalogSteer) > 0.05f)) return true;
        return false;
    }

    void StartDriver(VehicleController car)
    {
        if (Route is null) return;
        if (driven != car)
        {
            StopDriver();
            driver = new DriveAlong(car);
            driven = car;
        }
        driver!.ArriveRadius = 2f;
        driver.Follow(Route);
    }

    void StopDriver() => driver?.Release();

    // ---- words ----

    /// The next instruction from a point <paramref name="along"/> metres along the route.
    static string Next(Route route, float along)
    {
        foreach (var turn in route.Turns)
        {
            if (turn.Along < along - 2f) continue;
            float d = turn.Along - along;
            return d > 50f ? $"in {ShownDistance(d)} {turn.Words}" : turn.Words;
        }
        return "";
    }

    /// A distance as the game shows it: metres of its own (its kilometre is 300 world metres) in
    /// round numbers, kilometres from one.
    public static string ShownDistance(float metres)
    {
        float shown = metres / MetresPerShownKm * 1000f;
        if (shown >= 1000f) return ShownKm(metres);
        float step = shown >= 300f ? 100f : shown >= 100f ? 50f : 10f;
        return (MathF.Round(shown / step) * step).ToString("F0", CultureInfo.InvariantCulture) + " m";
    }

    public static string ShownKm(float metres) =>
        (MathF.Max(0f, metres) / MetresPerShownKm).ToString("F1", CultureInfo.InvariantCulture) + " km";

    public static string ShownTime(float seconds)
    {
        if (seconds < 60f) return "under 1 min";
        int minutes = (int)MathF.Round(seconds / 60f);
        return minutes < 60 ? $"{minutes} min" : $"{minutes / 60} h {minutes % 60:D2} min";
    }

    /// The panel at the top: the instruction and what is left of the route, and a running job's
    /// objective on a row of its own under them; with a job and no route, the objective on top.
    void Show(Route? route, PlayerSituation situation)
    {
        if (Panel is null || InstructionText is null || SummaryText is null || ObjectiveText is null) return;
        bool routed = route is not null, job = ObjectiveLine.Length > 0;
        SituationPiece.Show(Panel, routed || job);
        if (routed)
        {
            Put(InstructionText, Instruction.Length > 0 ? Instruction
                : situation.Current == Situation.Driving ? KeyCaption.Resolve(Runtime, "Back to a road for directions ({backtoroad})") : "", Color.White, 22f);
            Put(SummaryText, $"{ShownKm(Remaining)} · {ShownTime(route!.SecondsLeft(route.Length - Remaining))} · {Target}", SummaryWhite, 17f);
        }
        else
        {
            Put(InstructionText, ObjectiveLine, UiFactory.AccentColor, 22f);
            Put(SummaryText, !job ? "" : arrivedAt is not null && arrivedAt == objective ? "You are there" : KeyCaption.Resolve(Runtime, "AUTO DRIVE ({autodrive}) takes you there"), SummaryWhite, 17f);
        }
        bool third = routed && job;
        Put(ObjectiveText, third ? ObjectiveLine : "", UiFactory.AccentColor, 19f);
        if (ObjectiveText.GameObject.ActiveSelf != third) ObjectiveText.GameObject.SetActive(third);
        var rect = Panel.Get<RectTransform>();
        float height = third ? RouteGuidance.TallHeight : RouteGuidance.PanelSize.Y;
        if (rect.Size.Y != height) rect.Size = new Vector2(RouteGuidance.PanelSize.X, height);
        autoCaption ??= AutoButton?.GetComponentInChildren<KeyCaption>(includeHidden: true);
        if (autoCaption is not null) autoCaption.Wording = AutoDrive ? AutoOnWords : AutoOffWords;
    }

    public const string AutoOnWords = "AUTO DRIVE ON  ({autodrive})", AutoOffWords = "AUTO DRIVE  ({autodrive})";
    KeyCaption? autoCaption;

    /// A line of the panel in its colour, its type made smaller for long words so they keep to one line.
    static void Put(Text text, string value, Color color, float size)
    {
        text.Value = value;
        text.Color = color;
        float width = text.GameObject.GetComponent<RectTransform>()?.Size.X ?? 300f;
        text.FontSize = value.Length == 0 ? size : Math.Clamp(width / (value.Length * 0.56f), 12f, size);
    }

    static readonly Color SummaryWhite = Color.FromBytes(190, 214, 240);

    void Say(string words) => Hud?.Toast(words, Color.FromBytes(150, 210, 255));

    VehicleController? Car() => Scene is null ? null : PlayerCar.Of(Scene);

    static (Vector2 At, Vector2 Heading) Pose(VehicleController car)
    {
        var p = car.Transform.Position;
        var f = car.Transform.Forward;
        return (new Vector2(p.X, p.Z), new Vector2(f.X, f.Z));
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    protected override void OnDestroy() => driver?.Release();
}
