/*
 * Loads level 0, feeds the shipped input script into it frame by frame and then judges the state
 * the weapons were left in. Aiming and bursting are over by the end, so they are caught during the
 * run, while ammunition, slots and impact marks are read afterwards. The expected numbers follow
 * the script, so an edit to its shots or reloads has to be matched here.
 */
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

/// <summary>The shipped weapons script, played headless in level 0 as a player would.</summary>
public class WeaponsScriptTests
{
    [Fact]
    public void WeaponsLevelZero_PistolReloadRifleBurstAimAndBat()
    {
        using var rig = new GameRig();
        // a first visit: the living room has its sofa and table
        Constants.CurrentLevel = 0;
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "weapons-level0.txt"));
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        bool aimed = false, burst = false;
        rig.Host.BeforeFrame += frame =>
        {
            script.Apply(frame, rig.Runtime);
            if (rig.Runtime.FindFirst<Velm_WeaponsManager>()?.currentGun?.Get<Velm_FireWeapon>() is { } g)
            {
                // Latches with |=, so one frame of aiming or bursting is enough and later frames
                // cannot clear it.
                aimed |= g.aiming && g.WeaponName == "Rifle";
                burst |= g.bursting;
            }
        };
        rig.Host.StepFrames((int)script.LastFrame + 5);

        // Inactive guns are included because the bat is in hand at the end. ToDictionary throws if
        // two guns share a WeaponName.
        var guns = rig.Runtime.FindAll<Velm_FireWeapon>(includeInactive: true).ToDictionary(g => g.WeaponName);
        var pistol = guns["Pistol"];
        var rifle = guns["Rifle"];
        Assert.Equal(pistol.bulletsPerMag, pistol.bulletsLeft); // three shots, then a full reload
        // The reload moves three rounds from a reserve of 48 into the magazine, leaving 45.
        Assert.Equal(4 * 12 - 3, pistol.magazines);
        Assert.Equal(fireMode.burst, rifle.currentMode);
        Assert.Equal(rifle.bulletsPerMag - 3, rifle.bulletsLeft);
        Assert.True(burst);
        Assert.True(aimed);
        var m = rig.Runtime.FindFirst<Velm_WeaponsManager>()!;
        // The rifle keeps the firearm slot although the bat is the weapon in use.
        Assert.Equal(rifle.SceneObject, m.currentGun);
        Assert.True(m.usingMelee);
        Assert.False(m.usingGun);

        // impacts on two surfaces: the plaster wall and the wooden table
        var marks = rig.Runtime.ActiveScene!.AllObjects().Where(o => o.Transform.Parent is not null).ToList();
        Assert.Contains(marks, o => o.Name == pistol.Concrete!.Name && o.Transform.Parent!.SceneObject.Tag.StartsWith("wall", StringComparison.Ordinal));
        Assert.Contains(marks, o => o.Name == pistol.Wood!.Name && o.Transform.Parent!.SceneObject.FindInParents<Homestead.Game.Furnishing.item>() is not null);
        // Shows that the script was played through to its quit request.
        Assert.True(rig.Runtime.QuitRequested);
    }
}
