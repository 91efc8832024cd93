/*
 * Builds the gameplay scene for levels 0, 1 and 2 and checks that the objects a player works with
 * are there. Play sets the level, loads the scene and steps three frames; the theory then queries
 * the live scene by component type. WorldScriptTests calls Play too, with a rig on an existing
 * save, so a change to it reaches both classes.
 */
using Homestead.Game.Flow;
using Homestead.Game.Profile;
using Homestead.Game.World;

namespace Homestead.Game.Tests.World;

/// <summary>The world objects as the gameplay scene builds them from the house files.</summary>
public class WorldSceneTests
{
    /// <summary>
    /// The rig passes to the caller, who disposes it, also when it was handed in. The level is a
    /// static, so it is set before the load and outlasts the call.
    /// </summary>
    internal static GameRig Play(int level, GameRig? rig = null)
    {
        rig ??= new GameRig();
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrames(3);
        return rig;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryHouse_HasItsWorldObjects(int level)
    {
        using var rig = Play(level);
        var scene = rig.Runtime.ActiveScene!;
        var trash = scene.FindAll<Velm_PickandDestroy>();
        Assert.True(trash.Count >= 10, $"{trash.Count} pieces of trash");
        // Indexes 0, 0, 1 would give 3 pieces against 2 distinct values, so an index can stand for
        // a group of pieces.
        Assert.True(trash.Count > trash.Select(t => t.index).Distinct().Count(), "some pieces share an index");
        var examine = scene.FindAll<Velm_InventoryItem>();
        Assert.True(examine.Count >= 5);
        Assert.Contains(examine, e => e.ObjectKnown);
        Assert.Contains(examine, e => !e.ObjectKnown);
        Assert.All(examine, e => Assert.Equal("Examine", e.Tag));
        var doors = scene.FindAll<Velm_Door>();
        Assert.Contains(doors, d => d.DoorState == SafeMode.Locked);
        Assert.NotEmpty(scene.FindAll<Velm_DraggableDoor>());
        Assert.True(scene.FindAll<Velm_Drawer>().Count >= 2);
        Assert.Single(scene.FindAll<Velm_VehicleManager>());
        Assert.NotEmpty(scene.FindAll<Velm_SecurityCamera>());
        Assert.NotEmpty(scene.FindAll<Velm_Billboard>());
        Assert.NotEmpty(scene.FindAll<Velm_BrokeCamera>());
        Assert.Contains(scene.FindAll<Velm_Openable>(), d => d.DoorState == SafeMode.Jammed);
        foreach (var name in new[] { "interactControl", "itemName", "examineControls", "icon_examining" })
            Assert.NotNull(scene.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name));
        Assert.NotNull(scene.FindByName("ExaminationLight"));
        Assert.Equal($"Trash {trash.Count}/{trash.Count}", scene.FindFirst<TrashCounter>()!.label!.Text);
    }
}
