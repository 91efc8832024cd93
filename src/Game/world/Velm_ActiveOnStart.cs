namespace Homestead.Game.World;

/// <summary>Switches objects on when the level starts.</summary>
public class Velm_ActiveOnStart : Component
{
    public SceneObject[] ToActiveObjects = [];

    protected override void FirstFrame()
    {
        foreach (var o in ToActiveObjects) o?.SetActive(true);
    }
}
