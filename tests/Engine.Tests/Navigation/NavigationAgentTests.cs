/*
 * Checks agents that walk over a baked navigation mesh, from a request for a destination to
 * arrival. SetDestination marks a path as pending, and a later step of the rig searches for it and
 * moves the agent, so the tests step between a request and its result. Obstacles change the shared
 * mesh, which makes paths that cross them stale and leads to a new search. The other tests cover
 * agents passing each other, root motion, a missing world, the search budget and copies.
 */
using static Homestead.Engine.Tests.Navigation.NavigationFixtures;

namespace Homestead.Engine.Tests.Navigation;

public class NavigationAgentTests
{
    /// <summary>
    /// Distance on the floor plane, without height, so that an agent's BaseOffset does not count as
    /// distance from its goal.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_WalksThroughTheDoorway_AndStopsWithinItsStoppingDistance(float stopping)
    {
        using var rig = new NavigationRig(Bake(TwoRooms()));
        var agent = rig.Agent("Walker", new Vector3(2, 1, 1), a => { a.StoppingDistance = stopping; a.BaseOffset = 1; a.Speed = 3; });
        var goal = new Vector3(8, 0, 1);
        rig.Step();

        agent.SetDestination(goal);
        Assert.True(agent.PathPending);
        rig.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        // The way leads through a doorway off the straight line, so the agent must first steer for
        // a corner and not for the goal.
        Assert.NotEqual(goal, agent.SteeringTarget);

        bool stopped = rig.StepUntil(() => agent.RemainingDistance <= stopping + 0.01f && agent.Velocity.Length() < 0.01f, 10);

        Assert.True(stopped, $"at {agent.Position}, {agent.RemainingDistance} m to go");
        Assert.InRange(Flat(agent.Transform.Position, goal), stopping - 0.05f, stopping + 0.05f);
        // The floor is at 0 and BaseOffset is 1, so the object has to stay 1 above the mesh.
        Assert.Equal(1, agent.Transform.Position.Y, 0.001f);
        // it turned to face the way it walked the last leg
        var lastLeg = Vector3.Normalize(agent.Path.End - agent.Path[agent.Path.CornerCount - 2]);
        Assert.True(Vector3.Dot(agent.Transform.Forward, lastLeg) > 0.9f, $"faces {agent.Transform.Forward}");
        // Arriving is not enough: the agent must not creep on or drift back afterwards.
        rig.Step(30);
        Assert.InRange(Flat(agent.Transform.Position, goal), stopping - 0.05f, stopping + 0.05f);
    }

    /// <summary>
    /// The agents begin just 0.6 m apart when they go the same way, and their goals are then 1 m
    /// apart so that neither takes the other's place. Distance and footing are checked on all 720
    /// frames, since a brief overlap or a push off the mesh would not show at the end.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]   // one behind the other through a narrow door
    [InlineData(1f, true)]    // meeting head on where only one fits: one backs out
    [InlineData(2f, true)]    // meeting head on in a wide one
    public void TwoAgents_NeverOverlap_InTheDoorway_AndBothGetThrough(float doorWidth, bool headOn)
    {
        using var rig = new NavigationRig(Bake(TwoRooms(doorWidth)));
        var a = rig.Agent("A", new Vector3(3.5f, 0, 2.2f));
        var b = rig.Agent("B", headOn ? new Vector3(6.5f, 0, 2.8f) : new Vector3(3.5f, 0, 2.8f));
        var goalA = new Vector3(8, 0, 2.5f);
        var goalB = headOn ? new Vector3(2, 0, 2.5f) : new Vector3(8, 0, 3.5f);
        rig.Step();
        a.SetDestination(goalA);
        b.SetDestination(goalB);

        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            rig.Step();
            closest = MathF.Min(closest, Flat(a.Position, b.Position));
            Assert.True(rig.World.Mesh!.IsWalkable(a.Position) && rig.World.Mesh.IsWalkable(b.Position), $"frame {frame}: left the mesh");
        }

