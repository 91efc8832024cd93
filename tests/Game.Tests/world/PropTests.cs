/*
 * Checks the props around the house: trash that stays cleaned, a car that can be entered and
 * driven, a sign that faces the camera, a swinging security camera and a place that breaks the
 * player's gadget. The trash test plays real levels and reuses one rig, so that saved values
 * outlast each reload. The others build their prop in a small WorldRig and move the player or step
 * frames by hand. The car tests share BuildCar for the set-up and ReleaseE for getting in and out.
 */
using Homestead.Game.Player;
using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

public class PropTests
{
    [Fact]
    public void CleanedTrash_StaysGoneInItsLevelOnly()
    {
        using var rig = WorldSceneTests.Play(0);
        // Two pieces of trash in this level share index 2, and so they share one saved key.
        var twins = rig.Runtime.ActiveScene!.FindAll<Velm_PickandDestroy>().Where(t => t.index == 2).ToList();
        Assert.Equal(2, twins.Count);
        int total = rig.Runtime.ActiveScene!.FindAll<Velm_PickandDestroy>().Count;
        twins[0].PickItem();
        rig.Host.StepFrames(2);
        Assert.Equal(1, rig.Prefs.GetInt("0_dirt2"));
        // Only the piece that was picked counts now: of 12, the label reads "Trash 11/12" while
        // its twin is still there.
        Assert.Equal($"Trash {total - 1}/{total}", rig.Runtime.ActiveScene!.FindFirst<TrashCounter>()!.label!.Text);

        // Passing the same rig keeps its saved values. The key holds level and index but not the
        // piece, so after the reload both twins are gone.
        WorldSceneTests.Play(0, rig);
        Assert.DoesNotContain(rig.Runtime.ActiveScene!.FindAll<Velm_PickandDestroy>(), t => t.index == 2);

        WorldSceneTests.Play(1, rig);
        // Level 1 looks under "1_dirt2", which is still 0, so its own index 2 is present.
        Assert.Contains(rig.Runtime.ActiveScene!.FindAll<Velm_PickandDestroy>(), t => t.index == 2);
        Assert.Equal(0, rig.Prefs.GetInt("1_dirt2"));
    }

    private sealed class Car
    {
        public required Velm_VehicleManager Manager;
        public required BoxVolume Entry;
        public required SceneObject Driving, Canvas;
        public required Transform Spawn;
    }

    /// <summary>
    /// The entry volume is a trigger 3 wide, so a car at x = 6 takes the player in between 4.5 and
    /// 7.5. The driving script starts disabled, and it and the chase camera are handed to the
    /// manager as the things in use while driving.
    /// </summary>
    private static Car BuildCar(WorldRig w, Vector3 at)
    {
        var canvas = w.Scene.Create("Canvas");
        var car = w.Scene.Create("Car", null, at);
        var entry = car.Add<BoxVolume>(v => { v.Size = new Vector3(3, 2, 3); v.Center = new Vector3(0, 1, 0); v.IsTrigger = true; });
        var driving = w.Scene.Create("ChaseCamera", car.Transform);
        var drive = car.Add<Velm_CarDriving>(d => { d.car = car.Transform; d.Enabled = false; });
        var spawn = w.Scene.Create("Spawn", car.Transform, new Vector3(-2, 0, 0));
        var manager = car.Add<Velm_VehicleManager>(m => { m.UsedGameObjects = [driving]; m.UsedScripts = [drive]; m.spawnPlayer = spawn.Transform; });
        return new Car { Manager = manager, Entry = entry, Driving = driving, Canvas = canvas, Spawn = spawn.Transform };
    }

    /// <summary>
    /// The car answers to the button's release, so the second step is needed for that release to be
    /// noticed.
    /// </summary>
    private static void ReleaseE(WorldRig w)
    {
        w.Input.Press(InputNames.Interact);
        w.Step();
        w.Input.Release(InputNames.Interact);
        w.Step();
    }

