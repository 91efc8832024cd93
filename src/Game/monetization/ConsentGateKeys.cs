namespace Homestead.Game.Monetization;

/// <summary>
/// Answers a gate panel from the keys: left and right change the slider (held, they repeat) or pick one of the
/// choices, Enter confirms the picked choice or presses the submit control.
/// </summary>
public class ConsentGateKeys : Component, IEveryFrame
{
    /// <summary>Seconds a held key waits before it repeats, then between repeats (real time).</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.06f;

    public InputContext? Context;
    public Slider? slider;
    public Button? submit;
    public Button[] choices = [];

    private int _picked = -1;
    private int _heldDir;
    private double _nextRepeat;

    public int Picked => _picked;

    protected override void WhenEnabled()
    {
        _picked = -1;
        _heldDir = 0;
        Mark();
    }

    public void EveryFrame()
    {
        if (Context is null) return;
        var contexts = Player.GameContexts.Of(this);
        float axis = contexts.Axis(Context, InputNames.Horizontal) + contexts.Axis(Context, InputNames.DpadX);
        int dir = axis > 0.5f ? 1 : axis < -0.5f ? -1 : 0;
        double now = Time.RealTimeSinceStartup;
        if (dir != 0 && (dir != _heldDir || now >= _nextRepeat))
        {
            _nextRepeat = now + (dir != _heldDir ? RepeatDelay : RepeatEvery);
            Step(dir);
        }
        _heldDir = dir;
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
