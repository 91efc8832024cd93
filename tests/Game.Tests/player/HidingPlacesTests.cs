/*
 * Walks the player into and out of every hiding place of the three house layouts, using the real
 * controller and movement input. This checks that each place can be entered, hides the player,
 * stops them at its back and lets them out. A second test feeds small layouts with one faulty
 * place to the parser and looks for the fault in the exception's message.
 */
using Homestead.Game.Flow;
using Homestead.Game.Player;
using Homestead.Game.Profile;
using Homestead.Game.World;

namespace Homestead.Game.Tests.Player;

/// <summary>The hiding places of the real houses: each hides a player who walks into it and stops hiding them on the way out.</summary>
public class HidingPlacesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryHidingPlace_HidesThePlayerWhoWalksIn(int level)
    {
        using var rig = new GameRig();
        // Must be set before the scene loads: with this key at 1 the living room starts empty.
        rig.Prefs.SetInt("FirtTime" + level, 1);
        Constants.CurrentLevel = level;
        rig.Runtime.Scenes.Load(GameScenes.Gameplay);
        rig.Host.StepFrame();
        var layout = GameplayScene.LoadHouse(level, null);
        // Also keeps the loop below from passing on an empty list.
        Assert.True(layout.HidingPlaces.Count >= 2, $"level {level} has {layout.HidingPlaces.Count} hiding places");

        var player = rig.Runtime.FindByName("Player")!;
        var hiding = player.Get<Velm_Hiding>()!;
        foreach (var place in layout.HidingPlaces)
        {
            // from a metre in front of the open side, walk straight in
            float yaw = place.Yaw * MathF.PI / 180;
            // The horizontal direction out of the open side: yaw 0 gives (0, 0, -1) and yaw 90
            // gives (-1, 0, 0).
            var front = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
            var inside = new Vector3(place.X, layout.FloorHeight(place.Storey), place.Z);
            player.Transform.Position = inside + front * 1.1f;
            // Half a turn from the place's own yaw makes the player look into it.
            player.Transform.EulerAngles = new Vector3(0, place.Yaw + 180, 0);
            // The controller keeps its own look angles; unless they are taken from the transform,
            // it would walk by its earlier yaw.
            player.Get<Velm_FirstPersonController>()!.SyncLookFromTransform();
            rig.Host.StepFrames(3);
            Assert.False(hiding.Hiding, $"level {level}: hiding already in front of the {place.Kind}");

            rig.Host.Input.SetAxis("Vertical", 1);
            rig.Host.AdvanceSeconds(1.2f);
            rig.Host.Input.SetAxis("Vertical", 0);
            rig.Host.StepFrames(2);
            Assert.True(hiding.Hiding, $"level {level}: walked into the {place.Kind} at ({place.X}, {place.Z}) and stands at {player.Transform.Position}, not hidden");
            var p = player.Transform.Position - inside;
            // Height is ignored. Starting 1.1 away, the player must come within 0.6 of the centre
            // and be held there, not pass out at the back.
            Assert.True(new Vector2(p.X, p.Z).Length() < 0.6f, $"level {level}: the {place.Kind} let the player through to {player.Transform.Position}");

            // Backs out without turning. The next place uses the same player, who must be free
            // again by then.
            rig.Host.Input.SetAxis("Vertical", -1);
            rig.Host.AdvanceSeconds(1.2f);
            rig.Host.Input.SetAxis("Vertical", 0);
            rig.Host.StepFrames(2);
            Assert.False(hiding.Hiding, $"level {level}: still hidden after stepping out of the {place.Kind}");
        }
    }

    /// <summary>
    /// One fault per case: an unknown kind, a point at x 40 beyond the 6 by 6 room, a storey the
    /// one-room house lacks, and a null entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "attic" }""", "kind 'attic'")]
    [InlineData("""{ "kind": "closet", "x": 40, "z": 3 }""", "outside every room")]
    [InlineData("""{ "kind": "closet", "x": 3, "z": 3, "storey": 2 }""", "storey 2")]
    [InlineData("""null""", "null entry")]
    public void ABadHidingPlace_IsRefusedWithItsFault(string place, string fault)
    {
        // With two dollar signs single braces are plain JSON, and only the doubled ones insert the
        // case's text.
        var json = $$"""
            { "rooms": [ { "name": "Room", "x": 0, "z": 0, "width": 6, "depth": 6 } ], "player": { "x": 3, "z": 3 },
              "hidingPlaces": [ {{place}} ] }
            """;
        var e = Assert.Throws<HouseLayoutException>(() => HouseLayout.Parse(json));
        Assert.Contains(fault, e.Message);
    }
}
