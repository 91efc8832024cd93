using Homestead.Game.Ui;

namespace Homestead.Game.Monetization;

/// <summary>
/// The first-start gate's two panels: the age panel (slider, age label, confirm) and the consent question shown
/// from 16. Both are answered with the mouse or the keys (left and right, Enter); Back leaves the question for the age.
/// </summary>
public sealed record ConsentGate(SceneObject AgePanel, Slider Slider, Label AgeValue, Button Confirm, SceneObject ConsentPopup,
    Button Yes, Button No, Button Privacy)
{
    /// <summary>The age panel owns the keys it answers to; Back does nothing there, as the question must be answered.</summary>
    public static readonly InputContext AgeContext = new("Age", [InputNames.Back, InputNames.Submit, InputNames.NavigateX, InputNames.DpadX, InputNames.Pause]) { FreesCursor = true };
    public static readonly InputContext ConsentContext = new("Consent", [InputNames.Back, InputNames.Submit, InputNames.NavigateX, InputNames.DpadX, InputNames.Pause]) { FreesCursor = true };

    /// <summary>The age the slider starts at.</summary>
    public const float StartAge = 18;

    public static ConsentGate Build(Scene scene, Transform canvas)
    {
        var age = UiKit.Panel(scene, "AgeConsent", canvas, "Before you move in", new(680, 430), out var box, closeButton: false);
        UiKit.Text(scene, "Question", box, "How old are you? The ads in the game are chosen to suit your age.", 24,
            r => r.Span(new(0, 0), new(1, 0), new(40, 84), new(-40, 150)), UiKit.Muted);
        var value = UiKit.Text(scene, "AgeValue", box, "", 44, r => r.At(UiAnchor.Top, new(0, 160), new(400, 60)), UiKit.Coin, bold: true);
        var sliderObject = UiKit.Rect(scene, "AgeSlider", box, r => r.At(UiAnchor.Top, new(0, 236), new(460, 40)));
        var slider = sliderObject.Add<Slider>(s => { s.Min = 1; s.Max = 99; s.WholeNumbers = true; s.TrackThickness = 0.3f; });
        slider.SetValueWithoutNotify(StartAge);
        UiKit.Button(scene, "AgeDown", box, "-", r => r.At(UiAnchor.Top, new(-280, 232), new(48, 48)), () => slider.Value -= 1, UiKit.GlassLight, 30);
        UiKit.Button(scene, "AgeUp", box, "+", r => r.At(UiAnchor.Top, new(280, 232), new(48, 48)), () => slider.Value += 1, UiKit.GlassLight, 30);
        var confirm = UiKit.Button(scene, "AgeConfirm", box, "Confirm", r => r.At(UiAnchor.Bottom, new(0, -56), new(240, 60)), null, UiKit.Good);
        UiKit.Text(scene, "Keys", box, "Left / Right: change   Enter: confirm", 18, r => r.At(UiAnchor.Bottom, new(0, -18), new(500, 28)), UiKit.Muted);
        var ageGuard = Player.GameContexts.Guard(age, AgeContext);
        ageGuard.CloseOn = [];
        ageGuard.KeyboardFocus = false; // its own keys answer it
        age.Add<ConsentGateKeys>(k => { k.Context = AgeContext; k.slider = slider; k.submit = confirm; });

        // as large as the age panel, which stays behind it
        var popup = UiKit.Panel(scene, "adsConsentPopup", canvas, "Ads that suit you?", new(680, 430), out var pbox, closeButton: false);
        UiKit.Text(scene, "Question", pbox, "May the ad networks use data about this device to show you ads that suit you? " +
            "You can play either way, and the game stays the same.", 24, r => r.Span(new(0, 0), new(1, 0), new(40, 84), new(-40, 200)), UiKit.Ink);
        var no = UiKit.Button(scene, "ConsentNo", pbox, "No, thanks", r => r.At(UiAnchor.Bottom, new(-130, -92), new(230, 60)), null, UiKit.GlassLight);
        var yes = UiKit.Button(scene, "ConsentYes", pbox, "Yes, that's fine", r => r.At(UiAnchor.Bottom, new(130, -92), new(230, 60)), null, UiKit.Good);
        UiKit.Text(scene, "Keys", pbox, "Left / Right: choose, then Enter   Esc: back to the age", 18, r => r.At(UiAnchor.Top, new(0, 236), new(600, 28)), UiKit.Muted);
        var privacy = UiKit.Button(scene, "PrivacyPolicy", pbox, "Privacy policy", r => r.At(UiAnchor.Bottom, new(0, -30), new(200, 40)), null, UiKit.Glass, 18);
        var guard = Player.GameContexts.Guard(popup, ConsentContext);
        guard.CloseOn = [InputNames.Back];
        guard.KeyboardFocus = false; // nothing is picked until Left or Right picks it
        popup.Add<ConsentGateKeys>(k => { k.Context = ConsentContext; k.choices = [no, yes]; });

        // the question draws over the age panel
        age.Transform.SetAsLastSibling();
        popup.Transform.SetAsLastSibling();
        return new ConsentGate(age, slider, value, confirm, popup, yes, no, privacy);
    }

    /// <summary>Binds the controls to the front end's operations, as the scene binds them.</summary>
    public void Bind(AdsManager ads)
    {
        Confirm.AddOperation(ads, nameof(AdsManager.CheckAge));
        Yes.AddOperation(ads, nameof(AdsManager.AcceptConsent));
        No.AddOperation(ads, nameof(AdsManager.RejectConsent));
        Privacy.AddOperation(ads, nameof(AdsManager.OnPrivacyPolicy));
        Slider.OnValueChanged.Add(_ => ads.OnAgeChange());
    }
}
