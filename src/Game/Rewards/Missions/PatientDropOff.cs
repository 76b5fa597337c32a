using Engine;
using Game.Profile;

namespace Game.Rewards.Missions;

/// The drop-off at the hospital: the player's car driving into it with a patient aboard finishes the
/// mission and is paid by how far the patient was fetched from.
public sealed class PatientDropOff : Component
{
    public const string PlayerTag = "Player", PayReason = "patient delivered";

    public Pickjob? Jobs;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerTag || Scene is null) return;
        var jobs = Jobs ?? Scene.FindFirst<Pickjob>();
        if (jobs is null || !jobs.PatientAboard) return;
        var pay = MissionRewards.For(jobs, jobs.Running);
        jobs.FinishMission1();
        if (pay is { } operation) Wallet.Of(Scene).Apply(operation, PayReason);
    }
}
