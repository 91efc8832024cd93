using Homestead.Engine.Tests;
using Homestead.Game.Combat.AI;
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Player;

namespace Homestead.Game.Tests.Combat;

/// <summary>
/// Steady play in a house allocates nothing per frame once warm: the widgets' draw list and the text layouts the
/// window's painter draws from, and a fight of three zombies striking the player while it shoots them.
/// </summary>
public class FrameAllocationTests
{
    private static GameRig House(int level) => GameRig.InHouse(level);

    // each character half the size wide: the painter's fonts need the window, the wrapping and the caching do not
    private static float Measure(string text, float size, bool bold) => text.Length * size * 0.5f;

    /// <summary>The painter's work without its GL calls: the draw list, and each text's lines and widths.</summary>
    private sealed class HeadlessPainter(Runtime runtime)
    {
        private readonly UiDrawList _list = new();
        private readonly TextLayouts _layouts = new(Measure);
        public int Lines;

        public void Paint()
        {
            runtime.Ui.BuildDrawList(_list);
            var commands = _list.Commands;
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                if (c.Kind != UiCommandKind.Text) continue;
                Lines += _layouts.Of(c.Text ?? "", MathF.Max(1, c.FontSize), c.Bold, c.Wrap, c.Rect.Width).Lines.Length;
            }
            _layouts.EndFrame();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheHudsFrame_BuildsAndLaysOutItsTexts_WithoutAllocating(int level)
    {
        using var rig = House(level);
        var painter = new HeadlessPainter(rig.Runtime);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rig.Host.StepFrame();
                painter.Paint();
            }
        }
        Frames(180);
        Assert.True(painter.Lines > 0, "the HUD drew no text");
        // a round shorter than a second: the clock's label changes once a second and is then laid out once
        Assert.Equal(0, AllocationProbe.Fewest(() => Frames(20), rounds: 6));
    }

    [Fact]
    public void AFight_ThreeZombiesStrikingThePlayer_AllocatesNothingPerFrame_OnceItsShotsFilledThePools()
    {
        using var rig = House(0);
        var host = rig.Host;
        var player = rig.Runtime.FindByName("Player")!;
        var health = player.Get<Velm_PlayerHealth>()!;
        health.maxHealth = health.Health = 1e9f; // the fight goes on for as long as the test
        host.Input.Tap(InputNames.FiregunSwitch);
        host.AdvanceSeconds(1f);
        var gun = rig.Runtime.FindFirst<Velm_WeaponsManager>()!.currentGun!.Get<Velm_FireWeapon>()!;
        var view = player.Transform.Find("Camera")!;
        var zombies = rig.Runtime.FindAll<Velm_AIZombieStateMachine>().Take(3).ToList();
        Assert.Equal(3, zombies.Count);
        for (int i = 0; i < zombies.Count; i++)
        {
            var at = player.Transform.Position + view.Forward * 4 + view.Right * (i - 1) * 1.2f;
            zombies[i].navAgent?.Warp(at);
            zombies[i].Transform.Position = at;
        }
        int frame = 0;
        void Frames(int n, bool shoot)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                if (shoot && frame % 120 == 0) GameSceneManager.Noise(player.Transform.Position, 30f, 1f);
                if (shoot && frame % 8 == 0) host.Input.Tap(InputNames.WeaponShoot);
                gun.bulletsLeft = gun.bulletsPerMag;
                // kept standing: a zombie that dies or falls ends the fight it is here for
                foreach (var z in zombies) z.health = 100;
                host.StepFrame();
            }
        }
        // shots at them until the scene's impact marks fill their pool, whose copies are made once
        var marks = ImpactEffects.Of(rig.Runtime.ActiveScene!);
        for (int i = 0; i < 40 && marks.Count < ImpactEffects.Capacity; i++) Frames(120, shoot: true);
        Assert.Equal(ImpactEffects.Capacity, marks.Count);
        Assert.Contains(zombies, z => z._currentStateType == AIStateType.Attack);
        int hits = health.Hits;
        var landed = rig.Runtime.FindFirst<Velm_WeaponsManager>()!.SceneObject.Add<ShotsLanded>();
        // their senses, states, paths, animation, swinging limbs and the blows that land, with the shots that hit
        // them (marks, blood, the hit marker) and their noises, each round holding a noise after a silence
        Assert.Equal(0, AllocationProbe.Fewest(() => Frames(120, shoot: true), rounds: 6));
        Assert.True(health.Hits > hits, "the zombies' blows no longer land");
        // at least half the taps of a round (the fewest rounds run is one)
        Assert.True(landed.Count >= 120 / 8 / 2, $"{landed.Count} shots hit a zombie");
    }

    /// <summary>Hears the hit marker a shot that lands sends up to the weapons.</summary>
    private sealed class ShotsLanded : Component
    {
        public int Count;
        public void HitMarker() => Count++;
    }
}
