namespace Homestead.Game.Monetization;

/// <summary>Offers the team's page. Its Yes has no page to open yet, so the prompt stays until No.</summary>
#pragma warning disable CS8981 // the prompt keeps the name the menu knows it by
public class facebook : YesNoPrompt
#pragma warning restore CS8981
{
    public override void btnYes() => FacebookClick();

    public void FacebookClick()
    {
        _ = AdsManager.Instance;
    }
}
