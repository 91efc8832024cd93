using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// The interaction lock as the weapons see it: an object examined, a paper read, a security camera in use, the
/// game paused or the inventory open. The input contexts hold most of it; the examining flags of the interaction
/// ray are read here too, so that no weapon has to look at them itself.
/// </summary>
public static class WeaponLock
{
    /// <summary>Names of the lock reasons that have no context of their own.</summary>
    public const string ReadingPaper = "ReadingPaper", UsingSecurityCam = "UsingSecurityCam";

    /// <summary>Whether any of the five lock flags is set.</summary>
    public static bool Holds(Component c)
    {
        var contexts = GameContexts.Of(c);
        return contexts.InteractionLocked || AnyRayFlag() || Velm_PauseManager.IsPaused
            || Velm_InventoryManager.Instance is { InventoryOpen: true };
    }

    /// <summary>The lock without the open inventory: what stills the weapon holder's walking clips.</summary>
    public static bool HoldsForMovement(Component c)
    {
        var contexts = GameContexts.Of(c);
        return AnyRayFlag() || Velm_PauseManager.IsPaused
            || contexts.IsActive(GameContexts.Examining) || contexts.IsActive(GameContexts.Paused)
            || contexts.IsLocked(ReadingPaper) || contexts.IsLocked(UsingSecurityCam);
    }

    private static bool AnyRayFlag() =>
        Velm_RaycastManager.ExaminingObject || Velm_RaycastManager.ReadingPaper || Velm_RaycastManager.UsingSecurityCam;
}
