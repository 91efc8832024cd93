/*
 * Checks what the player's view ray does to the things it meets: lighting them, picking them up to
 * examine, and trying plain and draggable doors. A test places objects in a world rig, aims with
 * Look, steps frames so that the ray can find its target, and only then presses a key. Results are
 * read from the objects, the ray's public state, the on-screen texts and the notices shown. The
 * last test leaves the ray out and lets a walking body set off a door sensor.
 */
using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

public class InteractionRayTests
{
    [Fact]
    public void AimingFromOneObjectToAnother_NeverLightsBoth()
    {
        using var w = new WorldRig();
        var a = w.Examinable("A", new Vector3(-0.3f, 1.5f, -1.2f), true).SceneObject.Get<Velm_WithEmission>()!;
        var b = w.Examinable("B", new Vector3(0.3f, 1.5f, -1.2f), true).SceneObject.Get<Velm_WithEmission>()!;
        var lit = new List<(bool A, bool B)>();
        // Sampled after every frame, so a single frame with both lit would be caught.
        w.Rig.Host.AfterFrame += _ => lit.Add((a.Lit, b.Lit));

        w.Look(a.Transform.Position);
        w.Step(2);
        w.Look(b.Transform.Position);
        w.Step(2);
        w.Look(new Vector3(0, 1.5f, 5)); // behind the player: nothing there
        w.Step(2);

        Assert.DoesNotContain((true, true), lit);
        // Three aims of two frames each give six samples. Both samples of each pair agree, so the
        // light has moved by the end of the first frame after the aim changes.
        Assert.Equal([(true, false), (true, false), (false, true), (false, true), (false, false), (false, false)], lit);
        // The ray has left both objects, but the label keeps the last name it showed.
        Assert.Equal("B", w.Label.Text);
    }

    [Fact]
    public void Examining_HoldsTheObjectInFront_LeavesOthersDark_AndPutsItBack()
    {
        using var w = new WorldRig();
        var a = w.Examinable("A", new Vector3(0, 1.2f, -1.5f), true);
        var b = w.Examinable("B", new Vector3(0.9f, 1.5f, -1.5f), true).SceneObject.Get<Velm_WithEmission>()!;
        var flashlight = w.Scene.Create("Flashlight", w.View).Add<Homestead.Game.Player.Velm_Flashlight>();
        // Switched on first, so that both its going out and its coming back can be seen.
        flashlight.SetOn(true);
        var start = a.Transform.Position;
        w.Look(start);
        w.Step();

        w.Tap(InputNames.Interact);
        Assert.True(Velm_RaycastManager.ExaminingObject);
        Assert.False(flashlight.isOn); // put away while the hands are full
        Assert.False(w.HeadBob.Enabled);
        Assert.True(w.Scene.FindByName("ExaminationLight")!.Get<Light>()!.Enabled);
        Assert.True(w.Rotation.Enabled);
        // The held object sits on the view's axis, at its own Distance from the eye.
        var held = w.View.Position + w.View.Forward * a.Distance;
        Assert.True(Vector3.Distance(held, a.Transform.Position) < 0.01f, $"held at {a.Transform.Position}, expected {held}");
        Assert.False(a.SceneObject.Get<Velm_WithEmission>()!.Lit);

        // The view now points at the other object, which must stay dark as long as the first is
        // held.
        w.Look(b.Transform.Position);
        w.Step(3);
        Assert.False(b.Lit);

        // The same key puts the object down, and everything changed by picking it up is undone:
        // place, rotation control, examination light, flashlight and head bob.
        w.Tap(InputNames.Interact);
        Assert.False(Velm_RaycastManager.ExaminingObject);
        Assert.Equal(start, a.Transform.Position);
        Assert.False(w.Rotation.Enabled);
        Assert.False(w.Scene.FindByName("ExaminationLight")!.Get<Light>()!.Enabled);
        Assert.True(flashlight.isOn);
        Assert.True(w.HeadBob.Enabled);
    }

    [Theory]
    [InlineData(true, true)]   // still examining when the wait is over: the name is revealed
    [InlineData(false, false)] // put down before: nothing is revealed
    public void AnUnknownObject_RevealsItsName_OnlyWhileStillExamined(bool keepExamining, bool revealed)
    {
        using var w = new WorldRig();
        var a = w.Examinable("Teddy bear", new Vector3(0, 1.5f, -1.2f), known: false);
        w.Look(a.Transform.Position);
        w.Step();
        // An unknown object gives no name when it is merely looked at.
        Assert.Equal("", w.Label.Text);

        w.Tap(InputNames.Interact);
        w.Step(60); // a second of the two
        Assert.Equal("", w.Label.Text);
        Assert.False(a.ObjectKnown);
        if (!keepExamining) w.Tap(InputNames.Interact);
        // 60 frames and then 62 make 122, just past the two seconds that 120 frames take. In the
        // other case the object was put down halfway, and the wait must not finish without it.
        w.Step(62);

        Assert.Equal(revealed, a.ObjectKnown);
        Assert.Equal(revealed ? "Teddy bear" : "", w.Label.Text);
    }

