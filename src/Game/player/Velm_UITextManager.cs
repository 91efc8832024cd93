namespace Homestead.Game.Player;

/// <summary>Shows the short notice a component sends to the player with "ShowTextInfo", for two seconds.</summary>
public class Velm_UITextManager : Component
{
    /// <summary>Seconds of game time a notice stays.</summary>
    public float showSeconds = 2f;
    /// <summary>The backdrop behind the label, shown only while there is a notice.</summary>
    public SceneObject? box;

    public Label? mainText { get; private set; }

    private StepRoutine? _notice;

    protected override void FirstFrame()
    {
        mainText ??= Runtime?.FindByName("itemInteraction")?.Get<Label>();
        if (mainText is null) Log.Warning($"{Name}: no 'itemInteraction' label, notices will not show");
        box?.SetActive(false);
    }

    public void ShowTextInfo(string text)
    {
        // a newer notice replaces the one showing and stays its full time
        StopRoutine(_notice);
        mainText ??= Runtime?.FindByName("itemInteraction")?.Get<Label>();
        _notice = StartRoutine(Notice(text ?? ""));
    }

    private IEnumerator<object?> Notice(string text)
    {
        if (mainText is not null) mainText.Text = text;
        box?.SetActive(text.Length > 0);
        yield return new WaitSeconds(showSeconds);
        if (mainText is not null) mainText.Text = "";
        box?.SetActive(false);
    }
}
