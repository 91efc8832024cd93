namespace Homestead.Game.Flow;

/// <summary>The main menu's exit confirmation.</summary>
public class popupExit : Component
{
    public string[] descritions = [];
    public bool showRandomDescriptions;
    public Label? descriptionText;

    protected override void WhenEnabled()
    {
        if (!showRandomDescriptions || descritions.Length == 0 || descriptionText is null) return;
        descriptionText.Text = descritions[Random.Next(descritions.Length)];
    }

    /// <summary>Forgets the welcome reward, so the next start grants it again, and quits.</summary>
    public void btnYes()
    {
        Prefs.DeleteKey("StartReward");
        Engine.Quit();
    }

    public void btnNo() => SceneObject.SetActive(false);
}
