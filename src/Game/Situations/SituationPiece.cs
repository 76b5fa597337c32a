using Engine;

namespace Game.Situations;

/// A HUD piece's declaration of the situations it belongs to. Outside them the scene's
/// <see cref="SituationKeeper"/> puts it away; back in one of them it comes back as its feature last
/// left it (<see cref="Wanted"/>). Within its situations the feature shows and hides it as before,
/// through <see cref="Show"/> when it does so every frame.
public sealed class SituationPiece : Component
{
    /// The situations the piece belongs to.
    public Situation In;
    /// Whether the piece's own feature wants it shown; kept while the situation has it away.
    public bool Wanted = true;

    /// Shows or hides a piece as its feature wants: at once where its situation allows, else when
    /// the situation allows it again. A piece that declares nothing is simply shown or hidden.
    public static void Show(GameObject piece, bool wanted)
    {
        if (piece.GetComponent<SituationPiece>() is not { } declared)
        {
            if (piece.ActiveSelf != wanted) piece.SetActive(wanted);
            return;
        }
        declared.Wanted = wanted;
        if (declared.Allowed && piece.ActiveSelf != wanted) piece.SetActive(wanted);
    }

    /// Whether the scene's situation lets the piece show now.
    public bool Allowed => Scene is null || PlayerSituation.Of(Scene).Is(In);
}

public static class SituationPieces
{
    /// Declares the situations a piece belongs to, and puts it away now if the scene is in another.
    /// <paramref name="wanted"/> is whether its feature wants it shown (by default: as it is now).
    public static GameObject ShownIn(this GameObject piece, Situation situations, bool? wanted = null)
    {
        var scene = piece.Scene ?? throw new InvalidOperationException("A HUD piece declares its situations once it is in a scene.");
        var declared = piece.GetComponent<SituationPiece>() ?? piece.AddComponent<SituationPiece>();
        declared.In = situations;
        declared.Wanted = wanted ?? piece.ActiveSelf;
        SituationKeeper.Compose(scene).Register(declared);
        return piece;
    }
}
