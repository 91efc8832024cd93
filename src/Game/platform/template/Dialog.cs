using Homestead.Game.Platform.Tweens;

namespace Homestead.Game.Platform.Template;

/// <summary>
/// A dialog the dialog service shows: a copy of the scene's original, made for each showing and destroyed on
/// closing. On its first frame its box grows and fades in.
/// </summary>
public class Dialog : Component
{
    /// <summary>The box that grows in; the dialog's own object when unset.</summary>
    public UiRect? box;
    public float showSeconds = 0.22f;

    public bool IsClosed { get; private set; }

    protected override void FirstFrame()
    {
        // a panel that fades and grows in by itself needs no second show
        if (SceneObject.Get<Ui.PanelPop>() is not null) return;
        if (SceneObject.Get<OpacityGroup>() is { } g)
            Tweener.Alpha(g, 0, 1, showSeconds, EaseType.easeOutQuad).SetRealTime();
        if (box is not null)
            Tweener.ScaleRect(box, box.Size, 0.85f, 1f, showSeconds, EaseType.easeOutBack).SetRealTime();
    }

    /// <summary>Hides it at once and destroys it at the end of the frame.</summary>
    public virtual void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        if (ReferenceEquals(TemplateLayer.OpenDialog, SceneObject)) TemplateLayer.OpenDialog = null;
        SceneObject.SetActive(false);
        Runtime?.Destroy(SceneObject);
    }
}
