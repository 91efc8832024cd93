namespace Homestead.Game.Profile;

public partial class Constants
{
    /// <summary>Credits a watched video's reward by its type.</summary>
    public static void RewardedAd(string rewardType, int reward) { }

    /// <summary>Credits a purchased product.</summary>
    public static void InappReward(string IA_Sku) { }
}
