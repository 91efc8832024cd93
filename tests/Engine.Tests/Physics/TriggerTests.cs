/*
 * Checks which enter, stay and exit calls trigger volumes cause, by changing a headless scene,
 * stepping it and comparing the lines TriggerLog collected. Overlaps are worked out during a step,
 * so a moved or switched volume shows in the logs after the next Step. Take empties a log, which
 * makes each comparison cover just the steps since the previous Take. Several tests share the
 * layout built by Room and dispose the rig it hands them.
 */
namespace Homestead.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A floor, a wall whose face is at x = 4.9, and a sofa-sized trigger resting on the floor.</summary>
    private static (PhysicsRig rig, SceneObject sofa, TriggerLog sofaLog, TriggerLog floorLog, TriggerLog wallLog) Room()
    {
        // The rig goes to the caller undisposed, which is why the tests bind it to a using
        // variable right after unpacking the tuple.
        var rig = new PhysicsRig();
        var floor = rig.Floor();
        var wall = rig.Box("Wall", new Vector3(5, 1.5f, 0), new Vector3(0.2f, 3, 10));
        // placed furniture is often kept out of the player's rays; its trigger must still report
        var sofa = rig.Box("Sofa", new Vector3(0, 0.45f, 0), new Vector3(2, 0.9f, 1), layer: Layers.IgnoreRaycast, trigger: true);
        // The sofa is 0.9 m high with its centre at 0.45 m, so its underside lies exactly on the
        // floor's top: touching is enough to count as an overlap. Stays are recorded on the sofa's
        // log and not on the other two.
        var sofaLog = sofa.Add<TriggerLog>(l => l.IncludeStays = true);
        return (rig, sofa, sofaLog, floor.Add<TriggerLog>(), wall.Add<TriggerLog>());
    }

    [Fact]
    public void TriggerMovedByCode_ReportsFloorAndWall_ToBothSides()
    {
        var (rig, sofa, sofaLog, floorLog, wallLog) = Room();
        using var owned = rig;

        rig.Step();
        Assert.Equal(["enter Floor"], sofaLog.Take());
        Assert.Equal(["enter Sofa"], floorLog.Take());
        rig.Step();
        Assert.Equal(["stay Floor"], sofaLog.Take());

        // dragged against the wall a little each frame, as the placement tool does
        for (int i = 0; i < 10; i++)
        {
            // The sofa's side starts at x = 1. After nine moves it is at 4.6, and the tenth takes
            // it to 5.0, past the wall's face at 4.9.
            sofa.Transform.Position += new Vector3(0.4f, 0, 0);
            rig.Step();
        }
        var seen = sofaLog.Take();
        Assert.Contains("enter Wall", seen);
        Assert.Equal(1, seen.Count(e => e == "enter Wall"));
        Assert.DoesNotContain("exit Floor", seen);
        Assert.Equal(["enter Sofa"], wallLog.Take());

        sofa.Transform.Position = new Vector3(1, 0.45f, 0);
        rig.Step();
        // Order counts here: within one step the exit is reported before the stay of the overlap
        // that goes on.
        Assert.Equal(["exit Wall", "stay Floor"], sofaLog.Take());
        Assert.Equal(["exit Sofa"], wallLog.Take());

        // lifted off the floor
        sofa.Transform.Position = new Vector3(1, 2, 0);
        rig.Step();
        Assert.Equal(["exit Floor"], sofaLog.Take());
        Assert.Equal(["exit Sofa"], floorLog.Take());
        rig.Step(3);
        Assert.Empty(sofaLog.Take());
    }

    [Theory]
    [InlineData("disable volume")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void VolumeLeavingWhileInside_GivesAnExit(string how)
    {
        var (rig, sofa, sofaLog, floorLog, _) = Room();
        using var owned = rig;
        rig.Step(2);
        // The enters of the first step are thrown away, so what is left to compare is the exit.
        sofaLog.Take();
        floorLog.Take();

        switch (how)
        {
            case "disable volume": sofa.Get<BoxVolume>()!.Enabled = false; break;
            case "deactivate object": sofa.SetActive(false); break;
            default: rig.Host.Runtime.Destroy(sofa); break;
        }
        rig.Step(2);
        // The line is built from the other volume's Name, so the name must still be readable when
        // the exit is reported after the object was destroyed.
        Assert.Equal(["exit Sofa"], floorLog.Take());
        // its own handler only hears about it while it is still running
        Assert.Equal(how == "disable volume" ? ["exit Floor"] : [], sofaLog.Take());

        if (how == "disable volume")
        {
            // Switching the volume back on starts a new overlap, so the floor hears an enter
            // although the sofa has not moved.
            sofa.Get<BoxVolume>()!.Enabled = true;
            rig.Step();
            Assert.Equal(["enter Sofa"], floorLog.Take());
        }
    }

    [Fact]
    public void TwoTriggers_ReportTheirOverlapOnce_EachSide()
    {
        using var rig = new PhysicsRig();
        var a = rig.Box("A", Vector3.Zero, Vector3.One, trigger: true).Add<TriggerLog>();
        var b = rig.Box("B", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true).Add<TriggerLog>();
        rig.Box("Far", new Vector3(10, 0, 0), Vector3.One, trigger: true).Add<TriggerLog>();
        // Three steps, to show that an overlap that lasts is not entered again. These logs leave
        // stays out, so a repeat would appear as a second line.
        rig.Step(3);
        Assert.Equal(["enter B"], a.Take());
        Assert.Equal(["enter A"], b.Take());
    }

    [Fact]
    public void Handlers_MayDestroyWhatEntered_AndAddNewVolumes()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var pit = rig.Box("Pit", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        int spawned = 0;
        pit.Add<TriggerLog>(l => l.OnEnter = other =>
        {
            // The floor and the marker enter the pit as well. Without this check the handler would
            // destroy the floor and keep spawning markers.
            if (other.Name != "Ball") return;
            rig.Host.Runtime.Destroy(other.SceneObject);
            var marker = rig.Scene.Create("Marker");
            marker.Transform.Position = new Vector3(0, 0.5f, 0);
            marker.Add<SphereVolume>(s => s.Radius = 0.2f);
            spawned++;
        });
        var ball = rig.Scene.Create("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Add<SphereVolume>(s => s.Radius = 0.25f);
        ball.Add<RigidBody>();

        Assert.True(rig.Host.StepUntil(() => !ball.IsLive, 200));
        rig.Step(3);
        Assert.Equal(1, spawned);
        var log = pit.Get<TriggerLog>()!.Take();
        // The destroyed ball still gets its exit, and it comes before the enter of the marker made
        // inside the handler.
        Assert.Equal(["enter Floor", "enter Ball", "exit Ball", "enter Marker"], log);
        // floor, pit, marker: the ball's body is gone
        Assert.Equal(3, rig.Physics.Space.JitterBodyCount);
    }

    [Fact]
    public void DisabledHandler_HearsNothing_AndMissesTheEnterItSlept_Through()
    {
        // placed furniture switches its handler off and ignores overlaps until it is picked up again
        var (rig, sofa, sofaLog, floorLog, _) = Room();
        using var owned = rig;
        // This switches off the handler and leaves the volume running, so the floor's side goes on
        // hearing the sofa.
        sofaLog.Enabled = false;
        rig.Step(2);
        Assert.Empty(sofaLog.Take());
        Assert.Equal(["enter Sofa"], floorLog.Take());

        // the overlap began while it was off: switched on, it hears stays, never that enter
        sofaLog.Enabled = true;
        rig.Step();
        Assert.Equal(["stay Floor"], sofaLog.Take());
        sofaLog.Enabled = false;
        sofa.Transform.Position = new Vector3(0, 3, 0);
        rig.Step();
        Assert.Empty(sofaLog.Take());
        Assert.Equal(["exit Sofa"], floorLog.Take());
    }

    [Fact]
    public void LayersKeptApart_DoNotTriggerEachOther_UntilJoinedAgain()
    {
        using var rig = new PhysicsRig();
        var sensor = rig.Box("Sensor", Vector3.Zero, new Vector3(2, 2, 2), layer: Layers.AITrigger, trigger: true);
        rig.Box("Limb", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), layer: Layers.AIBodyPart);
        rig.Box("Player", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: Layers.Player);
        var log = sensor.Add<TriggerLog>();
        rig.Physics.IgnoreLayerCollision(Layers.AITrigger, Layers.AIBodyPart);

        rig.Step();
        Assert.Equal(["enter Player"], log.Take());

        rig.Physics.IgnoreLayerCollision(Layers.AITrigger, Layers.AIBodyPart, false);
        rig.Step();
        // The limb was inside the sensor from the start, but the overlap counts as new once the
        // layers are joined. The player, already reported, is not entered again.
        Assert.Equal(["enter Limb"], log.Take());
    }

    [Fact]
    public void AWideTriggerOrQuery_OnASparseLayer_FindsJustWhatOverlapsIt()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        // The remainder gives x from -5 to 4 and the integer division z from -3 to 2, so the 60
        // crates lie inside the wide trigger. Their layer is kept apart from it below, and one
        // showing up in the log would be an error.
        for (int i = 0; i < 60; i++) rig.Box($"Crate {i}", new Vector3(i % 10 - 5, 0.5f, i / 10 - 3), new Vector3(0.4f, 0.4f, 0.4f));
        var wide = rig.Box("Wide", Vector3.Zero, new Vector3(30, 4, 30), layer: Layers.AITrigger, trigger: true);
        var log = wide.Add<TriggerLog>();
        var near = rig.Box("Near", new Vector3(2, 1, 2), new Vector3(0.5f, 0.5f, 0.5f), layer: Layers.Player);
        rig.Box("Far", new Vector3(40, 1, 40), new Vector3(0.5f, 0.5f, 0.5f), layer: Layers.Player);
        rig.Physics.IgnoreLayerCollision(Layers.AITrigger, Layers.Default);

        rig.Step();
        Assert.Equal(["enter Near"], log.Take());
        near.Transform.Position = new Vector3(30, 1, 30);
        rig.Step();
        Assert.Equal(["exit Near"], log.Take());

        var found = new List<Volume>();
        rig.Physics.OverlapSphere(new Vector3(29, 1, 29), 3, found, Layers.Mask(Layers.Player));
        Assert.Equal(["Near"], found.Select(v => v.Name));
        // The list still holds Near from the query before, so finding it empty also shows that the
        // query clears the list it is given.
        rig.Physics.OverlapSphere(Vector3.Zero, 3, found, Layers.Mask(Layers.Player));
        Assert.Empty(found);
        // a moved volume on a sparse layer is found where it is now
        near.Layer = Layers.VisualAggravator;
        // No step runs between the layer change and this query, so the query has to see the new
        // layer at once.
        rig.Physics.OverlapSphere(new Vector3(29, 1, 29), 3, found, Layers.Mask(Layers.VisualAggravator));
        Assert.Single(found);
    }

    [Fact]
    public void TriggersStayingInside_AllocateNothingPerStep()
    {
        var (rig, sofa, sofaLog, floorLog, _) = Room();
        using var owned = rig;
        sofaLog.IncludeStays = false;
        rig.Box("Lamp", new Vector3(0.5f, 0.45f, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true).Add<TriggerLog>();
        // The enters, and the strings they add to the logs, fall into these steps. The measured
        // run then has nothing but lasting overlaps.
        rig.Step(20);
        Assert.Equal(0, AllocationProbe.Fewest(() => rig.Step(20)));
    }

    [Fact]
    public void ATriggerSwitchedOffAndOn_HearsAsWhenNew_AllocatesNothing_AndLeavesNoBodyWhenDestroyed()
    {
        using var rig = new PhysicsRig();
        rig.Box("Crate", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 1));
        rig.Step();
        // Counted before the sound exists; the last line of the test must come back to this
        // number.
        int bodies = rig.Physics.Space.JitterBodyCount;
        var sound = rig.Scene.Create("Sound");
        sound.Transform.Position = new Vector3(0, 0.5f, 0);
        var sphere = sound.Add<SphereVolume>(s => { s.IsTrigger = true; s.Radius = 1; });
        var log = sound.Add<TriggerLog>();
        rig.Step();
        Assert.Empty(log.Take());

        // switched on again grown (a noise after a silence) and moved: found where and as large as it is now
        void Sound(float radius, Vector3 at)
        {
            // The step between off and on lets the simulation see the sphere gone. An overlap from
            // before ends there with an exit, and the last step finds the new ones.
            sphere.Enabled = false;
            rig.Step();
            sound.Transform.Position = at;
            sphere.Radius = radius;
            sphere.Enabled = true;
            rig.Step();
        }
        // Each case starts from what the one before left. The crate's near face is at x = 2.5:
        // radius 3 from x = 0 reaches it, radius 1 does not, and the third case moves the small
        // sphere to the crate instead.
        var cases = new (float Radius, Vector3 At, string[] Heard)[]
        {
            (3, new Vector3(0, 0.5f, 0), ["enter Crate"]),
            (1, new Vector3(0, 0.5f, 0), ["exit Crate"]),
            (1, new Vector3(3, 0.5f, 1), ["enter Crate"]),
            (0.5f, new Vector3(-3, 0.5f, 0), ["exit Crate"]),
        };
        foreach (var (radius, at, heard) in cases)
        {
            Sound(radius, at);
            Assert.Equal(heard, log.Take().Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
        }

        Assert.Equal(0, AllocationProbe.Fewest(() =>
        {
            // The radius alternates between 1 and 2, both short of the crate at 2.5, so no event
            // text is built that would count as an allocation.
            for (int i = 0; i < 5; i++) Sound(1 + i % 2, new Vector3(0, 0.5f, 0));
        }));
        // Destroyed while switched off, the sphere must still leave no body behind.
        sphere.Enabled = false;
        rig.Step();
        rig.Host.Runtime.Destroy(sound);
        rig.Step();
        Assert.Equal(bodies, rig.Physics.Space.JitterBodyCount);
    }
}
