/*
 * Loads the gameplay scene, draws the bat with the melee switch and fires, to show that input
 * reaches the weapon through the whole house setup.
 */
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

/// <summary>The melee weapon in the house, drawn through the weapons manager.</summary>
public class MeleeInHouseTests
{
    [Fact]
    public void TheBat_DrawnInTheHouse_SwingsAtTheFireButton()
    {
        using var rig = new GameRig();
        rig.Prefs.SetInt("FirtTime0", 1);
        Constants.CurrentLevel = 0;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        // The bat is inactive until it is drawn, so the search must include inactive objects.
        var bat = rig.Runtime.FindAll<Velm_MeleeWeapon>(includeInactive: true).Single(m => m.Name == "Bat");

        rig.Host.Input.Tap(InputNames.MeleeSwitch);
        // Gives the draw animation time to end, because no swing starts while it plays.
        rig.Host.AdvanceSeconds(1f);
        Assert.True(bat.SceneObject.ActiveInHierarchy);
        rig.Host.Input.Tap(InputNames.WeaponShoot);
        rig.Host.StepFrames(2);

        Assert.True(bat.attacking);
        // Either attack clip will do.
        Assert.True(bat.weaponAnim!.IsPlaying(bat.attackAnim) || bat.weaponAnim.IsPlaying(bat.secondaryAttackAnim));
    }
}
