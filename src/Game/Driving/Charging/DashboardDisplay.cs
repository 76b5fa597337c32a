using System.Globalization;
using Engine;
using Engine.Ads;
using Engine.Rendering;
using Engine.UI;
using Game.Vehicles;
using VehicleKit;

namespace Game.Driving.Charging;

/// The kit's on-screen dashboard with the game's additions: the digital speed on the object tagged
/// "SpeedText" (always km/h), the no-charge panel when the battery is empty, and the two ways to
/// charge it, 400 lei or a sponsor video. Its field and operation names are the ones the scene's
/// buttons and the console use.
public class DashboardDisplay : VehicleKit.DashboardDisplay, IRewardedVideoListener
{
    public const string SpeedTextTag = "SpeedText";
    public const int ChargePrice = 400;

    public GameObject? NoFuelPanel;
    public string gameId = "";
    public string mySurfacingId = "rewardedVideo";
    public bool testMode;
    public GameObject? SpeedText;

    int shownSpeed = int.MinValue;
    GameObject? speedTextOf;

    protected override void OnDisplayAwake()
    {
        Runtime.Ads.Initialize(gameId, testMode);
        SpeedText = Scene!.FindWithTag(SpeedTextTag);
        LoadAd();
    }

    protected override void OnDisplayStart() => SpeedText = Scene!.FindWithTag(SpeedTextTag);

    /// Asks the sponsor service for the charging video, once.
    public void LoadAd()
    {
        Log.Info("Loading Ad: " + mySurfacingId);
        Runtime.Ads.Load(mySurfacingId, this);
    }

    protected override void OnGaugesDrawn()
    {
        var gauges = GaugeReader!;
        if (gauges.Vehicle is null) return;
        if (SpeedLabel is not null)
        {
            // Looked up every frame, so it follows whichever car's readout there is.
            SpeedText = Scene!.FindWithTag(SpeedTextTag);
            if (SpeedText is not null) ShowSpeed(SpeedText, gauges.Speed);
        }
    }

    void ShowSpeed(GameObject target, float speed)
    {
        int whole = (int)MathF.Round(speed, MidpointRounding.AwayFromZero);
        if (target == speedTextOf && whole == shownSpeed) return;
        speedTextOf = target;
        shownSpeed = whole;
        string text = speed.ToString("0", CultureInfo.InvariantCulture);
        if (target.GetComponent<WorldText>() is { } world) world.Value = text;
        else if (target.GetComponent<Text>() is { } screen) screen.Value = text;
    }

    protected override void OnDisplayUpdated()
    {
        if (GaugeReader?.Vehicle is not { } vehicle) return;
        if (vehicle.BatteryCharge < 1f)
        {
            // Every frame while empty: the kit's controls cannot start the engine again.
            vehicle.KillEngine();
            NoFuelPanel?.SetActive(true);
        }
    }

    /// Charges the battery for 400 lei (the balance as stored must cover it).
    public void RefillCash()
    {
        if (Scene is null) return;
        var wallet = Game.Profile.Wallet.Of(Scene);
        if (!wallet.Covers(ChargePrice)) return;
        if (!Charge()) return;
        wallet.Apply(Game.Profile.WalletOperation.Refill, "charge");
    }

    /// Shows the charging video; when it ends the battery is charged for free.
    public void RefillWatchAD() => Runtime.Ads.Show(mySurfacingId, this);

    /// Adds the charge (the next physics step brings it down to the capacity), hides the no-charge
    /// panel and starts the engine. False, and nothing done, when there is no car or its battery
    /// can hold nothing.
    bool Charge()
    {
        var car = PlayerCar.Of(Scene);
        if (car is null || !(car.BatteryCapacity > 0f) || !float.IsFinite(car.BatteryCapacity)) return false;
        car.BatteryCharge += 100000f * Time.DeltaTime;
        NoFuelPanel?.SetActive(false);
        VehicleSceneRegistry.Of(Scene!).ActivePlayerVehicle?.StartEngine();
        return true;
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        // A skipped video charges too; a video that ends after its scene has gone charges nothing.
        if (Scene is null || GameObject.IsDestroyed) return;
        Charge();
    }

    public void OnAdLoaded(string placementId) { }
    public void OnAdFailedToLoad(string placementId, AdError error, string message) { }
    public void OnShowFailure(string placementId, AdError error, string message) { }
    public void OnShowStart(string placementId) { }
    public void OnShowClick(string placementId) { }
}
