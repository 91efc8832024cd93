namespace Homestead.Game.Monetization;

/// <summary>The rate prompt. Only its published instance and its panel are used by the menu so far.</summary>
public partial class RateUS_Popup : Component
{
    public static RateUS_Popup? instance;

    public SceneObject? popUp;

    protected override void WhenCreated() => instance = this;

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }
}
