using Homestead.Game.Platform;

namespace Homestead.Game.Monetization;

/// <summary>Offers the publisher's privacy policy page.</summary>
public class PrivacyPolicy : YesNoPrompt
{
    public override void btnYes() => OpenAndClose(OutsideServices.PrivacyPolicyUrl);
}
