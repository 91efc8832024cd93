/*
 * Builds each firearm with WeaponKits under a camera rig like the one in the house, then checks
 * the parts that other components look up by name or reference. It then plays the clips to prove
 * that their tracks resolve, and uses the aim position to test the sight line. A second test
 * covers the holder's own clips and the pickup models.
 */
using Homestead.Game.Combat.Weapons;

namespace Homestead.Game.Tests.Combat;

/// <summary>What the weapon components expect of each built weapon.</summary>
public class WeaponKitsTests
{
    [Theory]
    [InlineData(WeaponKind.Pistol)]
    [InlineData(WeaponKind.Rifle)]
    [InlineData(WeaponKind.Shotgun)]
    [InlineData(WeaponKind.Sniper)]
    public void AFirearm_HasItsClipsSoundsMuzzleFlashAndRecoilPivot(WeaponKind kind)
    {
        using var rig = new GameRig(registerScenes: false);
        var camera = rig.Scene.Create("Camera");
        camera.Add<Camera>();
        var holder = rig.Scene.Create("WeaponHolder", camera.Transform, new Vector3(0.22f, -0.2f, -0.35f));
        holder.Layer = Layers.Weapon;
        // the firearms hang from a pivot at the eye, as in the house
        var guns = rig.Scene.Create("Guns", holder.Transform, -holder.Transform.LocalPosition);
        guns.Layer = Layers.Weapon;
        var weapon = WeaponKits.Build(rig.Scene, kind, guns.Transform);

        // A built weapon starts inactive and has to be switched on before its clips can be played.
        Assert.False(weapon.Root.ActiveSelf);
        weapon.Root.SetActive(true);
        foreach (var clip in new[] { "Draw", "Putdown", "Fire", "FireEmpty", "Reload", "SwitchAnim" }) Assert.True(weapon.Anim.HasClip(clip), clip);
        Assert.All(new[] { weapon.Fire, weapon.Reload, weapon.Empty, weapon.SwitchMode, weapon.Draw, weapon.PutDown }, Assert.NotNull);
        Assert.Equal("muzzle_flash", weapon.MuzzleFlash!.Name);
        Assert.False(weapon.MuzzleFlash.ActiveSelf);
        Assert.NotNull(weapon.KickPivot!.SceneObject.Get<Velm_StabilizeKickback>());
        // One part left on another layer would be drawn apart from the rest of the weapon, so
        // inactive renderers such as the hidden flash are checked as well.
        Assert.All(weapon.Root.FindAllInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(Layers.Weapon, r.SceneObject.Layer));
        // every track of every clip finds its part, so no clip stands still
        foreach (var state in weapon.Anim.States) weapon.Anim.Play(state.Name);
        rig.Host.StepFrames(3);
        // An unresolved track only writes to the log and does not throw, so the log is the place
        // to catch it.
        Assert.DoesNotContain(rig.Runtime.Log.Recent, l => l.Contains("names no transform"));

        // drawn, and at the aim position, the sight line passes through the eye
        weapon.Anim.Play("Draw");
        // The draw clip has to finish first, or the pose it is still moving would shift the
        // muzzle.
        rig.Host.AdvanceSeconds(1f);
        weapon.Root.Transform.LocalPosition = weapon.AimPosition;
        var sight = weapon.Muzzle!.Position;
        // The camera stands at x = 0, so the muzzle's world x is directly its sideways error.
        Assert.True(MathF.Abs(sight.X) < 0.005f, $"muzzle off the sight line by {sight.X}");
        Assert.Equal(-0.045f, weapon.AimPosition.Y, 3);
    }

    [Fact]
    public void TheHolderClips_AndThePickups_AreThere()
    {
        using var rig = new GameRig(registerScenes: false);
        Assert.Equal(["walk", "run", "idle", "static"], WeaponKits.HolderClips().Select(c => c.Name));
        Assert.All(WeaponKits.HolderClips(), c => Assert.True(c.IsLooping));
        // Null is added to the enum values because a pickup without a weapon kind must have a
        // visible model too.
        foreach (WeaponKind? kind in Enum.GetValues<WeaponKind>().Cast<WeaponKind?>().Append(null))
            Assert.NotEmpty(WeaponKits.PickupModel(rig.Scene, kind).FindAllInChildren<MeshRenderer>());
    }
}
