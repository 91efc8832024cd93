using Homestead.Game.Combat.AI;
using Homestead.Game.Flow;
using Homestead.Game.Furnishing;
using Homestead.Game.Player;
using Homestead.Game.Profile;
using Homestead.Game.World;
using Xunit.Abstractions;

namespace Homestead.Game.Tests.Player;

/// <summary>
/// The house holds the player: whatever zombies, ragdolls and furniture do round them, the player's capsule stays
/// in the rooms and out of every wall and window.
/// </summary>
public class HouseContainmentTests(ITestOutputHelper output)
{
    private const float Radius = 0.32f, HalfLength = 0.9f - 0.32f;
    /// <summary>Metres of a wall the capsule may touch: the contact gap and rounding, far less than a wall's 0.12.</summary>
    private const float Touch = 0.03f;
    private const int FramesPerSpot = 1200;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Player_StaysInTheRooms_UnderAttackingZombies_RagdollsAndFurniture_ByAWallAndAWindow(int level)
    {
        using var rig = new GameRig();
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        var layout = GameplayScene.LoadHouse(level, null);
        var plan = HousePlan.Build(layout);
        var walls = plan.Where(s => s.Kind == SurfaceKind.Wall).SelectMany(s => s.Boxes.Concat(s.Panes)).ToList();
        var player = rig.Runtime.FindByName("Player")!;
        var health = player.Get<Velm_PlayerHealth>()!;
        var scene = rig.Runtime.ActiveScene!;
        var catalogue = GameManager.instance!.itemHolder!.Items;
        var random = new Random(2100 + level);
        int zombies = 0;

        foreach (var (name, spot, facing) in Spots(layout, plan))
        {
            float floor = layout.FloorHeight(layout.Player.Storey);
            player.Transform.Position = new Vector3(spot.X, floor, spot.Y);
            // facing the wall, so walking forward presses into it
            player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-facing.X, -facing.Y));
            player.Get<Velm_FirstPersonController>()!.SyncLookFromTransform();
            float yaw = player.Get<Velm_FirstPersonController>()!.Yaw;
            var events = new List<string>();
            var trail = new Queue<string>();
            var around = new List<Velm_AIZombieStateMachine>();
            SceneObject? held = null;
            // three zombies round the player on the room side, close enough to attack at once
            for (int i = 0; i < 3; i++)
            {
                float a = MathF.Atan2(facing.Y, facing.X) + (i - 1) * 1.1f;
                var at = spot + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9f;
                // where a zombie can stand: on the walkable floor nearest that point
                var stand = new Vector3(at.X, floor, at.Y);
                if (NavigationWorld.Of(scene)?.FindNearestPoint(stand, 3f, out var onFloor) == true) stand = onFloor;
                around.Add(ZombieSetup.Zombie(scene, $"Attacker {zombies++}", i, stand, 0, AIStateType.Alerted, null, false));
            }
            var input = rig.Host.Input;
            for (int frame = 0; frame < FramesPerSpot; frame++)
            {
                health.Health = health.maxHealth;
                if (frame % 40 == 0)
                {
                    GameSceneManager.Noise(player.Transform.Position + Vector3.UnitY, 8f, 1f);
                    input.SetAxis(InputNames.Vertical, random.NextSingle() < 0.8f ? 1 : random.NextSingle() * 2 - 1);
                    input.SetAxis(InputNames.Horizontal, random.NextSingle() - 0.5f);
                    // turned a little either way of the wall, and back
                    input.SetAxis(InputNames.MouseX, (random.NextSingle() - 0.5f) * 2 - (player.Get<Velm_FirstPersonController>()!.Yaw - yaw) * 0.02f);
                }
                var feet = player.Transform.Position;
                var towardsWall = new Vector3(-facing.X, 0, -facing.Y);

                // a leg shot knocks a zombie down against the player; it gets up where it lies
                if (frame % 300 == 100 && around[frame / 300 % around.Count] is { boneControlType: AIBoneControlType.Animated } shot &&
                    shot.bodyParts.FirstOrDefault(b => b.Tag == Velm_AIZombieStateMachine.LowerBodyTag) is { } legs)
                {
                    var push = Vector3.Normalize(feet - shot.Transform.Position with { Y = feet.Y }) * 40;
                    shot.TakeDamage(legs.Transform.Position, push, 30, legs, 0);
                    events.Add($"{frame}: leg shot {shot.Name} at {shot.Transform.Position}");
                }
                // a body killed over the player falls onto them
                if (frame % 300 == 250)
                {
                    var over = feet + towardsWall * 0.3f + new Vector3(random.NextSingle() - 0.5f, 0.6f, random.NextSingle() - 0.5f) * 0.6f;
                    var dead = ZombieSetup.Zombie(scene, $"Falling {zombies++}", zombies, over, random.NextSingle() * 360, AIStateType.Idle, null, false);
                    var head = dead.bodyParts.First(b => b.Tag == Velm_AIZombieStateMachine.HeadTag);
                    dead.TakeDamage(head.Transform.Position, towardsWall * 20, 100, head, 0);
                    events.Add($"{frame}: dropped {dead.Name} at {over}");
                }
                // furniture put down against the player, between them and the wall or beside them: bought (it stands
                // where it is aimed, a trigger), then put down a frame later
                if (frame % 300 == 180)
                {
                    var template = catalogue[random.Next(catalogue.Length)];
                    var side = new Vector3(facing.Y, 0, -facing.X) * (random.NextSingle() - 0.5f);
                    var at = feet + (towardsWall * 0.5f + side) * random.NextSingle();
                    held = scene.Copy(template, null, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau));
                }
                else if (held?.Get<item>() is { } piece)
                {
                    piece.PlaceItem(false);
                    events.Add($"{frame}: put down {held.Name} at {held.Transform.Position}");
                    held = null;
                }

