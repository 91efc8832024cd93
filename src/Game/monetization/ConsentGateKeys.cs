namespace Homestead.Game.Monetization;

/// <summary>
/// Answers a gate panel from the keys: Left and Right (arrows or d-pad; held, they repeat) change the slider one step
/// a press or pick one of the choices, Enter confirms the picked choice or presses the submit control. Every press
/// of a frame counts, so quick taps are never lost.
/// </summary>
public class ConsentGateKeys : Component, IEveryFrame
{
    public InputContext? Context;
    public Slider? slider;
    public Button? submit;
    public Button[] choices = [];

    private int _picked = -1;

    public int Picked => _picked;

    protected override void WhenEnabled()
    {
        _picked = -1;
        Mark();
    }

    public void EveryFrame()
    {
        if (Context is null) return;
        var contexts = Player.GameContexts.Of(this);
        bool arrows = contexts.Owns(Context, InputNames.NavigateX), pad = contexts.Owns(Context, InputNames.DpadX);
        if (arrows || pad)
            foreach (var p in Input.Presses)
                if ((arrows && p.Name == InputNames.NavigateX) || (pad && p.Name == InputNames.DpadX)) Step(p.Direction);
        if (!contexts.Pressed(Context, InputNames.Submit)) return;
        if (choices.Length > 0) { if (_picked >= 0) choices[_picked].Click(); }
        else submit?.Click();
    }

    private void Step(int dir)
    {
        if (slider is not null) { slider.Value += dir; return; }
        if (choices.Length == 0) return;
        _picked = _picked < 0 ? (dir > 0 ? choices.Length - 1 : 0) : Math.Clamp(_picked + dir, 0, choices.Length - 1);
        Mark();
    }

    private void Mark()
    {
        for (int i = 0; i < choices.Length; i++)
            if (choices[i].SceneObject.Get<UiImage>() is { } face)
            {
                face.BorderWidth = i == _picked ? 4 : 0;
                face.BorderColor = Ui.UiKit.ChosenEdge;
            }
    }
}
