/*
 * Feeds one non-finite or degenerate value at a time into the physics components and checks that
 * it costs one log line and nothing more. Each case runs beside a healthy falling box, whose
 * landing proves that the simulation kept stepping. A second test checks that a static volume
 * recovers once its pose is finite again. PhysicsRig rethrows callback errors, so an exception in
 * a callback fails the test as well.
 */
namespace Homestead.Engine.Tests.Physics;

/// <summary>NaN and infinity from saves or scripts must stop at the facade, which the simulation would throw on.</summary>
public class NonFiniteTests
{
    /// <summary>
    /// These strings are the keys of the switch and of the checks in the frame loop, so a new case
    /// needs its text in both places.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "static volume at NaN", "body at NaN", "body turned by NaN", "infinite scale", "infinite size",
        "NaN radius", "NaN velocity", "NaN force", "zero mass", "NaN mesh vertex", "character at NaN", "ray from NaN",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadValue_IsLoggedOnce_AndTheSimulationGoesOn(string kind)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var faller = rig.Box("Faller", new Vector3(5, 2, 0), new Vector3(0.5f));
        faller.Add<RigidBody>();

        var o = rig.Scene.Create("Bad");
        o.Transform.Position = new Vector3(0, 1, 0);
        // Order matters within a case: some values are there before the component is added, others
        // reach one that already exists. "ray from NaN" has no branch because it acts in the loop.
        switch (kind)
        {
            case "static volume at NaN": o.Transform.Position = new Vector3(float.NaN, 1, 0); o.Add<BoxVolume>(); break;
            // This case and "NaN force" use infinities, so both kinds of non-finite value are
            // covered.
            case "body at NaN": o.Transform.Position = new Vector3(0, float.PositiveInfinity, 0); o.Add<BoxVolume>(); o.Add<RigidBody>(); break;
            case "body turned by NaN": o.Add<BoxVolume>(); o.Add<RigidBody>(); o.Transform.Rotation = new Quaternion(float.NaN, 0, 0, 1); break;
            case "infinite scale": o.Transform.LocalScale = new Vector3(1, float.PositiveInfinity, 1); o.Add<BoxVolume>(); break;
            case "infinite size": o.Add<RigidBody>(); o.Add<BoxVolume>().Size = new Vector3(float.PositiveInfinity, 1, 1); break;
            case "NaN radius": o.Add<SphereVolume>().Radius = float.NaN; break;
            case "NaN velocity": o.Add<BoxVolume>(); o.Add<RigidBody>().Velocity = new Vector3(float.NaN, 0, 0); break;
            case "NaN force": o.Add<BoxVolume>(); o.Add<RigidBody>().AddForce(new Vector3(0, float.NegativeInfinity, 0)); break;
            case "zero mass": o.Add<BoxVolume>(); o.Add<RigidBody>().Mass = 0; break;
            case "NaN mesh vertex": o.Add<MeshVolume>(m => m.SetMesh([Vector3.Zero, Vector3.UnitX, new Vector3(0, float.NaN, 1)], [0, 1, 2])); break;
            case "character at NaN": o.Transform.Position = new Vector3(float.NaN, 0, 0); o.Add<CharacterBody>(); break;
        }

        for (int frame = 0; frame < 100; frame++)
        {
            rig.Step();
            // The move and the ray repeat on all 100 frames, so the single error line below also
            // shows that repeats are not logged again.
            if (kind == "character at NaN") o.Get<CharacterBody>()!.Move(new Vector3(0.01f, 0, 0));
            if (kind == "ray from NaN") rig.Physics.Raycast(new Vector3(float.NaN, 1, 0), Vector3.UnitX, out _);
        }

        var log = rig.Host.Runtime.Log;
        string line = Assert.Single(log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains("non-finite", line);
        // A ray belongs to no scene object, so its message has no name to give.
        if (kind != "ray from NaN") Assert.Contains("'Bad'", line);
        // The 0.5 m box rests with its centre at 0.25; had the stepping stopped, it would still be
        // near its start at 2.
        Assert.InRange(faller.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void StaticVolume_MovedBackToAFinitePose_CollidesAgain()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        floor.Transform.Position = new Vector3(float.NaN, 0, 0);
        // This step runs the simulation with the bad pose in place before the floor returns to its
        // old position, with its top at 0.
        rig.Step();
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = rig.Box("Box", new Vector3(0, 1, 0), new Vector3(0.5f));
        box.Add<RigidBody>();

        rig.Seconds(2);

        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Single(rig.Host.Runtime.Log.Recent, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
