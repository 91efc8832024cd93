namespace Homestead.Game.Furnishing;

/// <summary>The axis an item's rotate buttons turn it about.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
