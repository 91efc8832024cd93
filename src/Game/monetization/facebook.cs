using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

/// <summary>Offers the team's page; Follow opens it and closes the prompt.</summary>
#pragma warning disable CS8981 // the prompt keeps the name the menu knows it by
public class facebook : YesNoPrompt
#pragma warning restore CS8981
{
    public override void btnYes() => FacebookClick();

    public void FacebookClick() => OpenAndClose(OutsideServices.SocialPageUrl);
}
