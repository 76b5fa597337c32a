using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Content;
using Game.Settings;
using Game.Situations;
using Game.World;
using VehicleKit;

namespace Game.Driving.Traffic;

/// The road's life: traffic cars driven by the game along the lanes, the parked cars, the cities'
/// people. A fixed number of cars and people (by the density setting) live around the player's car:
/// they come into being out of the player's sight and go far behind. Everything runs on game time,
/// so a pause, the full map or photo mode stops it. The console reads its fields.
public sealed partial class Traffic : Component
{
    /// Cars and people alive at each density (OFF, LOW, MEDIUM, HIGH).
    public static readonly int[] CarsAt = [0, 6, 12, 20], PeopleAt = [0, 8, 16, 26];
    /// Metres from the player's car within which people live, and past which they go.
    public const float PeopleNear = 45f, PeopleFar = 170f, PeopleGone = 210f;
    /// Seconds of game time between two looks at the stored density.
    public const float DensityLook = 1f;
    /// Metres from the camera within which people's limbs move as they walk.
    public const float AnimateWithin = 70f;
    /// Beyond AnimateWithin a person walks on every this many frames.
    public const int PeopleStepEvery = 3;
    int peopleFrame;
    public const int Seed = 20261225;

    // ---- what the console reads ----
    /// Traffic cars alive now.
    public int Cars;
    /// Parked cars in the world.
    public int Parked;
    /// People walking now.
    public int People;
    /// The density in effect: 0 off, 1 low, 2 medium, 3 high.
    public int Density = TrafficDensitySetting.Medium;
    /// Traffic cars more than 3 m from any lane now.
    public int OffRoad;
    /// While set, the density follows the stored setting; a test may hold it instead.
    public bool FollowSetting = true;

    /// Places no car may be left standing on and no parked car stands on: bays, washes, rings.
    public readonly List<Vector2> KeepClear = new();

    readonly List<Pedestrian> people = new();
    readonly List<Mover> movers = new();
    Mover[] moverBuffer = new Mover[32];
    Random rng = new(Seed);
    float sinceDensity = float.MaxValue;
    float alive, sincePersonTry = float.MaxValue;
    bool photoHeld;
    GameObject? cameraObject;
    Transform? eye;

    public IReadOnlyList<Pedestrian> Walkers => people;

    protected override void Update()
    {
        sinceDensity += Time.UnscaledDeltaTime;
        if (sinceDensity >= DensityLook)
        {
            sinceDensity = 0f;
            if (FollowSetting) Density = TrafficDensitySetting.Read(Prefs);
        }
        bool photo = PlayerSituation.Of(Scene!).InPhoto;
        float dt = photo ? 0f : Time.DeltaTime;
        if (photo != photoHeld) { photoHeld = photo; foreach (var p in people) Freeze(p, photo); }
        if (dt <= 0f) return;
        alive += dt;

        var car = Game.Vehicles.PlayerCar.Of(Scene);
        var focus = car is { GameObject.IsDestroyed: false } ? car.Transform.Position : EyePosition();
        GatherMovers(car);
        StepCars(dt, car);
        StepPeople(dt, new Vector2(focus.X, focus.Z));
        People = people.Count;
    }

    // ---- sight ----

    /// Where the player looks from: the scene's player camera (its own camera, or the rig).
    Vector3 EyePosition()
    {
        var rig = VehicleSceneRegistry.Of(Scene!).ActivePlayerCamera;
        if (rig != cameraObject)
        {
            cameraObject = rig;
            eye = rig?.GetComponentInChildren<Camera>()?.Transform ?? rig?.Transform;
        }
        return eye?.Position ?? Vector3.Zero;
    }

    /// Whether the player could see something standing at a map point: in front of the camera and
    /// near enough. In the drive's first second nothing is seen (the opening cover is up).
    public bool InSight(Vector2 at, float within = 260f, bool coverHides = true)
    {
        if (coverHides && alive < 1f) return false;
        var from = EyePosition();
        var to = new Vector3(at.X, from.Y, at.Y) - from;
        float d = to.Length();
        if (d < 25f) return true;
        if (d > within || eye is null) return false;
        var forward = eye.Forward with { Y = 0 };
        if (forward.LengthSquared() < 1e-6f) return true;
        return Vector3.Dot(Vector3.Normalize(forward), to / d) > 0.35f;
    }

    // ---- the cars people keep away from ----

    void GatherMovers(VehicleController? player)
    {
        movers.Clear();
        if (player is { GameObject.IsDestroyed: false, Body: { } body })
        {
            var info = player.GetComponent<VehicleModelInfo>();
            movers.Add(MoverOf(player.Transform, body.IsKinematic ? Vector3.Zero : body.Velocity, (info?.Length ?? 4.5f) / 2, (info?.Width ?? 1.8f) / 2));
        }
        AddTrafficMovers(movers);
    }