    [Fact]
    public void TheCar_TakesThePlayerInFromItsVolumeOnly_AndLetsThemOutAnywhere()
    {
        using var w = new WorldRig();
        w.Player.Add<CharacterBody>(b => { b.Radius = 0.3f; b.Height = 1.8f; });
        var car = BuildCar(w, new Vector3(6, 0, 0));
        w.Step(2);
        Assert.False(car.Driving.ActiveSelf);

        ReleaseE(w); // on foot, away from the car
        Assert.False(car.Manager.onCar);
        Assert.True(w.Player.ActiveSelf);

        w.Player.Transform.Position = new Vector3(6.5f, 0, 0);
        w.Step(2);
        Assert.True(car.Manager.OnTrigger);
        ReleaseE(w);
        Assert.True(car.Manager.onCar);
        // Entering clears the flag and switches the volume off, so getting out below cannot depend
        // on standing in it.
        Assert.False(car.Manager.OnTrigger);
        Assert.False(car.Entry.Enabled);
        Assert.False(w.Player.ActiveSelf);
        Assert.False(car.Canvas.ActiveSelf);
        Assert.True(car.Driving.ActiveSelf);
        Assert.Equal(GameContexts.Vehicle, GameContexts.Of(car.Manager).Top);
        w.Step(3);
        Assert.True(car.Manager.onCar); // the release that got the player in does not get them out

        ReleaseE(w);
        Assert.False(car.Manager.onCar);
        Assert.True(w.Player.ActiveSelf);
        Assert.True(car.Canvas.ActiveSelf);
        Assert.True(car.Entry.Enabled);
        Assert.False(car.Driving.ActiveSelf);
        // Read from the spawn transform, not a fixed number, because it is a child of the car and
        // moves with it.
        Assert.Equal(car.Spawn.Position, w.Player.Transform.Position);
        Assert.Equal(GameContexts.Playing, GameContexts.Of(car.Manager).Top);
    }

    [Fact]
    public void Driving_MovesTheCarWithTheMovementKeys_AndStopsAtAWall()
    {
        using var w = new WorldRig();
        var car = BuildCar(w, new Vector3(0, 0, 10));
        w.Box("Wall", new Vector3(0, 1, 2), SceneObject.Untagged, 2f);
        w.Step();
        // Set by hand to stand in for walking into the volume, since this test is only about
        // driving.
        car.Manager.OnTrigger = true;
        ReleaseE(w);
        Assert.True(car.Manager.onCar);
        w.Input.SetAxis(InputNames.Vertical, 1);
        w.Step(120);
        float z = car.Manager.Transform.Position.Z;
        Assert.InRange(z, 3.5f, 8f); // forward is -z; stopped short of the wall's face at z = 3
        w.Step(120);
        // The key is still held for two more seconds, so an unchanged z means the car is blocked
        // and not merely slow to arrive.
        Assert.Equal(z, car.Manager.Transform.Position.Z, 2);
    }

    [Fact]
    public void TheSign_TurnsToTheCamera_AboutTheUprightOnly()
    {
        using var w = new WorldRig();
        var sign = w.Scene.Create("Sign", null, new Vector3(4, 0, -4));
        sign.Add<Velm_Billboard>();
        w.Player.Transform.Position = new Vector3(0, 20, 0); // far above the sign
        w.Step();
        var up = Vector3.Transform(Vector3.UnitY, sign.Transform.Rotation);
        Assert.True(Vector3.Distance(up, Vector3.UnitY) < 1e-4f, $"up is {up}");
        var forward = sign.Transform.Forward;
        // The camera's direction with its height left out: from (4, 0, -4) to the player's x and z
        // of 0.
        var toCamera = Vector3.Normalize(new Vector3(-4, 0, 4));
        // A dot product above 0.999 allows about 2.5 degrees of error.
        Assert.True(Vector3.Dot(forward, toCamera) > 0.999f, $"faces {forward}");
    }

    [Fact]
    public void TheSecurityCamera_SwingsOnWhileTheGameIsPaused()
    {
        using var w = new WorldRig();
        var cam = w.Scene.Create("Security camera").Add<Velm_SecurityCamera>(c => c.rotationAmount = 0.5f);
        w.Step(30);
        // Stops game time, so any turn after this must come from a clock that ignores the scale.
        w.Rig.Runtime.Time.TimeScale = 0;
        var before = cam.Transform.Rotation;
        w.Step(30);
        Assert.True(Rotations.Angle(before, cam.Transform.Rotation) > 1f);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, cam.Transform.Rotation).Y, 4); // it pans, it does not tilt
    }

    [Fact]
    public void TheBreakingPlace_BreaksAHeldUpCameraOnce()
    {
        using var w = new WorldRig();
        w.Player.Add<CharacterBody>(b => { b.Radius = 0.3f; b.Height = 1.8f; });
        var gadget = w.Player.Add<Velm_CameraGadget>(g => g.isUsing = true);
        var area = w.Scene.Create("Breaker", null, new Vector3(5, 1, 0));
        area.Add<BoxVolume>(v => { v.Size = new Vector3(2, 2, 2); v.IsTrigger = true; });
        area.Add<Velm_BrokeCamera>();
        w.Step(2);
        // The gadget is already held up here, but the player is at the origin and the volume spans
        // x from 4 to 6, so use alone must not break it.
        Assert.False(gadget.isBroken);
        w.Player.Transform.Position = new Vector3(5, 0, 0);
        w.Step(3);
        Assert.True(gadget.isBroken);
    }
}
