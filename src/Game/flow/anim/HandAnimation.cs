namespace Homestead.Game.Flow;

/// <summary>The tutorial hand: found by name on the first frame; the cross button shows its first child.</summary>
public class HandAnimation : Component
{
    public const string HandName = "HandObject";

    public SceneObject? handAnim;

    protected override void FirstFrame()
    {
        handAnim = Runtime?.FindByName(HandName);
        if (handAnim is null) Log.Info($"{Name}: no '{HandName}' in the scene");
    }

    public void OnClickCross()
    {
        if (handAnim is { IsLive: true } h && h.Transform.ChildCount > 0) h.Transform.GetChild(0).SceneObject.SetActive(true);
    }
}
