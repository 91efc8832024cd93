/*
 * Drives the main menu's link prompts and the star rating through a headless GameRig, stepping
 * frames by hand so that each click or key press takes effect before it is checked. Outcomes are
 * read from the addresses the null platform recorded, from the stored preferences and from the
 * visible toast. The link test swaps the runtime's platform halfway, so its success case has to
 * run before its failure case.
 */
using Homestead.Game.Flow;
using Homestead.Game.Monetization;
using Homestead.Game.Platform;
using Homestead.Game.Platform.Template;

namespace Homestead.Game.Tests.Monetization;

/// <summary>Links that no browser opens say so with their address; the rating stars light up to the one pointed at, and thank.</summary>
public sealed class LinksAndRatingTests : IDisposable
{
    private readonly GameRig _rig = new();

    /// <summary>
    /// Refuses each address, which is the answer that makes the caller show the address in a toast.
    /// </summary>
    private sealed class NoBrowser : IPlatformServices
    {
        public bool OpenUrl(string url) => false;
    }

    public LinksAndRatingTests() => _rig.Prefs.SetInt("StartReward", 1);

    public void Dispose()
    {
        _rig.Dispose();
    }

    /// <summary>
    /// The search includes inactive toasts, so the pattern also checks ActiveInHierarchy; a hidden
    /// toast therefore reads as null even if it still holds text.
    /// </summary>
    private string? ToastText => _rig.Runtime.ActiveScene?.FindFirst<Toast>(true) is { SceneObject.ActiveInHierarchy: true } t ? t.text!.Text : null;

    [Fact]
    public void ALinkNoBrowserOpens_ShowsItsAddress_AndFollowOpensTheTeamsPage()
    {
        _rig.Runtime.Scenes.Load(MainMenuScene.Name);
        _rig.Host.StepFrames(2);
        var social = MainMenuButton.instance!.popupFacebook!;
        social.SetActive(true);
        Ui.Click(_rig.Runtime, "Yes");
        Assert.Equal([OutsideServices.SocialPageUrl], ((NullPlatformServices)_rig.Runtime.Platform).Opened);
        Assert.False(social.ActiveSelf);
        Assert.Null(ToastText);

        _rig.Runtime.Platform = new NoBrowser();
        MainMenuButton.instance.popupPrivcyPolicy!.SetActive(true);
        MainMenuButton.instance.popupPrivcyPolicy.Get<PrivacyPolicy>()!.btnYes();
        Assert.Equal(Links.CouldNotOpen + OutsideServices.PrivacyPolicyUrl, ToastText);
    }

    [Fact]
    public void Stars_LightUpToTheFocusedOne_AndRatingThanks()
    {
        _rig.Runtime.Scenes.Load(MainMenuScene.Name);
        _rig.Host.StepFrames(2);
        MainMenuButton.instance!.OnClickRateus();
        _rig.Host.StepFrames(1);
        var stars = _rig.Runtime.FindFirst<RateStars>()!;
        Assert.Equal(0, stars.LitCount);
        Assert.All(stars.stars, s => Assert.Same(Homestead.Game.Art.Icons.Star(), s.SceneObject.Get<UiImage>()!.Texture));
        // Index 2 is the third star, so focusing it lights indexes 0 to 2 and leaves 3 and 4
        // unlit.
        _rig.Runtime.Focus.Set(stars.stars[2], show: true);
        _rig.Host.StepFrames(1);
        Assert.Equal(3, stars.LitCount);
        Assert.Equal([RateStars.Lit, RateStars.Lit, RateStars.Lit, RateStars.Unlit, RateStars.Unlit], stars.stars.Select(s => s.SceneObject.Get<UiImage>()!.Color));

        // Submit goes to the star focused above, so focus has to be set first.
        _rig.Runtime.Input.AddPress(InputNames.Submit);
        _rig.Host.StepFrames(1);
        Assert.Equal(1, _rig.Prefs.GetInt(RateUS_Popup.isRated));
        Assert.Equal(RateUS_Popup.ThankYou, ToastText);
    }
}
