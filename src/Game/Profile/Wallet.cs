using Engine;

namespace Game.Profile;

/// The wallet's fixed operations, by the names the scene's buttons know them by.
public enum WalletOperation
{
    /// +200 (the lowest speed-camera band).
    Add500,
    /// +260 (a coin, a speed camera).
    Add1000,
    /// +300 (a speed camera).
    Add2000,
    /// +360 (the highest speed-camera band).
    Add3000,
    /// −100 (paint, rims, a window tint).
    ColorPay,
    /// −200 (a horn).
    HornPay,
    /// −400 (a battery charge).
    Refill,
}

/// A change of the balance: by how much, the balance after it, and what it was for ("coin",
/// "speed camera 140", "paint"…), so the HUD can say what was earned and why.
public readonly record struct WalletChange(int Amount, int Balance, string Reason);

/// The scene's wallet as the features see it: whether the stored balance covers a price, the
/// wallet's operations with a reason, and an event for every change. The money itself lives in the
/// scene's <see cref="Cash"/> component, the only writer of "Cash".
public sealed class Wallet
{
    readonly Scene scene;
    Cash? cash;
    string? reason;

    Wallet(Scene scene) => this.scene = scene;

    public static Wallet Of(Scene scene) => scene.GetOrAddService(() => new Wallet(scene));

    /// Raised after each change, once the new balance is stored.
    public event Action<WalletChange>? Changed;

    /// The balance as stored; what buyers check before they pay.
    public int Stored => scene.Runtime.Prefs.GetInt(ProfileKeys.Cash);

    public bool Covers(int price) => Stored >= price;

    /// Runs one of the wallet's operations on the scene's <see cref="Cash"/>; false when the scene has none.
    public bool Apply(WalletOperation operation, string reason)
    {
        if (cash is not { IsActiveAndEnabled: true } c) return false;
        this.reason = reason;
        try
        {
            switch (operation)
            {
                case WalletOperation.Add500: c.Add500(); break;
                case WalletOperation.Add1000: c.Add1000(); break;
                case WalletOperation.Add2000: c.Add2000(); break;
                case WalletOperation.Add3000: c.Add3000(); break;
                case WalletOperation.ColorPay: c.ColorPay(); break;
                case WalletOperation.HornPay: c.HornPay(); break;
                case WalletOperation.Refill: c.Refill(); break;
            }
        }
        finally { this.reason = null; }
        return true;
    }

    internal void Attach(Cash component) => cash ??= component;

    internal void Detach(Cash component)
    {
        if (cash == component) cash = null;
    }

    internal void Report(int amount, int balance, string fallbackReason) =>
        Changed?.Invoke(new WalletChange(amount, balance, reason ?? fallbackReason));
}
