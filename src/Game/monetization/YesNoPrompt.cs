namespace Homestead.Game.Monetization;

/// <summary>What the three yes/no prompts of the main menu share: a description, picked at random when asked.</summary>
public abstract class YesNoPrompt : Component
{
    public string[] descritions = [];
    public bool showRandomDescriptions;
    public Label? descriptionText;

    protected override void WhenEnabled()
    {
        if (showRandomDescriptions && descritions is { Length: > 0 } && descriptionText is not null)
            descriptionText.Text = descritions[Random.Range(0, descritions.Length)] ?? "";
    }

    public abstract void btnYes();

    public void btnNo() => SceneObject.SetActive(false);

    /// <summary>Opens the address and closes the prompt; without an ads manager nothing happens and it stays.</summary>
    protected void OpenAndClose(string url)
    {
        if (AdsManager.Instance is null) return;
        Platform.Links.Open(Engine, url);
        SceneObject.SetActive(false);
    }
}
