using Homestead.Engine.Tests.Physics;
using static Homestead.Engine.Tests.Navigation.NavigationFixtures;

namespace Homestead.Engine.Tests.Navigation;

/// <summary>
/// Path searches asked for together are served from the world's queue in the order asked, within the per-frame
/// budget of counted steps, and find what a search run at once finds; a target that moves a little moves the end
/// of the last leg instead of costing a search.
/// </summary>
public class NavigationBudgetTests
{
    /// <summary>Agents in a column down the left room, each sent to the right room, or into a shut box there.</summary>
    private static (Vector3 From, Vector3 To)[] Requests(int count, bool unreachable) =>
        [.. Enumerable.Range(0, count).Select(i => (new Vector3(1 + i % 2 * 1.6f, 0, 0.6f + i * 0.75f), unreachable && i % 2 == 1 ? new Vector3(8.5f, 0, 4) : new Vector3(8.5f, 0, 0.6f + i * 0.6f)))];

    private static NavigationMesh BoxedRooms()
    {
        var level = TwoRooms();
        // a pen in the right room with no way in
        level.AddObstacle(new Vector3(8.5f, 1, 3.2f), new Vector3(1.6f, 2, 0.1f));
        level.AddObstacle(new Vector3(8.5f, 1, 4.8f), new Vector3(1.6f, 2, 0.1f));
        level.AddObstacle(new Vector3(7.7f, 1, 4), new Vector3(0.1f, 2, 1.7f));
        level.AddObstacle(new Vector3(9.3f, 1, 4), new Vector3(0.1f, 2, 1.7f));
        return Bake(level);
    }

    [Theory]
    // agents, steps per frame, searches begun per frame, half of them aimed into the shut pen
    [InlineData(6, 1_000_000, 8, false)] // all in the frame they ask
    [InlineData(6, 1_000_000, 2, false)] // two a frame
    [InlineData(6, 150, 8, false)]       // each search spread over several frames
    [InlineData(6, 40, 8, true)]         // a few steps a frame, unreachable goals among them
    [InlineData(1, 1, 8, false)]         // one step a frame still gets there
    public void RequestsAskedTogether_AreServedInOrder_WithinTheirShareOfTheBudget_AsSearchesRunAtOnce(int count, int steps, int searches, bool unreachable)
    {
        var mesh = BoxedRooms();
        var requests = Requests(count, unreachable);
        // what each search finds run at once, and the steps it is counted
        var expected = new NavigationPath[count];
        var work = new long[count];
        for (int i = 0; i < count; i++)
        {
            long before = mesh.SearchedNodes;
            mesh.FindPath(requests[i].From, requests[i].To, expected[i] = new NavigationPath());
            work[i] = mesh.SearchedNodes - before;
        }
        if (unreachable) Assert.Contains(expected, p => p.Status == NavigationPathStatus.Partial);

        using var rig = new NavigationRig(mesh);
        rig.World.SearchStepsPerFrame = steps;
        rig.World.MaxSearchesPerFrame = searches;
        var agents = requests.Select((r, i) => rig.Agent($"A{i}", r.From, a => a.Speed = 0)).ToArray();
        rig.Step();
        foreach (var (agent, i) in agents.Select((a, i) => (a, i))) agent.SetDestination(requests[i].To);
        var servedIn = new int[count];
        for (int frame = 1; servedIn.Contains(0); frame++)
        {
            Assert.True(frame < 100_000, "never served");
            rig.Step();
            for (int i = 0; i < count; i++) if (servedIn[i] == 0 && !agents[i].PathPending) servedIn[i] = frame;
        }

        long asked = 0;
        for (int i = 0; i < count; i++)
        {
            asked += work[i];
            // the work asked before it and its own, at the budget, and a frame for what a pass past the budget owes
            long byWork = (asked + steps - 1) / steps + 1;
            long bySearches = i / searches + 1;
            Assert.InRange(servedIn[i], 1, Math.Max(byWork, bySearches));
            if (i > 0) Assert.True(servedIn[i] >= servedIn[i - 1], $"request {i} served in frame {servedIn[i]}, before request {i - 1} in {servedIn[i - 1]}");
            Assert.Equal(expected[i].Status, agents[i].PathStatus);
            Assert.Equal(expected[i].Corners.ToArray(), agents[i].Path.Corners.ToArray());
        }
        if (steps < 1000) Assert.True(servedIn[^1] > 1, $"the last served in frame {servedIn[^1]}: the budget spread nothing");
        if (steps >= 1_000_000) Assert.Equal(Enumerable.Range(0, count).Select(i => i / searches + 1), servedIn);
    }

