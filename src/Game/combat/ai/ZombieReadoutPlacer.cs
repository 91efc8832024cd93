namespace Homestead.Game.Combat.AI;

/// <summary>Where one zombie's damage read-out goes: over its head, or off the screen (placed by <see cref="ZombieReadouts"/>).</summary>
public class ZombieReadoutPlacer : Component
{
    public Transform? head;
    public Velm_AIZombieStateMachine? zombie;
    /// <summary>Metres above the head bone.</summary>
    public float lift = 0.45f;

    private UiRect? _rect;

    public Vector3 Anchor => (head?.Position ?? Transform.Position) + new Vector3(0, lift, 0);

    /// <summary>Puts the read-out at a canvas point, or off the screen when none.</summary>
    public void Place(Vector2? at)
    {
        _rect ??= GetComponent<UiRect>();
        if (_rect is not null) _rect.AnchoredPosition = at ?? new Vector2(-10000, -10000);
    }
}
