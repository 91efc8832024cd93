/*
 * Loads the first house and checks how the player's controls react to open panels, the cursor key
 * and touch play. House prepares the preferences and loads the scene; each test then feeds input
 * through the host, steps frames and compares position, yaw, flashlight, cursor lock and the
 * on-screen controls. State is read after at least one stepped frame, since the components react
 * during a frame.
 */
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Player;

/// <summary>The player's components in the house, asking the input contexts.</summary>
public class PlayerControlTests
{
    /// <summary>
    /// The callback runs between the making of the rig and the loading of the scene, so preferences
    /// it sets are there when the player's components start.
    /// </summary>
    private static GameRig House(Action<GameRig>? before = null)
    {
        var rig = new GameRig();
        rig.Prefs.SetInt("FirtTime0", 1); // an empty living room
        before?.Invoke(rig);
        Constants.CurrentLevel = 0;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        return rig;
    }

    /// <summary>
    /// Searches inactive objects too, because a closed panel is inactive; it throws if there is
    /// none of that name.
    /// </summary>
    private static SceneObject Widget(GameRig rig, string name) =>
        rig.Runtime.FindAll<UiRect>(includeInactive: true).Select(r => r.SceneObject).First(o => o.Name == name);

    [Theory]
    [InlineData("ItemScroller")]
    [InlineData("Store")]
    [InlineData("TimerRewardPanel")]
    [InlineData("pause")]
    public void WithAPanelOpen_WalkingLookingAndTheFlashlightDoNothing(string panel)
    {
        using var rig = House();
        var player = rig.Runtime.FindByName("Player")!;
        var controller = player.Get<Velm_FirstPersonController>()!;
        var light = rig.Runtime.FindFirst<Velm_Flashlight>()!;
        // Pausing goes through the Popup's own method, while the other panels open by being made
        // active.
        if (panel == "pause") rig.Runtime.FindFirst<Popup>()!.buttonGamePause();
        else Widget(rig, panel).SetActive(true);
        // Gives the panel a frame to take over the input before the starting values are read.
        rig.Host.StepFrame();
        var at = player.Transform.Position;
        float yaw = controller.Yaw;
        bool lightOn = light.isOn;

        rig.Host.Input.SetAxis("Vertical", 1);
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Input.AddAxisDelta("Mouse X", 5);
            // Tapped once: a second tap could switch the light back and hide a failure.
            if (i == 10) rig.Host.Input.Tap("Flashlight");
            rig.Host.StepFrame();
        }

        Assert.True(Vector3.Distance(at, player.Transform.Position) < 0.01f);
        Assert.Equal(yaw, controller.Yaw);
        Assert.Equal(lightOn, light.isOn);
        Assert.False(rig.Runtime.Input.CursorLocked);

        // closed, the same input walks and turns again
        if (panel == "pause") rig.Runtime.FindFirst<Popup>()!.ButtonGameUnPause();
        else Widget(rig, panel).SetActive(false);
        // "Vertical" is still held at 1 from above, so closing the panel is enough to start
        // walking again; only the mouse needs new movement.
        rig.Host.StepFrame();
        rig.Host.Input.AddAxisDelta("Mouse X", 5);
        rig.Host.AdvanceSeconds(0.5f);
        Assert.True(Vector3.Distance(at, player.Transform.Position) > 0.3f);
        Assert.NotEqual(yaw, controller.Yaw);
        Assert.True(rig.Runtime.Input.CursorLocked);
    }

    // The on-screen controls show only for touch play; Tab alone frees the cursor.
    [Theory]
    [InlineData(null, false, false, "locked, no controls")]
    [InlineData(null, false, true, "free, no controls")]
    [InlineData(1, false, false, "free, controls")]
    [InlineData(1, false, true, "locked, no controls")]
    [InlineData(0, true, false, "free, controls")]
    [InlineData("1", false, false, "locked, no controls")]   // the wrong type reads as unset
    public void TouchControls_ShowForThePreferenceOrATouch(object? pref, bool touched, bool tab, string expected)
    {
        using var rig = House(r =>
        {
            // The object's type picks the setter, so the text "1" is stored as a string and must
            // not count as the number 1.
            if (pref is int i) r.Prefs.SetInt(Velm_ControlMode.TouchControlsKey, i);
            if (pref is string s) r.Prefs.SetString(Velm_ControlMode.TouchControlsKey, s);
        });
        if (touched) rig.Runtime.Input.TouchUsed = true;
        // The key reverses the cursor's state: locked becomes free without controls, and free with
        // controls becomes locked without them.
        if (tab) rig.Host.Input.Tap("ToggleCursor");
        rig.Host.StepFrames(2);

        // The controls exist even while hidden, so they are looked up among inactive objects;
        // Single also fails if there are two.
        var touch = rig.Runtime.FindAll<TouchControls>(includeInactive: true).Single().SceneObject;
        string got = $"{(rig.Runtime.Input.CursorLocked ? "locked" : "free")}, {(touch.ActiveInHierarchy ? "controls" : "no controls")}";
        Assert.Equal(expected, got);
    }

    [Fact]
    public void TouchControls_SwitchedOffInTheSettings_GiveTheMouseBackItsLook()
    {
        using var rig = House(r => r.Prefs.SetInt(Velm_ControlMode.TouchControlsKey, 1));
        var touch = rig.Runtime.FindAll<TouchControls>(includeInactive: true).Single().SceneObject;
        Assert.True(touch.ActiveInHierarchy);

        // Changed during play with no reload: the next frame must hide the controls and lock the
        // cursor again.
        rig.Prefs.SetInt(Velm_ControlMode.TouchControlsKey, 0);
        rig.Host.StepFrame();
        Assert.False(touch.ActiveInHierarchy);
        Assert.True(rig.Runtime.Input.CursorLocked);
    }
}