    [Theory]
    [InlineData(500f, 360f)]
    [InlineData(-500f, -360f)]
    [InlineData(90f, 90f)]
    public void DraggingTheExamineView_StopsAtAFullTurn(float drag, float expected)
    {
        using var w = new WorldRig();
        var a = w.Examinable("A", new Vector3(0, 1.5f, -1.2f), true);
        w.Look(a.Transform.Position);
        w.Step();
        w.Tap(InputNames.Interact);
        // in pieces over several frames, as a drag comes in
        for (int i = 0; i < 5; i++)
        {
            // A drag of 500 comes as five steps of 100: the running total would pass 360 on the
            // fourth and is held there. A drag of 90 comes as steps of 18 and stays whole.
            w.Input.AddAxisDelta(InputNames.ExamineMouseY, drag / 5);
            w.Step();
        }
        Assert.Equal(expected, w.Rotation.rooty, 3);
    }

    [Fact]
    public void SubmitWhileExamining_RefusesToTakeIt()
    {
        using var w = new WorldRig();
        var a = w.Examinable("A", new Vector3(0, 1.5f, -1.2f), true);
        w.Look(a.Transform.Position);
        w.Step();
        w.Tap(InputNames.Interact);
        w.Tap(InputNames.Submit);
        // One notice only, and the object stays in the hands.
        Assert.Equal([Velm_RaycastManager.CantTakeText], w.Notices.Notices);
        Assert.True(Velm_RaycastManager.ExaminingObject);
    }

    [Theory]
    [InlineData(SafeMode.Locked, Velm_RaycastManager.LockedText, false)]
    [InlineData(SafeMode.Jammed, Velm_RaycastManager.JammedText, false)]
    [InlineData(SafeMode.Open, null, true)]
    public void TryingADoor_OpensItOrSaysWhyNot(SafeMode state, string? notice, bool opens)
    {
        using var w = new WorldRig();
        var hinge = w.Scene.Create("Hinge", null, new Vector3(-0.5f, 0, -1.2f));
        var leaf = w.Scene.Create("Leaf", hinge.Transform);
        leaf.Tag = "Door";
        // The box is shifted by half its width, so the leaf turns about its edge: from the hinge
        // at x = -0.5 it reaches to 0.4. The aims at x = 0 and 0.2 both meet it while it is shut.
        leaf.Add<BoxVolume>(v => { v.Center = new Vector3(0.45f, 1, 0); v.Size = new Vector3(0.9f, 2, 0.05f); });
        leaf.Add<Velm_InteractObject>(i => i.ItemName = "Door");
        var door = leaf.Add<Velm_Door>(d => d.DoorState = state);
        var hint = w.Scene.Create("Hint").Add<Label>();
        w.Ray.InteractHintText = hint;
        w.Look(new Vector3(0, 1.4f, -1.2f));
        w.Step();
        // Before the first try the hint is the same for every state; a locked door doesn't give
        // itself away.
        Assert.Equal("E  Open / close", hint.Text);

        w.Tap(InputNames.Interact);
        // A second for the leaf to finish its swing, as the angle is compared with the full 95
        // degrees.
        w.Step(60);
        // A door that opens gives no notice at all.
        Assert.Equal(notice is null ? [] : [notice], w.Notices.Notices);
        Assert.Equal(opens, door.isOpen);
        // The hinge is what turns; the leaf is its child and goes with it.
        Assert.Equal(opens ? 95f : 0f, Rotations.Angle(Quaternion.Identity, hinge.Transform.LocalRotation), 1);
        // once tried, a door that will not open says so where it said "open"
        string after = state switch { SafeMode.Locked => Velm_RaycastManager.LockedHint, SafeMode.Jammed => Velm_RaycastManager.JammedHint, _ => "E  Open / close" };
        // Another point on the same leaf, with a frame for the hint to be written anew.
        w.Look(new Vector3(0.2f, 1.4f, -1.2f));
        w.Step();
        if (opens) return; // the leaf swung away from the aim
        Assert.Equal(after, hint.Text);
    }
}