                var before = player.Transform.Position;
                var standing = around.Select(z => z.mainCollider?.Enabled ?? false).ToArray();
                rig.Host.StepFrame();
                for (int i = 0; i < around.Count; i++)
                    if (!standing[i] && around[i].mainCollider is { Enabled: true })
                        events.Add($"{frame}: {around[i].Name} stands up {Flat(around[i].Transform.Position, before):0.00} m from the player");
                if (Vector3.Distance(before, player.Transform.Position) > 0.08f) events.Add($"{frame}: moved {before} -> {player.Transform.Position}");
                trail.Enqueue($"{frame}: {player.Transform.Position}");
                if (trail.Count > 12) trail.Dequeue();
                // each frame: still there, no push bigger than a walk and the most anything that moves may give, in a room
                float across = player.IsLive ? Flat(before, player.Transform.Position) : 0;
                string? fault = !player.IsLive ? "is gone"
                    : across >= 0.15f ? $"was thrown {across:0.00} m in one frame, from {before}"
                    : Escape(player.Transform.Position, layout, walls);
                if (fault is null) continue;
                output.WriteLine($"level {level}, {name}, frame {frame}: {fault}");
                foreach (var e in events.TakeLast(12)) output.WriteLine("  event " + e);
                foreach (var t in trail) output.WriteLine("  at " + t);
                foreach (var z in scene.Roots.SelectMany(r => r.FindAllInChildren<Velm_AIZombieStateMachine>()).Where(z => Vector3.Distance(z.Transform.Position, before) < 3))
                    output.WriteLine($"  {z.Name} {z.Transform.Position} {z.boneControlType} {z._currentStateType}");
                Assert.Fail($"level {level}, {name}: at frame {frame} the player at {player.Transform.Position} {fault}");
            }
            input.ReleaseAll();
            int blows = around.Sum(z => z.SceneObject.FindAllInChildren<Velm_AIDamageTrigger>().Sum(l => l.hits));
            output.WriteLine($"level {level}, {name}: {blows} blows, ended at {player.Transform.Position}; {events.Count(e => e.Contains("moved"))} frames moving it over 8 cm (steps up, pushes)");
            Assert.True(blows > 0, $"level {level}, {name}: the zombies attack");
            foreach (var z in around) rig.Runtime.Destroy(z.SceneObject);
        }
    }

    /// <summary>
    /// A spot by the window nearest the start (just clear of its sill) and one by the longest plain wall near it,
    /// with the way into the room; neither in a flight of stairs.
    /// </summary>
    private static IEnumerable<(string Name, Vector2 Spot, Vector2 Inward)> Spots(HouseLayout layout, List<PlanSurface> plan)
    {
        var start = new Vector2(layout.Player.X, layout.Player.Z);
        int storey = layout.Player.Storey;
        var flights = HousePlan.BuildStairs(layout).Where(s => s.Def.From == storey).Select(s => (X0: s.Def.X, Z0: s.Def.Z, X1: s.Def.X + s.Def.Width, Z1: s.Def.Z + s.Def.Depth)).ToList();
        bool Clear(Vector2 p) => !flights.Any(f => p.X > f.X0 - 0.6f && p.X < f.X1 + 0.6f && p.Y > f.Z0 - 0.6f && p.Y < f.Z1 + 0.6f);

        var window = layout.Windows.Where(w => w.Storey == storey)
            .Select(w => (w, wall: plan.FirstOrDefault(s => s.Kind == SurfaceKind.Wall && s.Room.Storey == storey && s.Panes.Any(p => Near(p, w.X, w.Z)))))
            .Where(x => x.wall is not null)
            .Select(x => (x.w, x.wall, at: new Vector2(x.w.X, x.w.Z) + new Vector2(x.wall!.Normal.X, x.wall.Normal.Z) * 0.65f))
            .Where(x => Clear(x.at))
            .MinBy(x => Vector2.Distance(start, x.at));
        yield return ($"by the window at ({window.w.X}, {window.w.Z})", window.at, new Vector2(window.wall!.Normal.X, window.wall.Normal.Z));

        // the longest wall piece from floor to ceiling, taken at its middle
        var (at, surface) = plan.Where(s => s.Kind == SurfaceKind.Wall && s.Room.Storey == storey)
            .SelectMany(s => s.Boxes.Select(b => (b, s)))
            .Where(x => x.b.Min.Y <= layout.FloorHeight(storey) + 0.01f && x.b.Size.Y > 2)
            .Select(x => (at: new Vector2(x.b.Center.X, x.b.Center.Z) + new Vector2(x.s.Normal.X, x.s.Normal.Z) * 0.45f, x.s, length: MathF.Max(x.b.Size.X, x.b.Size.Z)))
            .Where(x => Clear(x.at))
            .MaxBy(x => x.length - 0.2f * Vector2.Distance(start, x.at)) is var best ? (best.at, best.s) : default;
        yield return ($"by the wall '{surface.Name}'", at, new Vector2(surface.Normal.X, surface.Normal.Z));
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static bool Near(PlanBox pane, float x, float z) => MathF.Abs(pane.Center.X - x) < 0.2f && MathF.Abs(pane.Center.Z - z) < 0.2f;

    /// <summary>Why a capsule with its feet here is not in the house; null when it is in a room and clear of every wall.</summary>
    private static string? Escape(Vector3 feet, HouseLayout layout, List<PlanBox> walls)
    {
        if (!float.IsFinite(feet.X + feet.Y + feet.Z)) return "is not at a finite position";
        int storey = Enumerable.Range(0, layout.StoreyCount).MinBy(s => MathF.Abs(feet.Y - layout.FloorHeight(s)));
        if (feet.Y < layout.FloorHeight(storey) - 0.05f) return $"is below the floor of storey {storey}";
        if (!layout.Rooms.Any(r => r.Storey == storey && r.Contains(feet.X, feet.Z))) return $"is in no room of storey {storey}";
        var centre = feet + new Vector3(0, 0.9f, 0);
        foreach (var w in walls)
        {
            float gap = float.PositiveInfinity;
            for (int i = 0; i <= 12; i++)
            {
                var p = centre + new Vector3(0, -HalfLength + 2 * HalfLength * i / 12f, 0);
                gap = MathF.Min(gap, Vector3.Distance(p, Vector3.Clamp(p, w.Min, w.Max)));
            }
            if (gap < Radius - Touch) return $"is {Radius - gap:0.000} m into the wall box at {w.Center} (size {w.Size})";
        }
        return null;
    }
}
