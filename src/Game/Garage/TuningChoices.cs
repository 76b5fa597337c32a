using Engine;

namespace Game.Garage;

/// One row of the tuning panel as it stands: the stored choice shows its CHOSEN look in place of its
/// button, so what is chosen is never offered for sale again; every other choice shows its button.
/// A stored value no choice of the row has (the factory look) shows <see cref="Factory"/> instead.
public sealed class TuningChoices : Component
{
    public Func<int>? Current;
    public readonly List<(int Value, GameObject Chosen, GameObject? Offer)> Choices = new();
    public GameObject? Factory;

    protected override void OnEnable()
    {
        if (Scene?.IsLive == true) Refresh();
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        int current = Current?.Invoke() ?? int.MinValue;
        bool any = false;
        foreach (var (value, chosen, offer) in Choices)
        {
            bool isChosen = value == current;
            any |= isChosen;
            if (chosen.ActiveSelf != isChosen) chosen.SetActive(isChosen);
            if (offer is not null && offer.ActiveSelf == isChosen) offer.SetActive(!isChosen);
        }
        if (Factory is not null && Factory.ActiveSelf == any) Factory.SetActive(!any);
    }

    /// The value whose CHOSEN look shows, or null.
    public int? Marked
    {
        get
        {
            foreach (var (value, chosen, _) in Choices) if (chosen.ActiveSelf) return value;
            return null;
        }
    }
}
