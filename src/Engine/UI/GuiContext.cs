namespace Homestead.Engine;

/// <summary>The immediate-mode GUI pass: what components draw straight onto the screen this frame.</summary>
public sealed class GuiContext
{
    public readonly record struct TextureCommand(Texture Texture, Rect Screen, Color Tint);

    private readonly List<TextureCommand> _commands = [];

    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public IReadOnlyList<TextureCommand> Commands => _commands;

    public void DrawTexture(Rect screen, Texture texture, Color tint) => _commands.Add(new TextureCommand(texture, screen, tint));

    /// <summary>Starts a new pass at the given screen size.</summary>
    public void Begin(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _commands.Clear();
    }
}
