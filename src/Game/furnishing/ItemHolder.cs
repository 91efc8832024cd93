namespace Homestead.Game.Furnishing;

/// <summary>The item catalogue and the placed-item records of the level.</summary>
public partial class ItemHolder : Component
{
    public static ItemHolder? instance;

    protected override void WhenCreated() => instance = this;

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }
}
