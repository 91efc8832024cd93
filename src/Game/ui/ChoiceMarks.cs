namespace Homestead.Game.Ui;

/// <summary>
/// Marks the chosen one of a group of options (a catalogue card, a category tab, a texture) with the chosen face and
/// outline, so the player sees what the next action works on. The choice is set by a click, or follows a value.
/// </summary>
public class ChoiceMarks : Component, IEveryFrame
{
    public UiImage[] options = [];
    /// <summary>The options' own face, put back when they are no longer chosen.</summary>
    public Color face = UiKit.GlassLight;
    /// <summary>Pictures keep their colour; only the outline marks them.</summary>
    public bool outlineOnly;
    /// <summary>When set, the choice follows this value every frame (-1 for none).</summary>
    public Func<int>? follow;
    /// <summary>Asked each time the group is shown, for the choice to start from (-1 for none).</summary>
    public Func<int>? onShow;
    /// <summary>Told the new choice whenever it changes.</summary>
    public Action<int>? changed;

    public int Chosen { get; private set; } = -1;

    protected override void WhenEnabled() => Choose(onShow?.Invoke() ?? -1);

    public void EveryFrame()
    {
        // an unchanged value, none included, is not told again each frame
        if (follow is null) return;
        int index = Valid(follow());
        if (index != Chosen) Choose(index);
    }

    public void Choose(int index)
    {
        index = Valid(index);
        if (index == Chosen && Chosen >= 0) return;
        if (Chosen >= 0) Mark(options[Chosen], false);
        Chosen = index;
        if (Chosen >= 0) Mark(options[Chosen], true);
        changed?.Invoke(Chosen);
    }

    private int Valid(int index) => index >= 0 && index < options.Length ? index : -1;

    private void Mark(UiImage image, bool chosen)
    {
        if (outlineOnly)
        {
            image.BorderWidth = chosen ? 4 : 0;
            image.BorderColor = UiKit.ChosenEdge;
        }
        else UiKit.MarkChosen(image, chosen, face);
    }
}
