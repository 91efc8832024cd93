namespace Homestead.Game.Ui;

/// <summary>Builds the game's widgets with one look: dark glass panels, warm accents, white text.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex(0xF4EEE4);
    public static readonly Color Muted = Color.FromHex(0xB9B1A6);
    public static readonly Color Accent = Color.FromHex(0xE39B3A);
    public static readonly Color AccentDark = Color.FromHex(0x9C5E1C);
    // panels stack (the store over the catalogue), so they are nearly opaque: text behind must not show through
    public static readonly Color Glass = new(0.07f, 0.08f, 0.1f, 0.97f);
    public static readonly Color GlassLight = new(0.16f, 0.17f, 0.2f, 0.97f);
    public static readonly Color Dim = new(0, 0, 0, 0.68f);
    /// <summary>Face and outline of the chosen card, tab or texture.</summary>
    public static readonly Color Chosen = Color.FromHex(0x5A3D1C);
    public static readonly Color ChosenEdge = Color.FromHex(0xF2B35A);
    public static readonly Color Good = Color.FromHex(0x5BB36A);
    public static readonly Color Bad = Color.FromHex(0xC8503F);
    public static readonly Color Coin = Color.FromHex(0xF2C23A);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.Create(name);
        o.Add<Canvas>(c => c.SortOrder = sortOrder);
        return o;
    }

    public static SceneObject Rect(Scene scene, string name, Transform parent, Action<UiRect> place)
    {
        var o = scene.Create(name, parent);
        var r = o.Add<UiRect>();
        place(r);
        return o;
    }

    public static UiImage Image(Scene scene, string name, Transform parent, Color color, Action<UiRect> place, Texture? texture = null, bool blocks = false)
    {
        var o = Rect(scene, name, parent, place);
        return o.Add<UiImage>(i => { i.Color = color; i.Texture = texture; i.RaycastTarget = blocks; });
    }

    public static Label Text(Scene scene, string name, Transform parent, string text, float size, Action<UiRect> place,
        Color? color = null, HorizontalAlign align = HorizontalAlign.Center, bool bold = false)
    {
        var o = Rect(scene, name, parent, place);
        return o.Add<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? Ink;
            l.HAlign = align;
            l.Bold = bold;
            l.Wrap = true;
        });
    }

    /// <summary>A button with a coloured face and a centred caption (the caption is its first child).</summary>
    public static Button Button(Scene scene, string name, Transform parent, string caption, Action<UiRect> place, Action? onClick = null,
        Color? face = null, float fontSize = 24)
    {
        var o = Rect(scene, name, parent, place);
        o.Add<UiImage>(i => i.Color = face ?? Accent);
        var b = o.Add<Button>();
        if (onClick is not null) b.OnClick.Add(onClick);
        Text(scene, "Text", o.Transform, caption, fontSize, r => r.Fill(6), bold: true);
        return b;
    }

    /// <summary>Seconds a panel takes to fade in when shown: enough to see it arrive, short enough not to wait for.</summary>
    public const float PanelFadeSeconds = 0.14f;

    /// <summary>Makes a panel fade in each time it is shown instead of popping up; one of a fixed size also grows in.</summary>
    public static void FadeIn(SceneObject panel)
    {
        panel.Add<OpacityGroup>(g => g.FadeInSeconds = PanelFadeSeconds);
        // a rect stretched along an axis has no size of its own to grow to on it
        if (panel.Get<UiRect>() is { } r && r.AnchorMin == r.AnchorMax && panel.Get<PanelPop>() is null) panel.Add<PanelPop>(p => p.box = r);
    }

    /// <summary>A scroll bar for a list: the thumb shows how much is in view and drags the list.</summary>
    public static ScrollBar ScrollBar(Scene scene, string name, Transform parent, ScrollArea area, Action<UiRect> place)
    {
        var o = Rect(scene, name, parent, place);
        return o.Add<ScrollBar>(b =>
        {
            b.Area = area;
            b.TrackColor = new Color(1, 1, 1, 0.08f);
            b.ThumbColor = Accent.WithAlpha(0.85f);
        });
    }

    /// <summary>Marks one image of a group as chosen (face and outline) and puts the others back to their face.</summary>
    public static void MarkChosen(UiImage? image, bool chosen, Color face)
    {
        if (image is null) return;
        image.Color = chosen ? Chosen : face;
        image.BorderWidth = chosen ? 3 : 0;
        image.BorderColor = ChosenEdge;
    }

    /// <summary>
    /// A modal panel: a dimmed full-screen backdrop that swallows clicks, a centred box with a title and,
    /// when asked, a close button. Starts hidden. The box is where content goes.
    /// </summary>
    public static SceneObject Panel(Scene scene, string name, Transform parent, string title, Vector2 size, out Transform box, bool closeButton = true)
    {
        var root = Rect(scene, name, parent, r => r.Fill());
        root.Add<UiImage>(i => { i.Color = Dim; i.RaycastTarget = true; });
        root.Add<OpacityGroup>(g => g.FadeInSeconds = PanelFadeSeconds);
        // opaque: a panel opened over another (settings over the pause panel) must not show it through
        var b = Image(scene, "Box", root.Transform, Glass.WithAlpha(1f), r => r.At(UiAnchor.Center, Vector2.Zero, size), blocks: true);
        Image(scene, "Stripe", b.Transform, Accent, r => r.Span(new(0, 0), new(1, 0), new(0, 0), new(0, 6)));
        Text(scene, "Title", b.Transform, title, 34, r => r.Span(new(0, 0), new(1, 0), new(24, 14), new(-24, 70)), bold: true);
        root.Add<PanelPop>(p => p.box = b.Layout);
        if (closeButton)
        {
            var panelRoot = root;
            Button(scene, "Close", b.Transform, "X", r => r.At(UiAnchor.TopRight, new(-14, 14), new(46, 46)),
                () => panelRoot.SetActive(false), Bad, 24);
        }
        box = b.Transform;
        root.SetActive(false);
        return root;
    }
}
