namespace Homestead.Game.Combat.Weapons;

/// <summary>Puts the view's lean on the player's camera. Each weapon brings its own sway and recoil settling (see <see cref="WeaponKits.Build"/>).</summary>
public static class WeaponMotionSetup
{
    /// <summary>Call after the first-person controller is on the player, so the lean goes on top of the look's pitch each frame.</summary>
    public static Velm_Leaning? Install(SceneObject player)
    {
        var view = player.Transform.Find("Camera");
        if (view is null)
        {
            player.Scene?.Runtime?.Log.Warning($"{player.Path}: no Camera to lean");
            return null;
        }
        return view.SceneObject.Get<Velm_Leaning>() ?? view.SceneObject.Add<Velm_Leaning>();
    }
}
