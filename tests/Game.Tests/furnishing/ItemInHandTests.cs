using Homestead.Game.Furnishing;
using Homestead.Game.Profile;

namespace Homestead.Game.Tests.Furnishing;

/// <summary>What the next start finds of an item held when the game ended; the kill test is in the smoke tests.</summary>
public class ItemInHandTests
{
    private static void Floor(Scene scene) =>
        FurnishingScene.Surface(scene, "Floor", "Concrete", new(0, -0.05f, -2), new(4, 0.1f, 4));

    [Theory]
    // what the player did after buying the sofa (30 coins), then the game ended; coins and records at the next start
    [InlineData("nothing", 100, 0)]
    [InlineData("placed", 70, 1)]
    [InlineData("discarded", 70, 0)]
    public void BoughtItem_LeftInHand_IsPaidBack_PlacedOrDiscardedIsNot(string then, int coinsAfterRestart, int records)
    {
        using var fs = new FurnishingScene(house: Floor);
        Constants.Coins = 100;
        fs.LookAt(new Vector3(0, 0, -2));
        fs.Parts.Placer.SetItemToPlace(fs.Holder.Items[0], false, 30);
        fs.Parts.Placer.BuyandSpawnItem();
        fs.Frames(2);
        Assert.Equal(70, Constants.Coins);
        Assert.True(ItemInHand.Held);
        if (then == "placed") fs.Parts.Placer.PlaceItemInEnv();
        if (then == "discarded") fs.Parts.Placer.DiscardITem();
        fs.Frames(1);

        // back to the menu: settled as the level goes, so the menu shows the coins
        fs.Rig.Runtime.Scenes.CreateEmpty("Menu");
        Assert.Equal(coinsAfterRestart, Constants.Coins);
        fs.Load(0, Floor);
        Assert.Equal(coinsAfterRestart, Constants.Coins);
        Assert.Equal(records, ItemHolder.itemPrefsData.Count);
        Assert.False(ItemInHand.Held);
        // settled once: a second start pays nothing more
        fs.Load(0, Floor);
        Assert.Equal(coinsAfterRestart, Constants.Coins);
    }

    [Fact]
    public void TakenUpItem_LeftInHand_StandsAgainWhereItStood()
    {
        using var fs = new FurnishingScene(house: Floor);
        var sofa = fs.Scene.Copy(fs.Holder.Items[0], null, new Vector3(0.5f, 0, -2), Rotations.FromEulerDegrees(0, 90, 0));
        sofa.Get<item>()!.PlaceItem(true);
        var stood = (sofa.Transform.Position, sofa.Transform.EulerAngles);
        fs.LookAt(new Vector3(0.5f, 0.3f, -2));
        fs.Frames(1);
        Assert.True(fs.Parts.Ray.ResetItem());
        fs.Frames(2);
        Assert.Empty(ItemHolder.itemPrefsData);

        int coins = Constants.Coins;
        fs.Load(0, Floor);

        var record = Assert.Single(ItemHolder.itemPrefsData);
        Assert.Equal((0, stood.Position, stood.EulerAngles), (record.PrefabIndex, record.position, record.rotation));
        Assert.Single(fs.Scene.FindAll<item>(includeInactive: true));
        Assert.Equal(coins, Constants.Coins);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void ImpossibleStoredPrice_PaysNothing_WithALogLine(int price)
    {
        using var fs = new FurnishingScene();
        Constants.Coins = 10;
        fs.Rig.Prefs.SetInt(ItemInHand.PrefabIndexKey, 0);
        fs.Rig.Prefs.SetInt(ItemInHand.PriceKey, price);

        ItemInHand.ReturnUnplaced();

        Assert.Equal(10, Constants.Coins);
        Assert.False(ItemInHand.Held);
        Assert.True(fs.Rig.Runtime.Log.Contains("which no purchase has"));
    }
}
