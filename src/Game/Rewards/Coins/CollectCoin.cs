using System.Collections;
using Engine;
using Engine.Audio;
using Game.Profile;

namespace Game.Rewards.Coins;

/// The fifteen coins of the driving world, one per scene: hides those collected in earlier drives
/// when the scene starts, and collects coin N (pays, hides it for good, shows the pick-up). Its field
/// and operation names are the ones the scene binds and the console reaches.
public sealed class CollectCoin : Component
{
    public const int Count = 15;
    public const string PayReason = "coin";

    public GameObject? Coin1, Coin2, Coin3, Coin4, Coin5, Coin6, Coin7, Coin8, Coin9, Coin10, Coin11, Coin12, Coin13, Coin14, Coin15;
    /// Plays the coin sound when the pick-up icon goes away.
    public GameObject? CoinSound;
    /// The pick-up icon on the HUD, shown for 2 seconds.
    public GameObject? BoomIcon;

    protected override void Start()
    {
        for (int n = 1; n <= Count; n++)
            if (Prefs.GetInt(ProfileKeys.Coin(n)) == 1) CoinObject(n)?.SetActive(false);
    }

    public void GetCoin_1() => Collect(1);
    public void GetCoin_2() => Collect(2);
    public void GetCoin_3() => Collect(3);
    public void GetCoin_4() => Collect(4);
    public void GetCoin_5() => Collect(5);
    public void GetCoin_6() => Collect(6);
    public void GetCoin_7() => Collect(7);
    public void GetCoin_8() => Collect(8);
    public void GetCoin_9() => Collect(9);
    public void GetCoin_10() => Collect(10);
    public void GetCoin_11() => Collect(11);
    public void GetCoin_12() => Collect(12);
    public void GetCoin_13() => Collect(13);
    public void GetCoin_14() => Collect(14);
    public void GetCoin_15() => Collect(15);

    /// The pick-up feedback: the icon for 2 seconds, then the coin sound.
    public IEnumerator addomie()
    {
        BoomIcon?.SetActive(true);
        yield return new WaitForSeconds(2f);
        BoomIcon?.SetActive(false);
        CoinSound?.GetComponent<AudioSource>()?.Play();
    }

    /// Coin object N (1..15), or null.
    public GameObject? CoinObject(int n) => n switch
    {
        1 => Coin1,
        2 => Coin2,
        3 => Coin3,
        4 => Coin4,
        5 => Coin5,
        6 => Coin6,
        7 => Coin7,
        8 => Coin8,
        9 => Coin9,
        10 => Coin10,
        11 => Coin11,
        12 => Coin12,
        13 => Coin13,
        14 => Coin14,
        15 => Coin15,
        _ => null,
    };

    internal void SetCoinObject(int n, GameObject coin)
    {
        switch (n)
        {
            case 1: Coin1 = coin; break;
            case 2: Coin2 = coin; break;
            case 3: Coin3 = coin; break;
            case 4: Coin4 = coin; break;
            case 5: Coin5 = coin; break;
            case 6: Coin6 = coin; break;
            case 7: Coin7 = coin; break;
            case 8: Coin8 = coin; break;
            case 9: Coin9 = coin; break;
            case 10: Coin10 = coin; break;
            case 11: Coin11 = coin; break;
            case 12: Coin12 = coin; break;
            case 13: Coin13 = coin; break;
            case 14: Coin14 = coin; break;
            case 15: Coin15 = coin; break;
        }
    }

    /// Collects coin N: the feedback starts, the wallet pays, the coin hides and is remembered.
    internal void Collect(int n)
    {
        if (n < 1 || n > Count || Scene is null) return;
        // A coin pays once for good: one already collected, in this drive or an earlier one, pays
        // nothing again (a trigger that still stands for it, a second call).
        if (Prefs.GetInt(ProfileKeys.Coin(n)) == 1) return;
        StartRoutine(addomie());
        Wallet.Of(Scene).Apply(WalletOperation.Add1000, PayReason);
        CoinObject(n)?.SetActive(false);
        Prefs.SetInt(ProfileKeys.Coin(n), 1);
    }
}
