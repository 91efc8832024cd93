namespace Homestead.Game.Flow;

/// <summary>A plain yes/no quit panel.</summary>
public class QuitDialog : Component
{
    public void OnClickYes() => Engine.Quit();

    public void OnClickNo() => SceneObject.SetActive(false);
}
