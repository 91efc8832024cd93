namespace Homestead.Game.Monetization;

/// <summary>One entry of the purchase component's catalogue.</summary>
public sealed class IAPItem
{
    public string productID = "";
    public int value;
}