        Assert.True(closest >= a.Radius + b.Radius - 0.02f, $"came within {closest} m");
        Assert.True(Flat(a.Position, goalA) < 0.6f, $"A at {a.Position}");
        Assert.True(Flat(b.Position, goalB) < 0.6f, $"B at {b.Position}");
    }

    [Fact]
    public void FurniturePlacedOnThePath_MakesItStale_AndTheAgentTakesThePartialPath()
    {
        var mesh = Bake(TwoRooms());
        using var rig = new NavigationRig(mesh);
        // The low speed keeps the agent short of the doorway at x = 5 while the cabinet is set
        // down and taken away.
        var agent = rig.Agent("Walker", new Vector3(2, 0, 2.5f), a => a.Speed = 1);
        rig.Step();
        agent.SetDestination(new Vector3(8, 0, 2.5f));
        rig.Step(10);
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);

        // a cabinet set down in the doorway
        int cabinet = mesh.AddObstacle(new NavigationBox(new Vector3(5, 1, 2.5f), new Vector3(0.6f, 2, 1.2f)));
        // A change to the mesh takes two steps to work through: the first finds the path stale and
        // asks for a search, the second searches. The Step(2) after the removal covers the same
        // two.
        rig.Step();
        Assert.True(agent.IsPathStale);
        Assert.True(agent.PathPending);
        rig.Step();
        Assert.False(agent.IsPathStale);
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);

        // taking it away lets the partial path be searched again, complete this time
        mesh.RemoveObstacle(cabinet);
        rig.Step(2);
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        Assert.True(rig.StepUntil(() => agent.RemainingDistance < 0.02f, 10));
    }

    [Fact]
    public void Agent_WalksUpTheRamp_ToTheUpperFloor()
    {
        using var rig = new NavigationRig(Bake(TwoStoreys()));
        // Start and goal have the same X and Z and differ by 3 in height, so a test of flat
        // distance would call the agent arrived before it had moved.
        var agent = rig.Agent("Climber", new Vector3(5, 0, 4));
        rig.Step();
        agent.SetDestination(new Vector3(5, 3, 4));

        Assert.True(rig.StepUntil(() => agent.HasPath && agent.RemainingDistance < 0.02f, 15), $"at {agent.Position}");
        Assert.Equal(new Vector3(5, 3, 4), agent.Transform.Position, new Physics.Vec3Tolerance(0.03f));
    }

    /// <summary>
    /// With both update flags off, the agent works out a velocity but leaves the object alone; the
    /// test moves the object as an animation would, and the agent has to take over that position.
    /// From 2.5 to the goal at 3 leaves 0.5.
    /// </summary>
    [Fact]
    public void AgentDrivenByRootMotion_FollowsItsObject_AndBadValuesAreIgnored()
    {
        using var rig = new NavigationRig(Bake(TwoRooms()));
        var agent = rig.Agent("Zombie", new Vector3(2, 0, 2), a => { a.UpdatePosition = false; a.UpdateRotation = false; });
        rig.Step();
        agent.SetDestination(new Vector3(3, 0, 2));
        rig.Step();
        Assert.True(agent.DesiredVelocity.X > 0);

        agent.Transform.Position = new Vector3(2.5f, 0, 2);
        agent.Velocity = new Vector3(1, 0, 0);
        rig.Step();
        Assert.Equal(2.5f, agent.Position.X, 0.001f);
        Assert.Equal(0.5f, agent.RemainingDistance, 0.01f);

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        agent.Speed = float.PositiveInfinity;
        agent.Velocity = new Vector3(float.NaN, 0, 0);
        Assert.Equal(3.5f, agent.Speed);
        Assert.Equal(new Vector3(3, 0, 2), agent.Destination);
        // One entry for each refused value: the destination, the speed and the velocity. The
        // earlier values stay in force.
        Assert.Equal(3, rig.Log.Recent.Count(l => l.Contains("ignored")));

        // A warp puts the point down on the mesh, from 0.5 to 0, and moves the object even with
        // UpdatePosition off. A point far from the mesh is refused.
        Assert.True(agent.Warp(new Vector3(8, 0.5f, 1)));
        Assert.Equal(new Vector3(8, 0, 1), agent.Transform.Position, new Physics.Vec3Tolerance(0.001f));
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
    }

    [Fact]
    public void ObstacleComponent_CarvesWhereItsObjectStands_AndFollowsItOnceMoved()
    {
        var mesh = Bake(TwoRooms());
        using var rig = new NavigationRig(mesh);
        var cabinet = rig.Scene.Create("Cabinet");
        cabinet.Transform.Position = new Vector3(5, 0, 2.5f);
        cabinet.Transform.LocalScale = new Vector3(2, 1, 1);
        // The object's scale applies to the box: 0.3 times 2 is 0.6, so it reaches from 4.7 to 5.3
        // along X, and Centre lifts it to stand on the floor.
        var obstacle = cabinet.Add<NavigationObstacle>(o => { o.Centre = new Vector3(0, 1, 0); o.Size = new Vector3(0.3f, 2, 1.2f); });
        rig.Step();
        var path = new NavigationPath();
        Assert.Equal(NavigationPathStatus.Partial, mesh.FindPath(new Vector3(2, 0, 2.5f), new Vector3(8, 0, 2.5f), path));
        Assert.False(mesh.IsWalkable(new Vector3(5.55f, 0, 2.5f)));   // 0.6 m wide once scaled, plus the radius

        cabinet.Transform.Position = new Vector3(2, 0, 1);
        rig.Step(2);
        Assert.Equal(NavigationPathStatus.Complete, mesh.FindPath(new Vector3(2, 0, 2.5f), new Vector3(8, 0, 2.5f), path));
        Assert.False(mesh.IsWalkable(new Vector3(2, 0, 1)));

        // Switching the component off gives the floor back at once, with no step in between.
        obstacle.Enabled = false;
        Assert.True(mesh.IsWalkable(new Vector3(2, 0, 1)));
        Assert.Equal(0, mesh.PlacedObstacleCount);
    }

    /// <summary>
    /// The destination is set while there is no world, and must be kept until one appears. The walk
    /// is then 1 m long and gets 180 frames of 1/60 second.
    /// </summary>
    [Fact]
    public void Agent_MadeBeforeTheWorld_FindsItLater_AndAWorldWithoutAMeshAnswersNo()
    {
        using var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }), frameSeconds: 1f / 60f);
        var scene = host.Runtime.Scenes.CreateEmpty();
        var o = scene.Create("Early");
        o.Transform.Position = new Vector3(2, 0, 2);
        var agent = o.Add<NavigationAgent>();
        agent.SetDestination(new Vector3(3, 0, 2));
        host.StepFrames(2);
        Assert.False(agent.IsOnMesh);

        scene.Create("Navigation").Add<NavigationWorld>(w => w.Mesh = Bake(TwoRooms()));
        host.StepFrames(60 * 3);

        Assert.True(agent.IsOnMesh);
        Assert.Equal(3, agent.Position.X, 0.02f);

        var world = NavigationWorld.Of(scene)!;
        Assert.True(world.FindNearestPoint(new Vector3(2, 1, 2), 25, out _));
        // Without a mesh, queries must answer no and not throw, and an agent already there comes
        // to a halt on the next frame.
        world.Mesh = null;
        Assert.False(world.FindNearestPoint(new Vector3(2, 1, 2), 25, out _));
        Assert.Equal(NavigationPathStatus.Invalid, world.FindPath(Vector3.Zero, Vector3.One, new NavigationPath()));
        host.StepFrame();
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void SearchesOverTheFrameBudget_StayPending_AndTheStopFlagHaltsWithoutLosingThePath()
    {
        using var rig = new NavigationRig(Bake(TwoRooms()));
        rig.World.MaxSearchesPerFrame = 1;
        var a = rig.Agent("A", new Vector3(1, 0, 1));
        var b = rig.Agent("B", new Vector3(1, 0, 4));
        rig.Step();
        a.SetDestination(new Vector3(8, 0, 1));
        b.SetDestination(new Vector3(8, 0, 4));
        rig.Step();
        // With one search allowed per frame, exactly one of the two is still waiting; the test
        // does not care which.
        Assert.NotEqual(a.PathPending, b.PathPending);
        rig.Step();
        Assert.False(a.PathPending || b.PathPending);
        // the same point again, as game code asking every frame does, needs no new search
        a.SetDestination(new Vector3(8, 0, 1));
        Assert.False(a.PathPending);

        rig.Step(20);
        a.IsStopped = true;
        // Leaves time to brake before the position is taken; from then on it must stay exactly the
        // same.
        rig.Step(60);
        var held = a.Position;
        rig.Step(10);
        Assert.Equal(held, a.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.True(a.HasPath);

        a.IsStopped = false;
        Assert.True(rig.StepUntil(() => a.RemainingDistance < 0.02f, 10));
    }

    [Fact]
    public void CopiedAgentsAndObstacles_WorkOnTheirOwn()
    {
        var mesh = Bake(TwoRooms());
        using var rig = new NavigationRig(mesh);
        var walker = rig.Agent("Walker", new Vector3(1, 0, 1));
        var crate = rig.Scene.Create("Crate");
        crate.Transform.Position = new Vector3(3, 0.5f, 4);
        crate.Add<NavigationObstacle>();
        rig.Step();
        walker.SetDestination(new Vector3(4, 0, 1));
        rig.Step(5);

        // Copied while the walker is under way, so a path shared between the two would show once
        // the twin gets its own destination: the walker's must still end at (4, 0, 1).
        var twin = rig.Scene.Copy(walker.SceneObject, position: new Vector3(1, 0, 2.5f)).Get<NavigationAgent>()!;
        var crate2 = rig.Scene.Copy(crate, position: new Vector3(8, 0.5f, 4));
        rig.Step();
        twin.SetDestination(new Vector3(8, 0, 2.5f));
        rig.Step(2);
        Assert.NotSame(walker.Path, twin.Path);
        Assert.Equal(new Vector3(4, 0, 1), walker.Path.End, new Physics.Vec3Tolerance(0.01f));
        Assert.Equal(2, rig.World.Agents.Count);
        Assert.Equal(2, mesh.PlacedObstacleCount);

        // Destroying the copy must free its own patch of floor and leave the first crate's
        // blocked.
        rig.Runtime.Destroy(crate2);
        rig.Step();
        Assert.Equal(1, mesh.PlacedObstacleCount);
        Assert.False(mesh.IsWalkable(new Vector3(3, 0, 4)));
        Assert.True(mesh.IsWalkable(new Vector3(8, 0, 4)));
    }
}
