using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Furnishing;

namespace Homestead.Game.Flow;

/// <summary>
/// Says when the timed reward's doubling offer may open: it stops the game, so never while a weapon is drawn, a
/// zombie chases or attacks the player, or an item is being placed, nor while the player is pressing keys (a key
/// pressed just as it opened would be lost to it). The offer waits for a quiet moment instead.
/// </summary>
public class OfferGate : Component, IEveryFrame
{
    /// <summary>Seconds without a key pressed or held before the offer may open.</summary>
    public float quietSeconds = 1.5f;

    private static readonly ImmutableArray<string> Keys =
    [
        InputNames.WeaponShoot, InputNames.WeaponAim, InputNames.WeaponReload, InputNames.WeaponFireMode, InputNames.WeaponAttachment,
        InputNames.MeleeSwitch, InputNames.FiregunSwitch, InputNames.Interact, InputNames.Jump, InputNames.Run,
        InputNames.Catalogue, InputNames.Paint, InputNames.Flashlight, InputNames.Discard, InputNames.RotateLeft,
        InputNames.RotateRight, InputNames.LeanLeft, InputNames.LeanRight, InputNames.Pause, InputNames.Back,
    ];

    private Velm_WeaponsManager? _weapons;
    private readonly List<Velm_AIStateMachine> _zombies = [];
    private float _quiet;

    protected override void FirstFrame()
    {
        _weapons = CurrentScene.FindFirst<Velm_WeaponsManager>(includeInactive: true);
        _zombies.AddRange(CurrentScene.FindAll<Velm_AIStateMachine>(includeInactive: true));
    }

    public void EveryFrame() => _quiet = KeysInUse() ? 0 : _quiet + Time.RealDeltaTime;

    private bool KeysInUse()
    {
        if (Input.GetAxis(InputNames.Horizontal) != 0 || Input.GetAxis(InputNames.Vertical) != 0) return true;
        foreach (string k in Keys) if (Input.GetButton(k)) return true;
        return false;
    }

    /// <summary>Why the offer must wait now, or null when it may open.</summary>
    public string? Reason
    {
        get
        {
            if (_weapons is { IsDestroyed: false } w && (w.usingGun || w.usingMelee)) return "a weapon is drawn";
            if (PlaceItem.instance is { Holding: true }) return "an item is being placed";
            foreach (var z in _zombies)
                if (z is { IsDestroyed: false, _currentStateType: AIStateType.Pursuit or AIStateType.Attack }) return "a zombie is chasing";
            // this frame's keys too: the offer's routine may run before this component's frame
            return _quiet < quietSeconds || KeysInUse() ? "keys are in use" : null;
        }
    }

    public bool MustWait => Reason is not null;
}