public class DoorTests
{
    /// <summary>
    /// Builds a door that physics moves: the leaf itself carries the body and a hinge about the
    /// vertical, limited to 0 to 100 degrees. As with the plain door, the box is shifted so that
    /// the leaf's origin lies on its edge.
    /// </summary>
    private static (SceneObject Leaf, Velm_DraggableDoor Door, HingeJoint Hinge) DraggableDoor(WorldRig w, SafeMode state)
    {
        var leaf = w.Scene.Create("Leaf", null, new Vector3(-0.5f, 0.01f, -1.2f));
        leaf.Tag = "Door";
        leaf.Add<BoxVolume>(v => { v.Center = new Vector3(0.45f, 1, 0); v.Size = new Vector3(0.9f, 2, 0.05f); });
        leaf.Add<RigidBody>(b => b.Mass = 12);
        var hinge = leaf.Add<HingeJoint>(j => { j.Axis = Vector3.UnitY; j.MinAngle = 0; j.MaxAngle = 100; });
        leaf.Add<Velm_InteractObject>(i => i.ItemName = "Door");
        return (leaf, leaf.Add<Velm_DraggableDoor>(d => d.DoorState = state), hinge);
    }

    [Fact]
    public void HoldingInteract_SwingsADraggableDoor_AndLettingGoDropsIt()
    {
        using var w = new WorldRig();
        var (leaf, _, _) = DraggableDoor(w, SafeMode.Open);
        // Kept as the reference for the turn, which is measured against it after the pull.
        var closed = leaf.Transform.Rotation;
        w.Look(new Vector3(0, 1.4f, -1.2f));
        w.Step();
        Assert.Equal("DraggableDoor", w.Ray.furnitureRaycasted);

        // Held down instead of tapped, since the door follows only while the key is down.
        w.Input.Press(InputNames.Interact);
        w.Step(60);
        Assert.True(w.Ray.isObjectHeld);
        Assert.Equal(leaf, w.Ray.objectHeld);
        // The exact angle depends on the physics, so the test asks only for a clear swing.
        Assert.True(Rotations.Angle(closed, leaf.Transform.Rotation) > 20f, $"turned {Rotations.Angle(closed, leaf.Transform.Rotation):0} degrees");

        w.Input.Release(InputNames.Interact);
        // Letting go must clear both the flag and the reference to the held object.
        w.Step(2);
        Assert.False(w.Ray.isObjectHeld);
        Assert.Null(w.Ray.objectHeld);
    }

    [Fact]
    public void ALockedDraggableDoor_SaysSoOnce_AndStaysShut()
    {
        using var w = new WorldRig();
        var (leaf, _, _) = DraggableDoor(w, SafeMode.Locked);
        var closed = leaf.Transform.Rotation;
        w.Look(new Vector3(0, 1.4f, -1.2f));
        w.Step();
        w.Tap(InputNames.Interact); // the first try after the start only readies the hand
        w.Input.Press(InputNames.Interact);
        w.Step(30);
        Assert.False(w.Ray.isObjectHeld);
        // The key is held for 30 frames after an earlier tap, yet the text appears once and not on
        // every frame.
        Assert.Equal([Velm_RaycastManager.LockedText], w.Notices.Notices);
        // A degree of play is allowed, as the leaf is a physics body.
        Assert.True(Rotations.Angle(closed, leaf.Transform.Rotation) < 1f);
    }

    /// <summary>
    /// The same body makes the same move in both cases, so its layer alone decides whether the door
    /// opens.
    /// </summary>
    [Theory]
    [InlineData(Layers.AIEntity, true)]
    [InlineData(Layers.Player, false)]
    public void AZombieWalkingIntoTheDoorway_OpensTheDoor(int layer, bool opens)
    {
        using var w = new WorldRig();
        var hinge = w.Scene.Create("Hinge", null, new Vector3(10, 0, 0));
        var door = w.Scene.Create("Leaf", hinge.Transform).Add<Velm_Door>();
        hinge.Add<Velm_DoorSensor>(s => { s.door = door; s.centre = new Vector3(0.5f, 1, 0); });
        // Starts four metres from the hinge, so the sensor runs its first frames with the doorway
        // empty.
        var walker = w.Scene.Create("Walker", null, new Vector3(14, 0, 0));
        walker.Layer = layer;
        walker.Add<CharacterBody>(b => { b.Radius = 0.3f; b.Height = 1.8f; });
        w.Step(2);
        // Placed at x = 10.5, which is the hinge's 10 plus the sensor's offset of 0.5, and half a
        // metre to one side of the leaf's line.
        walker.Transform.Position = new Vector3(10.5f, 0, 0.5f);
        w.Step(20); // it looks a few times a second
        Assert.Equal(opens, door.isOpen);
    }
}
