using Homestead.Game.Ui;

namespace Homestead.Game.Monetization;

/// <summary>The rate prompt's five stars: pointing at one (or focusing it) lights it and every star before it.</summary>
public class RateStars : Component, IEveryFrame
{
    public static readonly Color Lit = UiKit.Coin, Unlit = new(0.42f, 0.4f, 0.38f, 0.9f);

    public Button[] stars = [];

    /// <summary>How many stars are lit now, 0..5.</summary>
    public int LitCount { get; private set; } = -1;

    protected override void WhenEnabled()
    {
        LitCount = -1;
        EveryFrame();
    }

    public void EveryFrame()
    {
        if (Engine is not { } rt) return;
        var ui = rt.Ui;
        var focus = rt.Focus.Shown;
        int lit = 0;
        for (int i = 0; i < stars.Length; i++)
            if (ReferenceEquals(ui.HoveredHandler, stars[i]) || ReferenceEquals(ui.PressedHandler, stars[i]) || ReferenceEquals(focus, stars[i])) lit = i + 1;
        if (lit == LitCount) return;
        LitCount = lit;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i].SceneObject.Get<UiImage>() is { } face) face.Color = i < lit ? Lit : Unlit;
    }
}
