using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Combat;

/// <summary>
/// Level 0 headless: the opening of the shipped zombie script draws the pistol and fires once, which is heard in the bedroom; the
/// zombie there comes through the doorway and attacks. The test then aims as a player would (look input only) at
/// its legs, and after it has got up again, at its head.
/// </summary>
public class ZombieScriptTests
{
    private const float DegreesPerLookUnit = 1.5f;

    [Fact]
    public void LevelZero_ShotHeard_ChaseThroughDoorway_Attack_LegShotRagdoll_GetUp_HeadShotKills()
    {
        using var rig = new GameRig();
        Constants.CurrentLevel = 0;
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", "zombie-level0.txt"));
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        long frame = 0;
        InputScript? extra = null;
        // the script's opening (turn, draw, one shot) is played; from the shot on the test aims for itself, as the
        // window's fixed look moves only fit the moments of that one run
        bool opened = false;
        rig.Host.BeforeFrame += f =>
        {
            frame = f;
            if (!opened) script.Apply(f, rig.Runtime);
            opened |= rig.Runtime.ActiveScene?.FindFirst<Velm_FireWeapon>() is { selected: true } g && g.bulletsLeft < g.bulletsPerMag;
            extra?.Apply(f, rig.Runtime);
        };
        var seen = new Dictionary<Velm_AIZombieStateMachine, HashSet<AIStateType>>();
        // the doorways of level 0
        Vector2[] doorways = [new(4.35f, 0), new(5, 2.8f), new(3.6f, 4.5f), new(5, 6), new(6.3f, 4.5f)];
        var crossed = new HashSet<Velm_AIZombieStateMachine>();
        void Step(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rig.Host.StepFrames(1);
                foreach (var z in rig.Runtime.FindAll<Velm_AIZombieStateMachine>())
                {
                    (seen.TryGetValue(z, out var s) ? s : seen[z] = []).Add(z._currentStateType);
                    var p = new Vector2(z.Transform.Position.X, z.Transform.Position.Z);
                    // in a doorway (1.1 m wide): through it, or striking from it at a player who stands just beyond
                    if (doorways.Any(d => Vector2.Distance(d, p) < 0.6f)) crossed.Add(z);
                }
            }
        }
        Velm_AIZombieStateMachine? Until(Func<Velm_AIZombieStateMachine?> found, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (found() is { } z) return z;
                Step(1);
            }
            return found();
        }

        var player = rig.Runtime.ActiveScene!.FindByName("Player")!;
        var health = player.Get<Velm_PlayerHealth>();
        var eye = player.Transform.Find("Camera")!;

        // the script's shot is heard; one of the zombies comes for the player and attacks
        var zombie = Until(() => rig.Runtime.FindAll<Velm_AIZombieStateMachine>().FirstOrDefault(z => z._currentStateType == AIStateType.Attack), 1500);
        Assert.NotNull(zombie);
        Assert.Contains(AIStateType.Alerted, seen[zombie]);
        Assert.Contains(AIStateType.Pursuit, seen[zombie]);
        Assert.Contains(zombie, crossed);
        // the level's other zombies come too, and three at once kill the player in seconds: from here on only this
        // one is followed through its whole round
        foreach (var other in rig.Runtime.FindAll<Velm_AIZombieStateMachine>().Where(z => z != zombie).ToList()) other.SceneObject.SetActive(false);
        float before = health?.Health ?? 100;
        for (int i = 0; i < 240 && health is not null && health.Health >= before; i++) Step(1);
        if (health is not null) Assert.True(health.Health < before, $"health {health.Health} after four seconds of its attack");

        // a shot in the legs knocks it down as a ragdoll
        // pushed about, the player may walk over the rifle and hold it instead: whichever is in hand fires
        Velm_FireWeapon Gun() => rig.Runtime.FindAll<Velm_FireWeapon>().First(g => g.selected);
        void Shoot()
        {
            // a weapon picked up on the way is still being drawn
            for (int i = 0; i < 90 && !rig.Runtime.FindAll<Velm_FireWeapon>().Any(g => g.selected); i++) Step(1);
            if (Gun().bulletsLeft == 0)
            {
                extra = InputScript.Parse($"{frame + 1} tap WeaponReload");
                Step(100);
            }
            extra = InputScript.Parse($"{frame + 1} tap WeaponShoot");
            Step(2);
        }
        void AimAndShoot(Func<Vector3> target)
        {
            for (int tries = 0; tries < 6; tries++)
            {
                var f = eye.Forward;
                var to = Vector3.Normalize(target() - eye.Position);
                float yaw = Yaw(to) - Yaw(f), pitch = Pitch(to) - Pitch(f);
                yaw = (yaw + 540) % 360 - 180;
                extra = InputScript.Parse($"{frame + 1} delta Mouse X {-yaw / DegreesPerLookUnit:F3}\n{frame + 1} delta Mouse Y {pitch / DegreesPerLookUnit:F3}");
                Step(12);
                if (Vector3.Dot(Vector3.Normalize(target() - eye.Position), eye.Forward) > 0.999f) break;
            }
            Shoot();
        }
        var legs = Limb(zombie, Velm_AIZombieStateMachine.LowerBodyTag);
        for (int shot = 0; shot < 3 && zombie.boneControlType == AIBoneControlType.Animated; shot++) { AimAndShoot(() => legs.Position); Step(12); }
        Assert.True(AIBoneControlType.Ragdoll == zombie.boneControlType, $"DBG h{zombie.health} u{zombie.upperBodyDamage} l{zombie.lowerBodyDamage} z {zombie.Transform.Position} p {player.Transform.Position} eye {eye.Position} fwd {eye.Forward} legs {legs.Position} rounds {Gun().bulletsLeft}");
        Assert.True(zombie.lowerBodyDamage > 0);
        Assert.True(zombie.health > 0);

        // it gets up and comes for the player again
        Assert.NotNull(Until(() => zombie.boneControlType == AIBoneControlType.Animated ? zombie : null, 600));
        Assert.NotEqual(AIStateType.Dead, zombie._currentStateType);
        // it may get up facing away and wander off: a shot now and then calls it back, as a player would
        Velm_AIZombieStateMachine? back = null;
        for (int call = 0; call < 4 && back is null; call++)
        {
            back = Until(() => zombie._currentStateType == AIStateType.Attack ? zombie : null, 240);
            if (back is null) Shoot();
        }
        Assert.True(back is not null, $"{zombie._currentStateType} at {zombie.Transform.Position}, player {player.Transform.Position} live {player.IsLive} health {health?.Health} seen {string.Join(",", seen[zombie])}");

        // head shots kill it: it falls and stays down
        var head = Limb(zombie, Velm_AIZombieStateMachine.HeadTag);
        for (int shot = 0; shot < 20 && zombie.health > 0; shot++) { AimAndShoot(() => head.Position); Step(14); }
        Assert.True(zombie.health == 0, $"zombie health {zombie.health}, player health {health?.Health}, rounds {Gun().bulletsLeft}");
        Assert.Equal(AIStateType.Dead, zombie._currentStateType);
        Step(400);
        Assert.Equal(AIBoneControlType.Ragdoll, zombie.boneControlType);
        Assert.Equal(AIStateType.Dead, zombie._currentStateType);
    }

    private static float Yaw(Vector3 f) => MathF.Atan2(-f.X, -f.Z) * 180 / MathF.PI;
    private static float Pitch(Vector3 f) => MathF.Asin(Math.Clamp(f.Y, -1, 1)) * 180 / MathF.PI;

    private static Transform Limb(Velm_AIZombieStateMachine zombie, string tag)
    {
        Transform? best = null;
        void Walk(Transform t)
        {
            if (t.SceneObject.Get<RigidBody>() is not null && t.SceneObject.Tag == tag && (best is null || t.Position.Y > best.Position.Y)) best = t;
            foreach (var c in t.Children) Walk(c);
        }
        Walk(zombie.Transform);
        Assert.NotNull(best);
        return best;
    }
}