    [Fact]
    public void ASearchSpreadOverFrames_StartsAgain_WhenTheMeshChangesUnderIt_AndEndsWhenItNeverStopsChanging()
    {
        var mesh = Bake(TwoRooms());
        using var rig = new NavigationRig(mesh);
        rig.World.SearchStepsPerFrame = 20;
        var agent = rig.Agent("A", new Vector3(1, 0, 1), a => a.Speed = 0);
        rig.Step();
        agent.SetDestination(new Vector3(8, 0, 1));
        rig.Step(3);
        Assert.True(agent.PathPending);
        // the doorway shut while the search was half way: what it finds is the way on the shut mesh
        int door = mesh.AddObstacle(new NavigationBox(new Vector3(5, 1, 2.5f), new Vector3(0.4f, 2, 1.2f)));
        Assert.True(rig.StepUntil(() => !agent.PathPending, 60));
        var now = new NavigationPath();
        mesh.FindPath(agent.Position, new Vector3(8, 0, 1), now);
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        Assert.Equal(now.Corners.ToArray(), agent.Path.Corners.ToArray());

        // open again, and something put down and taken up far off every frame: the search still ends, complete
        mesh.RemoveObstacle(door);
        agent.SetDestination(new Vector3(8, 0, 1.2f));
        bool served = false;
        for (int frame = 0; frame < 120 && !served; frame++)
        {
            mesh.RemoveObstacle(mesh.AddObstacle(new NavigationBox(new Vector3(9, 1, 4.5f), new Vector3(0.2f, 2, 0.2f))));
            rig.Step();
            served = !agent.PathPending;
        }
        Assert.True(served, "never served while the mesh kept changing");
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
    }

    [Theory]
    // start, first target, where the target goes next, whether that needs a search
    [InlineData(1f, 1f, 4f, 1f, 4.3f, 1.2f, false)] // a little, in plain sight: the end moves
    [InlineData(1f, 1f, 4f, 1f, 4.4f, 3.8f, true)]  // further than the threshold
    [InlineData(1f, 4.2f, 4f, 3.5f, 4.2f, 3.8f, false)] // a little, the other way
    [InlineData(2f, 1f, 8f, 1f, 8.2f, 1.2f, true)]  // a little, but the agent is still before the doorway, not on its last leg
    [InlineData(4.5f, 1.5f, 4.45f, 2.9f, 3.9f, 2.9f, true)] // a little, but round the crate's corner from where the agent stands
    public void ATargetMovingLessThanTheThreshold_MovesTheEnd_MoreNeedsASearch(float sx, float sz, float tx, float tz, float nx, float nz, bool searches)
    {
        var level = TwoRooms();
        level.AddObstacle(new Vector3(3.3f, 0.5f, 2.3f), new Vector3(1.2f, 1, 0.2f)); // a crate in the left room
        using var rig = new NavigationRig(Bake(level));
        var agent = rig.Agent("A", new Vector3(sx, 0, sz), a => { a.Speed = 0; a.RepathDistance = 0.8f; });
        rig.Step();
        agent.SetDestination(new Vector3(tx, 0, tz));
        rig.Step();
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        long served = rig.World.SearchesServed;

        var moved = new Vector3(nx, 0, nz);
        agent.SetDestination(moved);
        rig.Step();
        Assert.Equal(searches ? served + 1 : served, rig.World.SearchesServed);
        Assert.False(agent.PathPending);
        Assert.Equal(moved, agent.Path.End, new Vec3Tolerance(0.001f));
        var fresh = new NavigationPath();
        rig.World.FindPath(agent.Position, moved, fresh);
        if (searches) return;
        // what a new search from here would have found
        Assert.Equal(fresh.CornerCount, agent.Path.CornerCount);
        for (int i = 0; i < fresh.CornerCount; i++) Assert.Equal(fresh[i], agent.Path[i], new Vec3Tolerance(0.001f));
    }
}
