/*
 * Measures three costs of the physics engine: ray casts through a crowded room, moves of a
 * character body along walls, and fixed steps with dynamic bodies and moving triggers. Each
 * measurement builds its own headless host and scene, so none inherits bodies from another.
 * BuildRoom supplies the room for the rays and the steps, while CharacterMove lays out a smaller
 * one. Code paths are warmed up before the reported figures are taken, and fixed random seeds keep
 * the layouts the same from run to run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homestead.Engine;
using Homestead.Engine.Logging;

namespace Homestead.Bench;

/// <summary>Ray casts through a furnished room, and fixed steps with falling bodies and moving triggers.</summary>
public static class PhysicsBench
{
    /// <summary>
    /// Includes the six boxes of the floor, ceiling and walls, so 494 pieces of furniture are
    /// added.
    /// </summary>
    private const int VolumeCount = 500;
    private const float RoomSize = 30f;
    /// <summary>
    /// Longer than the room's diagonal, about 42.5 with its height, so a ray from inside can reach
    /// the far wall.
    /// </summary>
    private const float RayLength = 50f;

    public static void Run(TextWriter output)
    {
        using (var host = NewHost())
        {
            var scene = host.Runtime.Scenes.CreateEmpty("PhysicsBench");
            var random = new Random(1234);
            BuildRoom(scene, random);
            var physics = scene.Physics;

            // ray origins and directions made up front, so the loop measures only the casts
            const int rayCount = 1 << 16;
            var origins = new Vector3[rayCount];
            var directions = new Vector3[rayCount];
            for (int i = 0; i < rayCount; i++)
            {
                // Origins stay inside the shell, whose wall faces are at 14.9, floor at 0 and
                // ceiling at 3.
                origins[i] = new Vector3(Range(random, -14.5f, 14.5f), Range(random, 0.2f, 2.5f), Range(random, -14.5f, 14.5f));
                directions[i] = RandomDirection(random);
            }

            // rayCount is a power of two, so the mask wraps the index cheaply: cast 65536 uses ray
            // 0 again.
            var (nearestRate, hitShare) = MeasureRays(i => physics.Raycast(origins[i & (rayCount - 1)], directions[i & (rayCount - 1)], out _, RayLength));
            var (allRate, _) = MeasureRays(i => physics.RaycastAll(origins[i & (rayCount - 1)], directions[i & (rayCount - 1)], RayLength).Length > 0);
            output.WriteLine(Invariant($"physics: {VolumeCount}-volume room, {nearestRate / 1e6:0.00} M rays/s nearest hit ({hitShare:P0} hit), {allRate / 1e6:0.00} M rays/s all hits"));
        }

        var (walk, _) = CharacterMove(false);
        var (pressed, inside) = CharacterMove(true);
        output.WriteLine(Invariant($"physics: the player's body walking round a room along its walls, {walk:0.0} us a move; pressed against them by a moving box, {pressed:0.0} us a move ({(inside ? "still in the room" : "pushed out of the room")})"));

        // the first run warms up the code paths; the second is reported
        RunSteps(150);
        var (falling, fallingMax, settled, sleeping) = RunSteps(750);
        output.WriteLine(
            Invariant($"physics: step with 50 dynamic bodies and 10 moving triggers in the room, {falling:0.000} ms mean while falling (max {fallingMax:0.00}), ") +
            Invariant($"{settled:0.000} ms once settled ({sleeping} of 50 asleep)"));
    }

    /// <summary>
    /// One frame lasts 1/50 s, which RunSteps relies on when it turns a step number into seconds.
    /// </summary>
    private static HeadlessHost NewHost() => new(new Runtime(log: new Log { ToConsole = false }), frameSeconds: 1f / 50f);

    /// <summary>50 bodies dropped into the room and 10 triggers dragged about by code, as furniture is while placed.</summary>
    private static (float falling, float fallingMax, float settled, int sleeping) RunSteps(int steps)
    {
        using var host = NewHost();
        var scene = host.Runtime.Scenes.CreateEmpty("PhysicsBench");
        var random = new Random(1234);
        BuildRoom(scene, random);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 50; i++)
        {
            var o = scene.Create($"Prop{i}");
            o.Transform.Position = new Vector3(Range(random, -12, 12), Range(random, 3, 6), Range(random, -12, 12));
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Range(random, 0, 6.28f), Range(random, 0, 6.28f), 0);
            // Cycles through the shapes, giving 17 boxes, 17 spheres and 16 capsules.
            switch (i % 3)
            {
                case 0: o.Add<BoxVolume>(b => b.Size = new Vector3(0.6f, 0.4f, 0.5f)); break;
                case 1: o.Add<SphereVolume>(s => s.Radius = 0.25f); break;
                default: o.Add<CapsuleVolume>(c => { c.Radius = 0.2f; c.Height = 0.9f; }); break;
            }
            bodies.Add(o.Add<RigidBody>(r => r.Mass = 10));
        }
        var triggers = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
            triggers.Add(Box(scene, $"Placing{i}", Vector3.Zero, new Vector3(1.6f, 0.9f, 0.8f), 0, trigger: true));

        var falling = new List<float>();
        var settled = new List<float>();
        for (int step = 0; step < steps; step++)
        {
            float t = step / 50f;
            for (int i = 0; i < triggers.Count; i++)
            {
                // 0.628 is about a tenth of a full turn, so the ten triggers spread evenly round
                // the circle. Each turns at half a radian a second on its own radius, 4 to 13,
                // inside the walls. Trigger 3 after 2 s is at angle 2.884 on radius 7.
                float a = t * 0.5f + i * 0.628f;
                triggers[i].Transform.Position = new Vector3(MathF.Cos(a) * (4 + i), 0.45f, MathF.Sin(a) * (4 + i));
            }
            host.StepFrame();
            // the first steps build the bodies
            if (step is >= 5 and < 105) falling.Add(scene.Physics.LastStepMilliseconds);
            else if (step >= steps - 250) settled.Add(scene.Physics.LastStepMilliseconds);
        }
        // With 750 steps, falling holds steps 5 to 104 and settled the last 250. Average throws on
        // an empty list, so steps must be at least 6. In a 150-step run the settled window starts
        // below zero and takes whatever falling does not, which is harmless because that result is
        // dropped.
        return (falling.Average(), falling.Max(), settled.Count > 0 ? settled.Average() : 0, bodies.Count(b => b.IsSleeping));
    }

    /// <summary>
    /// Microseconds of one move of the player's body: walking round a 6 m room close to its walls, with a box carried
    /// along beside it by code on the room side (a zombie pressing it against the walls), and a table in the way.
    /// </summary>
    private static (double Micros, bool Inside) CharacterMove(bool pressed)
    {
        using var host = NewHost();
        var scene = host.Runtime.Scenes.CreateEmpty("PhysicsBench");
        Box(scene, "Floor", new Vector3(0, -0.05f, 0), new Vector3(7, 0.1f, 7), 0);
        // The walls are 0.12 thick and centred 3 from the middle, so their inner faces are at
        // 2.94, the limit tested at the end of the method.
        Box(scene, "WallN", new Vector3(0, 1.35f, -3), new Vector3(6, 2.7f, 0.12f), 0);
        Box(scene, "WallS", new Vector3(0, 1.35f, 3), new Vector3(6, 2.7f, 0.12f), 0);
        Box(scene, "WallW", new Vector3(-3, 1.35f, 0), new Vector3(0.12f, 2.7f, 6), 0);
        Box(scene, "WallE", new Vector3(3, 1.35f, 0), new Vector3(0.12f, 2.7f, 6), 0);
        Box(scene, "Table", new Vector3(0, 0.375f, 2.2f), new Vector3(1.2f, 0.75f, 0.8f), 0.3f);
        var player = scene.Create("Player");
        player.Transform.Position = new Vector3(0, 0.02f, -2.4f);
        var body = player.Add<CharacterBody>(b => { b.Radius = 0.32f; b.Height = 1.8f; });
        var pusher = Box(scene, "Pusher", new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.8f, 0.5f), 0);
        // No frame is stepped after this one, so the timing covers only the transform writes and
        // the body's own moves.
        host.StepFrame();
        int moves = 0;
        void Move()
        {
            // The angle follows the number of moves, not the clock, so the route is the same on a
            // slow machine. A full turn takes about 628 moves.
            float a = moves++ * 0.01f;
            // At angle 0 this points at WallN, (0, 0, -1), and heading, a quarter turn from it, is
            // (-1, 0, 0).
            var outward = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
            var heading = new Vector3(outward.Z, 0, -outward.X);
            var at = player.Transform.Position;
            // The box's distance from the player swings between 0.45 and 0.65. The radius 0.32 and
            // the box's half width 0.25 add up to 0.57, so at its nearest the box overlaps the
            // body.
            if (pressed) pusher.Transform.Position = new Vector3(at.X, 0.9f, at.Z) - outward * (0.55f + 0.1f * MathF.Sin(a * 7));
            // Each move goes 0.04 along the heading and 0.02 towards the wall, so the body keeps
            // touching it. The small downward part holds it to the floor.
            body.Move((heading + outward * 0.5f) * (2.4f / 60) - Vector3.UnitY * (1f / 60));
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.5) Move();
        // Warm-up moves are not reset, since the angle depends on them, so they are subtracted
        // from the count instead.
        int start = moves;
        // The clock is read once per 100 moves to keep its cost out of the figure.
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 1) for (int i = 0; i < 100; i++) Move();
        var end = player.Transform.Position;
        return (clock.Elapsed.TotalMilliseconds * 1000 / (moves - start), MathF.Abs(end.X) < 2.94f && MathF.Abs(end.Z) < 2.94f);
    }

    private static void BuildRoom(Scene scene, Random random)
    {
        float half = RoomSize / 2;
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(RoomSize + 1, 1, RoomSize + 1), 0);
        Box(scene, "Ceiling", new Vector3(0, 3.5f, 0), new Vector3(RoomSize + 1, 1, RoomSize + 1), 0);
        Box(scene, "WallN", new Vector3(0, 1.5f, -half), new Vector3(RoomSize, 3, 0.2f), 0);
        Box(scene, "WallS", new Vector3(0, 1.5f, half), new Vector3(RoomSize, 3, 0.2f), 0);
        Box(scene, "WallW", new Vector3(-half, 1.5f, 0), new Vector3(0.2f, 3, RoomSize), 0);
        Box(scene, "WallE", new Vector3(half, 1.5f, 0), new Vector3(0.2f, 3, RoomSize), 0);
        // Starts at 6 because the shell above already used six of the volumes.
        for (int i = 6; i < VolumeCount; i++)
        {
            var size = new Vector3(Range(random, 0.3f, 2f), Range(random, 0.3f, 2f), Range(random, 0.3f, 2f));
            // Half the height rests a piece on the floor. About one in four is lifted by up to
            // 1.2, so a piece 1 high sits at 0.5 or as high as 1.7. Changing the order of the
            // random draws changes the whole room.
            var at = new Vector3(Range(random, -14, 14), size.Y / 2 + (random.Next(4) == 0 ? Range(random, 0, 1.2f) : 0), Range(random, -14, 14));
            Box(scene, $"Piece{i}", at, size, Range(random, 0, 6.28f));
        }
    }

    /// <summary>
    /// Adds a volume but no RigidBody; yaw is in radians about the vertical axis.
    /// </summary>
    private static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, float yaw, bool trigger = false)
    {
        var o = scene.Create(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.Add<BoxVolume>(b => { b.Size = size; b.IsTrigger = trigger; });
        return o;
    }

    /// <summary>Casts for about a second after a warm-up; returns casts per second and the share that hit.</summary>
    private static (double rate, double hitShare) MeasureRays(Func<int, bool> cast)
    {
        // long enough for the JIT to finish its optimised builds of the query path
        var clock = Stopwatch.StartNew();
        for (int i = 0; clock.Elapsed.TotalSeconds < 0.5; i++) cast(i);
        long hits = 0, count = 0;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 1)
        {
            // Casts run in batches of 10,000 between clock reads, so the last batch overruns the
            // second; the rate therefore divides by the time really elapsed.
            for (int i = 0; i < 10_000; i++, count++)
                if (cast((int)count)) hits++;
        }
        return (count / clock.Elapsed.TotalSeconds, (double)hits / count);
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var v = new Vector3(Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1));
            float l = v.LengthSquared();
            // Keeping only points inside the unit ball makes directions even, where the cube's
            // corners would be favoured: (0.9, 0.9, 0.1) has squared length 1.63 and is drawn
            // again. The lower bound avoids dividing by a length near zero.
            if (l is > 1e-4f and <= 1) return v / MathF.Sqrt(l);
        }
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
