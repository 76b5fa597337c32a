using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using VehicleKit;

namespace EnterExitKit;

/// The player on foot: a capsule that walks with W/A/S/D or the arrow keys (Left Shift runs) and
/// with the on-screen stick, relative to the camera's heading. It stands on whatever solid
/// collider is below it, steps up kerbs, falls when there is nothing, and slides along walls and
/// vehicles instead of passing through them. Its position is at its feet.
///
/// A kinematic rigid body and a capsule collider are added when missing, so vehicles bump into
/// the character and ray casts can leave it out.
public class WalkingCharacter : Component
{
    public float WalkSpeed = 2.4f;
    public float RunSpeed = 5.5f;
    /// Degrees per second the character turns toward where it walks.
    public float TurnSpeed = 720f;
    public float Gravity = 20f;
    public float StepHeight = 0.35f;
    public float Radius = 0.32f;
    public float Height = 1.8f;
    public int CollisionMask = Physics.AllLayers;
    public WalkJoystick? Joystick;
    /// Moves relative to this transform's heading; the registry's camera when not set.
    public Transform? ViewFrom;
    public bool CanMove = true;

    // ---- state ----
    public Rigidbody? Body;
    /// x right, y forward, each -1..1, as read this frame.
    public Vector2 MoveInput;
    public Vector3 Velocity;
    public bool IsGrounded;

    /// After the character has moved for the frame.
    protected virtual void OnMoved() { }

    protected override void Awake()
    {
        Body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        Body.IsKinematic = true;
        Body.UseGravity = false;
        if (GetComponent<CapsuleCollider>() is null)
        {
            var capsule = GameObject.AddComponent<CapsuleCollider>();
            capsule.Radius = Radius;
            capsule.Height = Height;
            capsule.Center = new Vector3(0f, Height * 0.5f, 0f);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || Scene is null) return;
        MoveInput = CanMove ? ReadInput() : Vector2.Zero;
        Move(MoveInput, dt);
        OnMoved();
    }

    Vector2 ReadInput()
    {
        var input = Input;
        var v = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        if (Joystick is { IsActiveAndEnabled: true } stick) v += stick.Value;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        return v;
    }

    /// Walks for dt seconds with a stick value (x right, y forward). Public so that scripted
    /// movement and tests can drive the character without input.
    public void Move(Vector2 stick, float dt)
    {
        var world = PhysicsWorld.Of(Scene!);
        var forward = HeadingForward();
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var wish = right * stick.X + forward * stick.Y;
        bool run = Input.IsKeyDown(Key.LeftShift);
        float speed = (run ? RunSpeed : WalkSpeed) * MathF.Min(1f, stick.Length());
        var horizontal = wish.LengthSquared() > 1e-6f ? Vector3.Normalize(wish) * speed : Vector3.Zero;

        var position = Transform.Position;
        var step = horizontal * dt;
        if (step.LengthSquared() > 0f)
        {
            // Two feelers, at knee and chest height, stop the capsule at walls and slide it along them.
            foreach (float h in stackalloc float[] { StepHeight + 0.05f, Height * 0.7f })
            {
                float length = step.Length();
                if (length < 1e-6f) break;
                var dir = step / length;
                if (world.Raycast(position + Vector3.UnitY * h, dir, Radius + length, CollisionMask, out var hit, Body))
                {
                    var n = hit.Normal;
                    n.Y = 0f;
                    if (n.LengthSquared() < 1e-6f) continue;
                    n = Vector3.Normalize(n);
                    float allowed = MathF.Max(0f, hit.Distance - Radius);
                    var into = Vector3.Dot(step, -n);
                    if (into > 0f) step += n * MathF.Max(0f, into - allowed);
                }
            }
            position += step;
            var facing = Flat(horizontal);
            TurnToward(facing, dt);
        }

        Velocity = new Vector3(horizontal.X, Velocity.Y, horizontal.Z);
        float probe = StepHeight + 0.1f;
        float fall = MathF.Max(0f, -Velocity.Y * dt);
        if (world.Raycast(position + Vector3.UnitY * probe, -Vector3.UnitY, probe + fall + 0.05f, CollisionMask, out var ground, Body) && Velocity.Y <= 0f)
        {
            position.Y = ground.Point.Y;
            Velocity.Y = 0f;
            IsGrounded = true;
        }
        else
        {
            Velocity.Y -= Gravity * dt;
            position.Y += Velocity.Y * dt;
            IsGrounded = false;
        }
        Transform.Position = position;
    }

    /// Puts the character somewhere at once, standing still.
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Velocity = Vector3.Zero;
        if (Body is not null) Body.Teleport(position, rotation);
        else Transform.SetPositionAndRotation(position, rotation);
    }

    void TurnToward(Vector3 facing, float dt)
    {
        float current = MathF.Atan2(Transform.Forward.X, Transform.Forward.Z) * EulerMath.Rad2Deg;
        float wanted = MathF.Atan2(facing.X, facing.Z) * EulerMath.Rad2Deg;
        float delta = VehicleCamera.WrapSigned(wanted - current);
        float turn = Math.Clamp(delta, -TurnSpeed * dt, TurnSpeed * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (current + turn) * EulerMath.Deg2Rad);
    }

    Vector3 HeadingForward()
    {
        var view = ViewFrom ?? (Scene is null ? null : VehicleSceneRegistry.Of(Scene).ActivePlayerCamera?.Transform);
        return Flat(view?.Forward ?? Transform.Forward);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
