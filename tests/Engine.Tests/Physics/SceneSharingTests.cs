namespace Homestead.Engine.Tests.Physics;

public class SceneSharingTests
{
    [Fact]
    public void ObjectsKeptAcrossLoads_StandOnTheNewLevel_AndStepOncePerFixedStep()
    {
        using var host = new HeadlessHost(new Runtime(log: new Log { ToConsole = false }), frameSeconds: PhysicsRig.Dt);
        host.Runtime.RethrowCallbackErrors = true;
        var scenes = host.Runtime.Scenes;
        scenes.Register("Street", s => s.Create("StreetFloor").Add<BoxVolume>(b => b.Size = new Vector3(40, 1, 40)));
        scenes.Register("House", s =>
        {
            var floor = s.Create("HouseFloor");
            floor.Transform.Position = new Vector3(0, 2, 0);
            floor.Add<BoxVolume>(b => b.Size = new Vector3(40, 1, 40));
        });
        scenes.Load("Street");

        var player = scenes.Active!.Create("Player");
        player.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = player.Add<CharacterBody>();
        var ball = scenes.Active.Create("Ball");
        ball.Transform.Position = new Vector3(3, 20, 0);
        ball.Add<SphereVolume>();
        var rb = ball.Add<RigidBody>(r => r.Drag = 0);
        host.Runtime.KeepAcrossLoads(player);
        host.Runtime.KeepAcrossLoads(ball);

        // both scenes step each fixed step, yet the simulation advances once: 25 steps of free fall
        // (the library starts gravity one step late), where twice as many would be near -9.6
        host.StepFrames(25);
        Assert.Equal(-9.81f * PhysicsRig.Dt * 24, rb.Velocity.Y, 2);

        scenes.Load("House");
        host.StepFrame();
        // the street went with its scene; queries from either scene see the house
        Assert.Equal(["HouseFloor"], scenes.Active!.Physics.RaycastAll(new Vector3(10, 5, 10), -Vector3.UnitY).Select(h => h.Volume.Name));
        Assert.True(host.Runtime.Survivors.Physics.Raycast(new Vector3(10, 5, 10), -Vector3.UnitY, out var hit));
        Assert.Equal("HouseFloor", hit.Volume.Name);

        player.Transform.Position = new Vector3(0, 3, 0);
        for (int i = 0; i < 150; i++) { body.Move(new Vector3(0, -0.1f, 0)); host.StepFrame(); }
        Assert.True(body.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, 2.485f, 2.53f);
        Assert.InRange(ball.Transform.Position.Y, 2.97f, 3.01f);
    }
}
