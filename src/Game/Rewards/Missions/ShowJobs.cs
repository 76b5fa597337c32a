using System.Collections;
using Engine;
using Game.Profile;

namespace Game.Rewards.Missions;

/// The hospital's job point: the player's car driving in opens one of the two mission boards, the
/// other one on the next visit (the turn is kept in the profile, so it carries over into later
/// drives); anything leaving closes both. Its field and operation names are the ones the scene sets
/// and the console reaches.
public sealed class ShowJobs : Component
{
    public const string PlayerTag = "Player";
    /// How long after a board opens the turn passes to the other board.
    public const float FlipSeconds = 0.5f;

    public GameObject? MissionsPanel1, MissionsPanel2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        // Board 1 unless the turn is board 2's: a stored value that is neither turn is read as board
        // 1's, so the job point never stops opening.
        if (Prefs.GetInt(ProfileKeys.MissPanel) != 1)
        {
            MissionsPanel1?.SetActive(true);
            StartRoutine(misspanelunu());
        }
        if (Prefs.GetInt(ProfileKeys.MissPanel) == 1)
        {
            MissionsPanel2?.SetActive(true);
            StartRoutine(misspanelzero());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        MissionsPanel1?.SetActive(false);
        MissionsPanel2?.SetActive(false);
    }

    public IEnumerator misspanelunu()
    {
        yield return new WaitForSeconds(FlipSeconds);
        Prefs.SetInt(ProfileKeys.MissPanel, 1);
    }

    public IEnumerator misspanelzero()
    {
        yield return new WaitForSeconds(FlipSeconds);
        Prefs.SetInt(ProfileKeys.MissPanel, 0);
    }
}
