using Engine;

namespace Game.Situations;

/// Keeps the scene's situation and applies it: it tells the situation when the player gets out of
/// the car and back in (the enter/exit manager's events), and each time the situation changes it
/// puts away the HUD pieces that do not belong to the new one and brings back those that do, as
/// their features left them. One a scene.
public sealed class SituationKeeper : Component
{
    readonly List<SituationPiece> pieces = new();
    /// The situation the pieces were last set for.
    Situation applied;
    PlayerSituation? situation;
    EnterExitKit.EnterExitManager? doors;

    public IReadOnlyList<SituationPiece> Pieces => pieces;

    /// The scene's keeper, made the first time.
    public static SituationKeeper Compose(Scene scene) =>
        scene.GetOrAddService(() => scene.Create("Situation").AddComponent<SituationKeeper>());

    protected override void Awake() => Watch();

    void Watch()
    {
        if (situation is not null || Scene is null) return;
        situation = PlayerSituation.Of(Scene);
        applied = situation.Current;
        situation.Changed += OnChanged;
    }

    protected override void Start()
    {
        doors = Scene!.FindAll<EnterExitKit.EnterExitManager>(includeHidden: true).FirstOrDefault();
        if (doors is null) return;
        doors.GotIn += GotIn;
        doors.GotOut += GotOut;
        // It may have seated the player before this start.
        situation!.OnFoot = !doors.InVehicle;
    }

    void GotIn(VehicleKit.VehicleController _) => situation!.OnFoot = false;
    void GotOut(VehicleKit.VehicleController _) => situation!.OnFoot = true;

    internal void Register(SituationPiece piece)
    {
        Watch();
        if (!pieces.Contains(piece)) pieces.Add(piece);
        if (!piece.Allowed && piece.GameObject.ActiveSelf) piece.GameObject.SetActive(false);
    }

    void OnChanged(SituationChange change)
    {
        // Against the situation as it is now: a handler of an earlier listener may have changed it again.
        var now = situation!.Current;
        if (now == applied) return;
        var before = applied;
        applied = now;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var piece = pieces[i];
            if (piece.GameObject.IsDestroyed) { pieces.RemoveAt(i); continue; }
            bool was = (piece.In & before) != 0, allowed = (piece.In & now) != 0;
            if (was == allowed) continue;
            var go = piece.GameObject;
            if (allowed)
            {
                if (go.ActiveSelf != piece.Wanted) go.SetActive(piece.Wanted);
            }
            else
            {
                piece.Wanted = go.ActiveSelf;
                if (go.ActiveSelf) go.SetActive(false);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (situation is not null) situation.Changed -= OnChanged;
        if (doors is not null)
        {
            doors.GotIn -= GotIn;
            doors.GotOut -= GotOut;
        }
    }
}
