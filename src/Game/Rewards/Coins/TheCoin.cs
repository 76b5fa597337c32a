using Engine;

namespace Game.Rewards.Coins;

/// A coin's trigger volume: the player's vehicle driving into it collects the coin (or coins) this
/// object stands for. Its field names are the ones the scene sets and the console reaches.
public sealed class TheCoin : Component
{
    public const string PlayerTag = "Player";

    public bool Coin1, Coin2, Coin3, Coin4, Coin5, Coin6, Coin7, Coin8, Coin9, Coin10, Coin11, Coin12, Coin13, Coin14, Coin15;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        for (int n = 1; n <= CollectCoin.Count; n++)
            if (Flag(n)) Scene?.FindFirst<CollectCoin>()?.Collect(n);
    }

    /// Whether entering this volume collects coin N.
    public bool Flag(int n) => n switch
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
        _ => false,
    };

    public void SetFlag(int n, bool value)
    {
        switch (n)
        {
            case 1: Coin1 = value; break;
            case 2: Coin2 = value; break;
            case 3: Coin3 = value; break;
            case 4: Coin4 = value; break;
            case 5: Coin5 = value; break;
            case 6: Coin6 = value; break;
            case 7: Coin7 = value; break;
            case 8: Coin8 = value; break;
            case 9: Coin9 = value; break;
            case 10: Coin10 = value; break;
            case 11: Coin11 = value; break;
            case 12: Coin12 = value; break;
            case 13: Coin13 = value; break;
            case 14: Coin14 = value; break;
            case 15: Coin15 = value; break;
        }
    }
}
