namespace Homestead.Game.Platform.Template;

/// <summary>
/// The dialog service of a scene: the originals of its dialogs by kind, one copy on screen at a time.
/// The back key closes the open dialog as its close control does.
/// </summary>
public sealed class TemplateDialogs : Component
{
    private readonly Dictionary<DialogType, SceneObject> _originals = [];

    /// <summary>Keeps a hidden original; Back or Enter on a shown copy clicks <paramref name="closeWith"/>, or closes it.</summary>
    public void Register(DialogType type, SceneObject original, SceneObject? closeWith = null)
    {
        original.SetActive(false);
        var guard = Player.GameContexts.Guard(original, Player.GameContexts.Dialog, closeWith);
        // Enter presses the dialog's one way on (Got it, Next, Resume), as Back does
        if (closeWith is not null) guard.CloseOn = [InputNames.Back, InputNames.Submit];
        _originals[type] = original;
        // without a close control, Back closes the dialog as its own close does (a copy binds its own)
        if (closeWith is null && original.Get<Dialog>() is { } d) guard.OnClose = d.Close;
    }

    public bool Has(DialogType type) => _originals.ContainsKey(type);

    public Dialog? Show(DialogType type, DialogShow mode)
    {
        if (!_originals.TryGetValue(type, out var original) || !original.IsLive)
        {
            Log.Warning($"{Name}: no '{type}' dialog in this scene");
            return null;
        }
        if (TemplateLayer.IsDialogOpen)
        {
            if (mode == DialogShow.DONT_SHOW_IF_OTHERS_SHOWING) return null;
            TemplateLayer.CloseDialog();
        }
        var copy = CurrentScene.Copy(original, original.Transform.Parent);
        copy.Transform.SetAsLastSibling();
        copy.SetActive(true);
        TemplateLayer.OpenDialog = copy;
        return copy.Get<Dialog>();
    }

    protected override void WhenDestroyed() => TemplateLayer.ForgetScene();
}
