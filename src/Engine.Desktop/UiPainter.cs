using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Draws the widget trees of the active scene and the survivors in screen pixels, after the 3D picture:
/// rectangles, pictures (part-filled where asked), text in the shipped faces, and scroll areas clipped
/// to their rects.
/// </summary>
public sealed class UiPainter
{
    private const float LineSpacing = 1.15f;

    private readonly Runtime _rt;
    private readonly UiDrawList _list = new();
    private readonly Fonts _fonts;
    private readonly Func<Texture?, Texture2D>? _sharedTextures;
    private GpuResources? _ownTextures;
    private readonly List<Rect> _clips = [];
    private readonly TextLayouts _layouts;

    public UiPainter(Runtime rt) : this(rt, null) { }

    /// <summary>With the renderer's texture uploads, so a picture used in 3D and in a widget is uploaded once.</summary>
    internal UiPainter(Runtime rt, Func<Texture?, Texture2D>? textures)
    {
        _rt = rt;
        _fonts = new Fonts(rt.Log);
        _sharedTextures = textures;
        _layouts = new TextLayouts((text, size, bold) => _fonts.Measure(text, size, bold).X);
    }

    /// <summary>The text faces, for other overlays drawn after the widgets.</summary>
    internal Fonts Fonts => _fonts;

    /// <summary>Commands drawn in the last frame.</summary>
    public int LastCommandCount { get; private set; }

    public void Draw()
    {
        _fonts.Load();
        // made on first draw: the uploads need the window's GL context
        if (_sharedTextures is null) (_ownTextures ??= new GpuResources()).BeginFrame();
        _rt.Ui.BuildDrawList(_list);
        var commands = _list.Commands;
        LastCommandCount = commands.Count;
        // by index: the list is read through its interface, whose enumerator would be boxed every frame
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case UiCommandKind.Quad: Quad(c); break;
                case UiCommandKind.Text: Text(c); break;
                case UiCommandKind.PushClip:
                    _clips.Add(c.Rect);
                    Scissor(c.Rect);
                    break;
                case UiCommandKind.PopClip:
                    if (_clips.Count > 0) _clips.RemoveAt(_clips.Count - 1);
                    if (_clips.Count > 0) Scissor(_clips[^1]);
                    else EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); EndScissorMode(); }
        _layouts.EndFrame();
    }

    private static void Scissor(Rect r) =>
        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private void Quad(in UiCommand c)
    {
        var dest = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var color = ToRl(c.Color);
        if (c.Texture is null)
        {
            DrawRectangleRec(dest, color);
            return;
        }
        var tex = _sharedTextures?.Invoke(c.Texture) ?? _ownTextures!.TextureOf(c.Texture);
        var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
        DrawTexturePro(tex, src, dest, Vector2.Zero, 0, color);
    }

    private void Text(in UiCommand c)
    {
        string text = c.Text ?? "";
        float size = MathF.Max(1, c.FontSize);
        var layout = _layouts.Of(text, size, c.Bold, c.Wrap, c.Rect.Width);
        var lines = layout.Lines;
        float lineHeight = size * LineSpacing;
        float total = lineHeight * (lines.Length - 1) + size;
        float y = c.VAlign switch
        {
            VerticalAlign.Top => c.Rect.Y,
            VerticalAlign.Bottom => c.Rect.Bottom - total,
            _ => c.Rect.Y + (c.Rect.Height - total) / 2,
        };
        var color = ToRl(c.Color);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            float w = layout.Widths[i];
            float x = c.HAlign switch
            {
                HorizontalAlign.Left => c.Rect.X,
                HorizontalAlign.Right => c.Rect.Right - w,
                _ => c.Rect.X + (c.Rect.Width - w) / 2,
            };
            // whole pixels keep the glyphs crisp
            _fonts.Draw(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, c.Bold, color);
            y += lineHeight;
        }
    }

    private static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Frees the fonts and this painter's texture uploads; call before the window closes.</summary>
    public void Unload()
    {
        _fonts.Unload();
        // their widths were measured in the faces just let go
        _layouts.Clear();
        _ownTextures?.Dispose();
        _ownTextures = null;
    }
}
