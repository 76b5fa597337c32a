namespace Engine;

/// Delivers trigger enter and leave events to every active component on a trigger volume's object.
/// The physics world calls this; tests can too. A hidden volume reports nothing.
public static class Triggers
{
    public static void Enter(GameObject volume, Collider other)
    {
        if (!volume.ActiveInHierarchy || volume.Scene is null) return;
        foreach (var c in volume.ComponentList.ToArray())
            if (c.IsActiveAndEnabled) c.OnTriggerEnter(other);
    }

    public static void Exit(GameObject volume, Collider other)
    {
        if (!volume.ActiveInHierarchy || volume.Scene is null) return;
        foreach (var c in volume.ComponentList.ToArray())
            if (c.IsActiveAndEnabled) c.OnTriggerExit(other);
    }
}
