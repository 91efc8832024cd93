using Homestead.Game.Flow;
using Homestead.Game.Monetization;

namespace Homestead.Game.Tests.Monetization;

/// <summary>The first scene's gate answered from the keys alone.</summary>
public class ConsentGateTests
{
    [Fact]
    public void Keys_ChangeTheAge_ConfirmIt_BackLeavesTheQuestion_AndAPickedAnswerIsStored()
    {
        using var rig = new GameRig();
        var input = rig.Runtime.Input;
        void Frame(int n = 1) => rig.Host.StepFrames(n);
        void Tap(string name) { input.Press(name); Frame(); input.Release(name); Frame(); }
        void Nudge(int dir) { input.AddPress(InputNames.NavigateX, dir); Frame(); }

        rig.Runtime.Scenes.Load(FirstScene.Name);
        Frame(2);
        var ads = AdsManager.Instance!;
        Assert.Equal("18 Years Old", ads.AgeValue!.Text);

        // one step per press; Back on the age panel does nothing (it must be answered), nor does it offer to quit
        Nudge(-1);
        Nudge(-1);
        Assert.Equal("16 Years Old", ads.AgeValue.Text);
        // presses that land inside one frame (keys tapped 12 ms apart, the d-pad too) all count
        for (int i = 0; i < 5; i++) input.AddPress(i % 2 == 0 ? InputNames.NavigateX : InputNames.DpadX, 1);
        Frame();
        Assert.Equal("21 Years Old", ads.AgeValue.Text);
        for (int i = 0; i < 5; i++) input.AddPress(InputNames.NavigateX, -1);
        Frame();
        Assert.Equal("16 Years Old", ads.AgeValue.Text);
        Tap(InputNames.Back);
        Assert.True(ads.AgeConsent!.ActiveSelf);
        Assert.Equal(FirstScene.Name, rig.Runtime.Scenes.ActiveName);

        // 16: the question; Back returns to the age, Enter asks again
        Tap(InputNames.Submit);
        Assert.True(ads.adsConsentPopup!.ActiveSelf);
        Tap(InputNames.Back);
        Assert.False(ads.adsConsentPopup.ActiveSelf);
        Assert.True(ads.AgeConsent.ActiveSelf);
        Tap(InputNames.Submit);
        Assert.True(ads.adsConsentPopup.ActiveSelf);

        // Enter with nothing picked answers nothing; left picks "No"
        Tap(InputNames.Submit);
        Assert.False(rig.Prefs.HasKey(AdsManager.ConsentKey));
        Nudge(-1);
        Assert.Equal(16f, ads.AgeSlider!.Value); // the age behind the question stays as it was
        Tap(InputNames.Submit);
        Frame(2);
        Assert.Equal(0, rig.Prefs.GetInt(AdsManager.ConsentKey, -1));
        Assert.Equal(MainMenuScene.Name, rig.Runtime.Scenes.ActiveName);
    }
}
