using System.Globalization;
using Engine;
using Engine.Ads;
using Engine.UI;

namespace Game.Profile;

/// The player's balance, one per scene. Loaded when the scene starts and written through on every
/// change; the only writer of "Cash". Also carries the one-time free-cash video. Its field and
/// operation names are the ones the scene's buttons and the console use.
public sealed class Cash : Component, IRewardedVideoListener
{
    public int Money;
    public GameObject? MoneyText;
    public string gameId = "";
    public string mySurfacingId = "rewardedVideo";
    public bool testMode;
    public GameObject? FreeCashbut;

    Text? label;
    int? shown;

    protected override void Awake() => Wallet.Of(Scene!).Attach(this);
    protected override void OnDestroy() { if (Scene is not null) Wallet.Of(Scene).Detach(this); }

    protected override void Start()
    {
        Runtime.Ads.Initialize(gameId, testMode);
        Money = Prefs.GetInt(ProfileKeys.Cash);
        Time.ResumeAll();                      // a pause left over from the last scene ends here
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

    // The operations' names say other amounts than they add; the amounts are the game's.
    public void Add500() => Earn(200, "reward");
    public void Add1000() => Earn(260, "reward");
    public void Add2000() => Earn(300, "reward");
    public void Add3000() => Earn(360, "reward");
    public void ColorPay() => Earn(-100, "paint");
    public void HornPay() => Earn(-200, "horn");
    public void Refill() => Earn(-400, "charge");

    /// The free-cash button: show the sponsor video with this wallet as the listener.
    public void FreeCash() => Runtime.Ads.Show(mySurfacingId, this);

    void Earn(int amount, string reason)
    {
        // The balance stops at the integer's limits rather than wrapping round to the other sign.
        Money = (int)Math.Clamp((long)Money + amount, int.MinValue, int.MaxValue);
        Prefs.SetInt(ProfileKeys.Cash, Money);
        if (Scene is not null) Wallet.Of(Scene).Report(amount, Money, reason);
    }

    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        // Paid whatever the state: a skipped video counts too.
        Earn(1000, "free cash");
        FreeCashbut?.SetActive(false);
        Prefs.SetInt(ProfileKeys.FreeCash, 1);
    }

    public void OnAdLoaded(string placementId) { }
    public void OnAdFailedToLoad(string placementId, AdError error, string message) { }
    public void OnShowFailure(string placementId, AdError error, string message) { }
    public void OnShowStart(string placementId) { }
    public void OnShowClick(string placementId) { }
}
