namespace Homestead.Engine;

/// <summary>Text in its rect: size in canvas units, colour, alignment, bold and word wrap.</summary>
public sealed class Label : Widget
{
    public string Text = "";
    /// <summary>Text height in canvas units.</summary>
    public float FontSize = 24;
    public Color Color = Color.White;
    public HorizontalAlign HAlign = HorizontalAlign.Center;
    public VerticalAlign VAlign = VerticalAlign.Middle;
    public bool Bold;
    /// <summary>Breaks lines at spaces to stay inside the rect's width.</summary>
    public bool Wrap;

    internal override void Paint(UiDrawList list, in UiPaint paint)
    {
        if (string.IsNullOrEmpty(Text)) return;
        list.Add(new UiCommand(UiCommandKind.Text, paint.Rect, Color * paint.Tint)
        {
            Text = Text,
            FontSize = FontSize * paint.Scale,
            Bold = Bold,
            Wrap = Wrap,
            HAlign = HAlign,
            VAlign = VAlign,
            Source = SceneObject,
        });
    }
}