    public static Mover MoverOf(Transform t, Vector3 velocity, float halfLength, float halfWidth)
    {
        var f = t.Forward;
        var forward = new Vector2(f.X, f.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector2.Normalize(forward) : Vector2.UnitY;
        return new Mover(new Vector2(t.Position.X, t.Position.Z), new Vector2(velocity.X, velocity.Z), forward, halfLength, halfWidth);
    }

    partial void AddTrafficMovers(List<Mover> into);

    // ---- people ----

    void StepPeople(float dt, Vector2 focus)
    {
        var eye3 = EyePosition();
        var eye2 = new Vector2(eye3.X, eye3.Z);
        if (moverBuffer.Length < movers.Count) moverBuffer = new Mover[movers.Count * 2];
        movers.CopyTo(moverBuffer);
        var near = new ReadOnlySpan<Mover>(moverBuffer, 0, movers.Count);
        peopleFrame++;
        for (int i = people.Count - 1; i >= 0; i--)
        {
            var p = people[i];
            var at = p.MapPosition;
            if (Vector2.Distance(at, focus) > PeopleGone && !InSight(at)) { Scene!.Destroy(p.GameObject); people.RemoveAt(i); continue; }
            // Only people near the camera swing their limbs; farther off they glide (too small to tell),
            // and walk on in steps of a few frames.
            bool close = Vector2.DistanceSquared(at, eye2) < AnimateWithin * AnimateWithin;
            p.Pending += dt;
            if (!close && (peopleFrame + i) % PeopleStepEvery != 0) continue;
            p.Step(p.Pending, near);
            p.Pending = 0f;
            bool animate = !photoHeld && close;
            if (p.Joints.Body is { } body && body.Enabled != animate) Freeze(p, !animate);
            p.ShowDetail(close);
        }
        int wanted = PeopleAt[Math.Clamp(Density, 0, 3)];
        sincePersonTry += dt;
        if (people.Count < wanted && sincePersonTry > 0.2f)
        {
            sincePersonTry = 0f;
            for (int tries = 0; people.Count < wanted && tries < 6; tries++) TrySpawnPerson(focus);
        }
        while (people.Count > wanted)
        {
            Scene!.Destroy(people[^1].GameObject);
            people.RemoveAt(people.Count - 1);
        }
    }

    void TrySpawnPerson(Vector2 focus)
    {
        var blocks = Pavements.Blocks;
        // A block near the player's car, a point of its ring in range and out of sight.
        var block = blocks[rng.Next(blocks.Count)];
        if (Vector2.Distance(block.Center, focus) > PeopleFar + 40f)
        {
            BlockWalk? nearest = null;
            float best = float.MaxValue;
            foreach (var b in blocks)
            {
                float d = Vector2.Distance(b.Center, focus);
                if (d < best) (best, nearest) = (d, b);
            }
            if (nearest is null || best > PeopleFar + 40f) return;
            // One of the blocks round the nearest.
            var candidates = blocks.Where(b => b.City == nearest.Value.City && Vector2.Distance(b.Center, focus) < PeopleFar + 40f).ToList();
            block = candidates[rng.Next(candidates.Count)];
        }
        float round = (float)rng.NextDouble() * BlockWalk.Perimeter;
        var (point, _) = block.At(round);
        float distance = Vector2.Distance(point, focus);
        if (distance < PeopleNear || distance > PeopleFar || InSight(point)) return;
        people.Add(MakePerson(block, round));
    }

    Pedestrian MakePerson(BlockWalk block, float round)
    {
        var go = Scene!.Create("Person");
        var p = go.AddComponent<Pedestrian>();
        p.Seed(rng.Next());
        p.Block = block;
        p.Round = round;
        p.Way = rng.Next(2) == 0 ? 1 : -1;
        p.Speed = 1.1f + (float)rng.NextDouble() * 0.5f;
        p.Joints = PersonFigure.Build(go, PeopleLook.Pick(rng));
        p.Figure = go.Transform.Find("Figure")!.GameObject;
        p.Step(1e-3f, ReadOnlySpan<Mover>.Empty);
        return p;
    }

    static void Freeze(Pedestrian p, bool frozen)
    {
        foreach (var a in new[] { p.Joints.Body, p.Joints.LeftLeg, p.Joints.RightLeg, p.Joints.LeftArm, p.Joints.RightArm })
            if (a is not null) a.Enabled = !frozen;
    }
}
