namespace Homestead.Engine;

/// <summary>Short-hands for building widget trees in code, in running scenes and in templates alike.</summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.08f, 0.08f, 0.1f, 0.85f);
    public static readonly Color ButtonColor = new(0.22f, 0.24f, 0.28f, 0.95f);

    /// <summary>A root object with a canvas.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0) =>
        scene.Create(name).Add<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>A child object with a rect (filling the parent until placed).</summary>
    public static UiRect Rect(SceneObject parent, string name, Action<UiRect>? place = null)
    {
        var o = parent.Scene is { } scene ? scene.Create(name, parent.Transform) : SceneObject.CreateTemplate(name, parent.Transform);
        return o.Add<UiRect>(r => { r.Fill(); place?.Invoke(r); });
    }

    public static UiImage Image(SceneObject parent, string name, Color color, Action<UiRect>? place = null, Texture? texture = null) =>
        Rect(parent, name, place).SceneObject.Add<UiImage>(i => { i.Color = color; i.Texture = texture; });

    public static Label Label(SceneObject parent, string name, string text, float fontSize = 24, Action<UiRect>? place = null, Color? color = null) =>
        Rect(parent, name, place).SceneObject.Add<Label>(l => { l.Text = text; l.FontSize = fontSize; l.Color = color ?? Color.White; });

    /// <summary>A button: a background image, the button and its caption on one object.</summary>
    public static Button Button(SceneObject parent, string name, string text, Action? onClick = null, Action<UiRect>? place = null, float fontSize = 24)
    {
        var o = Rect(parent, name, place).SceneObject;
        o.Add<UiImage>(i => i.Color = ButtonColor);
        var b = o.Add<Button>(b => { if (onClick is not null) b.OnClick.Add(onClick); });
        o.Add<Label>(l => { l.Text = text; l.FontSize = fontSize; });
        return b;
    }

    public static Slider Slider(SceneObject parent, string name, float min, float max, float value, Action<UiRect>? place = null, bool wholeNumbers = false) =>
        Rect(parent, name, place).SceneObject.Add<Slider>(s => { s.Min = min; s.Max = max; s.WholeNumbers = wholeNumbers; s.SetValueWithoutNotify(value); });
}
