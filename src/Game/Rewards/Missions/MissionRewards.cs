using System.Numerics;
using Game.Profile;

namespace Game.Rewards.Missions;

/// What bringing a patient in pays: the further from the hospital they were fetched (straight-line
/// distance from the pick-up zone to the drop-off), the more.
public static class MissionRewards
{
    /// Upper bounds of the bands, metres: within the hospital's city, out of town, the far side of
    /// the region.
    public const float Near = 500f, Middle = 1500f, Far = 3500f;

    public static WalletOperation ForDistance(float metres) =>
        metres < Near ? WalletOperation.Add500
        : metres < Middle ? WalletOperation.Add1000
        : metres < Far ? WalletOperation.Add2000
        : WalletOperation.Add3000;

    /// What the wallet's earning operations add, for the boards to show (the wallet adds them).
    public static int Amount(WalletOperation operation) => operation switch
    {
        WalletOperation.Add500 => 200,
        WalletOperation.Add1000 => 260,
        WalletOperation.Add2000 => 300,
        WalletOperation.Add3000 => 360,
        _ => 0,
    };

    /// Mission N's pay, from its template's pick-up zone to the drop-off; null when either is missing.
    public static WalletOperation? For(Pickjob jobs, int mission)
    {
        var zone = jobs.Template(mission)?.GetComponentInChildren<PickPatient>(includeHidden: true);
        if (zone is null || jobs.DropPatient is null) return null;
        var a = zone.Transform.Position;
        var b = jobs.DropPatient.Transform.Position;
        return ForDistance(Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));
    }
}
