using System.Globalization;
using Engine;
using Engine.Ads;
using Engine.UI;

namespace Game.Profile;

/// The player's balance, one per scene. Loaded when the scene starts and written through on every
/// change; the only writer of "Cash". Also carries the one-time free-cash video.
public sealed class Cash : Component, IRewardedVideoListener
{
    public int Money;
    public GameObject? MoneyText;
    public string gameId = "";
    public string mySurfacingId = "rewardedVideo";
    public bool testMode;
    public GameObject? FreeCashbut;

    Text? label;
    int shown = int.MinValue;

    protected override void Start()
    {
        Runtime.Ads.Initialize(gameId, testMode);
        Money = Prefs.GetInt("Cash");
        Time.Scale = 1f;                       // a pause left over from the last scene ends here
        Log.Info("Loading Ad: " + mySurfacingId);
        Runtime.Ads.Load(mySurfacingId, this);
        label = MoneyText?.GetComponent<Text>();
    }

    protected override void Update()
    {
        if (label is null || shown == Money) return;
        shown = Money;
        label.Value = Money.ToString(CultureInfo.InvariantCulture) + " lei";
    }

    // The operation names are historic; the amounts are the game's.
    public void Add500() => Earn(200);
    public void Add1000() => Earn(260);
    public void Add2000() => Earn(300);
    public void Add3000() => Earn(360);
    public void ColorPay() => Earn(-100);
    public void HornPay() => Earn(-200);
    public void Refill() => Earn(-400);

    /// The free-cash button: show the sponsor video with this wallet as the listener.
    public void FreeCash() => Runtime.Ads.Show(mySurfacingId, this);

    void Earn(int amount)
    {
        Money += amount;
        Prefs.SetInt("Cash", Money);
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        // Paid whatever the state: a skipped video counts too.
        Earn(1000);
        FreeCashbut?.SetActive(false);
        Prefs.SetInt("freecash", 1);
    }

    public void OnAdLoaded(string placementId) { }
    public void OnAdFailedToLoad(string placementId, AdError error, string message) { }
    public void OnShowFailure(string placementId, AdError error, string message) { }
    public void OnShowStart(string placementId) { }
    public void OnShowClick(string placementId) { }
}
