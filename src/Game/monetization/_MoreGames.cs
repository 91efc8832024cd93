using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

/// <summary>Offers the store's page of the publisher's other games.</summary>
public class _MoreGames : YesNoPrompt
{
    public override void btnYes() => OpenAndClose(OutsideServices.DeveloperPageUrl);
}
