namespace Homestead.Game.World;

/// <summary>A paper the player could read; this game has none to read, but the scene may carry it.</summary>
public class Velm_Note : Component
{
    public SceneObject? UI_Note;
}
