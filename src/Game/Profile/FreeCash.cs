using Engine;

namespace Game.Profile;

/// Shows the free-cash button while the offer is still open.
public sealed class FreeCash : Component
{
    public GameObject? FreeCashButton;

    protected override void Start() =>
        FreeCashButton?.SetActive(Prefs.GetInt(ProfileKeys.FreeCash) == 0);
}
