namespace Homestead.Engine;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

public enum UiCommandKind { Quad, Text, PushClip, PopClip }

/// <summary>
/// One thing the widget layer asks the backend to draw, in screen pixels. Colours already carry the
/// opacity of the groups above the widget. A quad without a texture is a solid rectangle; <see cref="Uv"/>
/// is the part of the texture to show, 0..1. A clip applies to the commands until its matching pop.
/// </summary>
public readonly record struct UiCommand(UiCommandKind Kind, Rect Rect, Color Color)
{
    public Texture? Texture { get; init; }
    public Rect Uv { get; init; } = new(0, 0, 1, 1);
    public string? Text { get; init; }
    /// <summary>Text height in screen pixels.</summary>
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    public bool Wrap { get; init; }
    public HorizontalAlign HAlign { get; init; }
    public VerticalAlign VAlign { get; init; }
    /// <summary>The widget object that asked for it, for tests and debugging.</summary>
    public SceneObject? Source { get; init; }
}

/// <summary>The widget layer's drawing for one frame, back to front.</summary>
public sealed class UiDrawList
{
    private readonly List<UiCommand> _commands = [];

    public IReadOnlyList<UiCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void Add(in UiCommand command)
    {
        // fully transparent or empty drawing changes nothing on screen
        if (command.Kind is (UiCommandKind.Quad or UiCommandKind.Text) && (command.Color.A <= 0 || command.Rect.Width <= 0 || command.Rect.Height <= 0)) return;
        _commands.Add(command);
    }

    public void Quad(Rect rect, Color color, SceneObject? source = null, Texture? texture = null, Rect? uv = null) =>
        Add(new UiCommand(UiCommandKind.Quad, rect, color) { Texture = texture, Uv = uv ?? new Rect(0, 0, 1, 1), Source = source });

    public void PushClip(Rect rect) => _commands.Add(new UiCommand(UiCommandKind.PushClip, rect, Color.White));
    public void PopClip() => _commands.Add(new UiCommand(UiCommandKind.PopClip, default, Color.White));
}
