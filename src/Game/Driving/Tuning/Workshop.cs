using Engine;
using Engine.UI;
using Game.Vehicles;

namespace Game.Driving.Tuning;

/// The workshop's bay: the player's car driving in opens the upgrade panel, driving out closes it.
public sealed class Workshop : Component
{
    public GameObject? WorkshopPanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") WorkshopPanel?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == "Player") WorkshopPanel?.SetActive(false);
    }
}

/// One upgrade family on the workshop panel: its three level buttons, and which of them the car
/// has now (marked), worked out from the car's own values since upgrades keep no state of their own.
public sealed class UpgradeFamily : Component
{
    public enum Kind { EngineControl, Turbo, Brakes, Exhaust }

    public Kind Family;
    public Image?[] Levels = new Image?[3];
    public Text? Current;
    public Color Normal = Color.FromBytes(28, 32, 44, 230), Marked = Color.FromBytes(255, 176, 32);

    /// The level (1..3) the car's value matches, or 0 for none (stock, or another family's level).
    public static int LevelOf(VehicleController car, Kind family)
    {
        for (int level = 1; level <= 3; level++)
            if (MathF.Abs(Value(car, family) - Target(car, family, level)) <= 1e-4f * MathF.Max(1f, MathF.Abs(Value(car, family)))) return level;
        return 0;
    }

    static float Value(VehicleController car, Kind family) => family switch
    {
        Kind.Brakes => car.BrakeTorque,
        Kind.Exhaust => car.MaxEngineSoundVolume,
        _ => car.MaxEngineTorque,
    };

    static float Target(VehicleController car, Kind family, int level) => family switch
    {
        Kind.EngineControl => car.orgtorque + car.orgtorque * (level switch { 1 => 0.05f, 2 => 0.07f, _ => 0.09f }),
        Kind.Turbo => car.orgtorque + car.orgtorque * (level switch { 1 => 0.1f, 2 => 0.2f, _ => 0.25f }),
        Kind.Brakes => car.orgbrake + car.orgbrake * (level switch { 1 => 0.04f, 2 => 0.06f, _ => 0.08f }),
        _ => car.orgsound + (level switch { 1 => 0.02f, 2 => 0.03f, _ => 0.04f }),
    };

    /// Runs the upgrade of this family at a level on the player's car.
    public void Apply(int level)
    {
        if (PlayerCar.Of(Scene) is not VehicleController car) return;
        switch (Family, level)
        {
            case (Kind.EngineControl, 1): car.ecu1(); break;
            case (Kind.EngineControl, 2): car.ecu2(); break;
            case (Kind.EngineControl, 3): car.ecu3(); break;
            case (Kind.Turbo, 1): car.turbo1(); break;
            case (Kind.Turbo, 2): car.turbo2(); break;
            case (Kind.Turbo, 3): car.turbo3(); break;
            case (Kind.Brakes, 1): car.brakes1(); break;
            case (Kind.Brakes, 2): car.brakes2(); break;
            case (Kind.Brakes, 3): car.brakes3(); break;
            case (Kind.Exhaust, 1): car.exhaust1(); break;
            case (Kind.Exhaust, 2): car.exhaust2(); break;
            case (Kind.Exhaust, 3): car.exhaust3(); break;
        }
    }

    // Runs only while the panel is shown.
    protected override void LateUpdate()
    {
        int level = PlayerCar.Of(Scene) is VehicleController car ? LevelOf(car, Family) : 0;
        for (int i = 0; i < Levels.Length; i++)
            if (Levels[i] is { } image) image.Color = i + 1 == level ? Marked : Normal;
        if (Current is not null) Current.Value = level == 0 ? "STOCK" : "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
