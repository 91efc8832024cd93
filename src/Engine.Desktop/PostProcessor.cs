/*
 * Redirects the 3D picture into an off-screen texture and later stretches it over the window, with
 * optional edge blur and vignette. Begin decides per frame whether the detour is needed, sizes the
 * targets and reports whether drawing was redirected; End relies on that decision through _active
 * and does nothing when it was no. For blur, End passes _scene through _blurA and _blurB at half
 * size before the composite. Begin and End take the effect strengths separately, so a frame should
 * pass the same values to both.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The 3D picture through a render texture: drawn at a lower resolution when asked (the main lever on software GL),
/// then composited with edge blur and vignette. Skipped entirely when neither is needed, to save fill rate.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    /// <summary>
    /// One direction of a two-pass blur: nine samples along uTexel, so both passes take 18 samples
    /// per pixel where a full square would take 81. The weights add up to 0.2270 + 2 * 0.3863 =
    /// 0.9996, which keeps the brightness practically unchanged.
    /// </summary>
    private const string BlurFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec2 uTexel;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270;
            c += (texture(texture0, fragTexCoord + uTexel).rgb + texture(texture0, fragTexCoord - uTexel).rgb) * 0.1945;
            c += (texture(texture0, fragTexCoord + uTexel * 2.0).rgb + texture(texture0, fragTexCoord - uTexel * 2.0).rgb) * 0.1216;
            c += (texture(texture0, fragTexCoord + uTexel * 3.0).rgb + texture(texture0, fragTexCoord - uTexel * 3.0).rgb) * 0.0540;
            c += (texture(texture0, fragTexCoord + uTexel * 4.0).rgb + texture(texture0, fragTexCoord - uTexel * 4.0).rgb) * 0.0162;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The edge factor is 0 in the middle and reaches 1 at the corners: there the offset (0.5,
    /// 0.375) has length 0.625, times 1.6 is 1.0. A vignette of 0.3 thus scales a corner's colour
    /// by 0.7. Blur is boosted by 1.5, so a corner is fully blurred from a uBlur of about 0.67.
    /// </summary>
    private const string CompositeFs = """
        #version 330
        in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform sampler2D texture1;
        uniform float uVignette; uniform float uBlur;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord;
            float edge = smoothstep(0.35, 1.0, length((uv - 0.5) * vec2(1.0, 0.75)) * 1.6);
            vec3 c = texture(texture0, uv).rgb;
            if (uBlur > 0.0) c = mix(c, texture(texture1, uv).rgb, clamp(uBlur * edge * 1.5, 0.0, 1.0));
            c *= mix(1.0, 1.0 - uVignette, edge);
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly Log _log;
    private Shader _blur, _composite;
    private int _texelLoc, _vignetteLoc, _blurLoc, _texture1Loc;
    /// <summary>
    /// When false, the uniform locations stay unset and no effect runs, but drawing at a lower
    /// scale still works.
    /// </summary>
    private bool _shadersOk;
    private RenderTexture2D _scene, _blurA, _blurB;
    private int _w, _h;
    private bool _active;

    public PostProcessor(Log log)
    {
        _log = log;
        // A null vertex shader makes raylib use its default one, which supplies fragTexCoord.
        _blur = LoadShaderFromMemory(null, BlurFs);
        _composite = LoadShaderFromMemory(null, CompositeFs);
        _shadersOk = IsShaderValid(_blur) && IsShaderValid(_composite);
        if (!_shadersOk) { _log.Error("the post-effect shaders did not compile; vignette and edge blur are off"); return; }
        _texelLoc = GetShaderLocation(_blur, "uTexel");
        _vignetteLoc = GetShaderLocation(_composite, "uVignette");
        _blurLoc = GetShaderLocation(_composite, "uBlur");
        _texture1Loc = GetShaderLocation(_composite, "texture1");
    }

    /// <summary>Starts drawing the 3D picture into the off-screen target when effects or a lower scale need it.</summary>
    public bool Begin(int renderWidth, int renderHeight, float scale, float vignette, float blur)
    {
        bool effects = _shadersOk && (vignette > 0 || blur > 0);
        // The small tolerance keeps a scale that is 1 apart from rounding from forcing the
        // off-screen path.
        _active = effects || scale < 0.999f;
        if (!_active) return false;
        // A 1920 pixel width at scale 0.5 gives 960; a scale of 0.1 is raised to 0.25 and gives
        // 480. The floor of 16 keeps tiny windows from asking for an empty texture.
        int w = Math.Max(16, (int)(renderWidth * Math.Clamp(scale, 0.25f, 1f)));
        int h = Math.Max(16, (int)(renderHeight * Math.Clamp(scale, 0.25f, 1f)));
        if (w != _w || h != _h) Resize(w, h);
        // Clearing _active makes the matching End a no-op, so the caller can draw straight to the
        // window.
        if (!IsRenderTextureValid(_scene)) { _active = false; return false; }
        BeginTextureMode(_scene);
        return true;
    }

    /// <summary>
    /// The size last allocated, (0, 0) before that; it describes the current picture only when
    /// Begin returned true.
    /// </summary>
    public (int Width, int Height) TargetSize => (_w, _h);

    /// <summary>Ends the off-screen picture and draws it over the whole window with the effects.</summary>
    public void End(int screenWidth, int screenHeight, float vignette, float blur)
    {
        if (!_active) return;
        EndTextureMode();
        var full = new Rectangle(0, 0, screenWidth, screenHeight);
        // Reached without effects when only the lower scale asked for the texture; a plain stretch
        // is enough.
        if (!_shadersOk || (vignette <= 0 && blur <= 0))
        {
            DrawOpaque(_scene.Texture, full);
            return;
        }
        if (blur > 0)
        {
            var half = new Rectangle(0, 0, _blurA.Texture.Width, _blurA.Texture.Height);
            BeginTextureMode(_blurA);
            BeginShaderMode(_blur);
            // One texel of the half-size target: at a scene width of 1280, _blurA is 640 wide and
            // the step is 2/1280 = 1/640.
            SetShaderValue(_blur, _texelLoc, new Vector2(2f / _w, 0), ShaderUniformDataType.Vec2);
            DrawFlipped(_scene.Texture, half);
            EndShaderMode();
            EndTextureMode();
            BeginTextureMode(_blurB);
            BeginShaderMode(_blur);
            // The same uniform now steps vertically; EndShaderMode has already flushed the
            // horizontal pass, so that one kept its own value.
            SetShaderValue(_blur, _texelLoc, new Vector2(0, 2f / _h), ShaderUniformDataType.Vec2);
            DrawFlipped(_blurA.Texture, half);
            EndShaderMode();
            EndTextureMode();
        }
        BeginShaderMode(_composite);
        SetShaderValue(_composite, _vignetteLoc, vignette, ShaderUniformDataType.Float);
        SetShaderValue(_composite, _blurLoc, blur, ShaderUniformDataType.Float);
        SetShaderValueTexture(_composite, _texture1Loc, blur > 0 ? _blurB.Texture : _scene.Texture);
        DrawOpaque(_scene.Texture, full);
        EndShaderMode();
    }

    // the picture covers the window: blending it would read every pixel back for nothing, which software GL feels
    private static void DrawOpaque(Texture2D t, Rectangle dest)
    {
        // rlgl batches its draws, so earlier ones are flushed while blending is still on, and the
        // quad is flushed before blending returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawFlipped(t, dest);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Resize(int w, int h)
    {
        FreeTargets();
        // Set even if creation fails, so the same size is not attempted again every frame.
        _w = w; _h = h;
        _scene = LoadRenderTexture(w, h);
        _blurA = LoadRenderTexture(Math.Max(8, w / 2), Math.Max(8, h / 2));
        _blurB = LoadRenderTexture(Math.Max(8, w / 2), Math.Max(8, h / 2));
        foreach (var t in new[] { _scene.Texture, _blurA.Texture, _blurB.Texture })
        {
            // Bilinear smooths the stretch to the window, and clamping stops blur samples beyond
            // one edge from picking up the opposite side.
            SetTextureFilter(t, TextureFilter.Bilinear);
            SetTextureWrap(t, TextureWrap.Clamp);
        }
        if (!IsRenderTextureValid(_scene)) _log.Error($"could not create a {w}x{h} render texture; drawing straight to the window");
    }

    // render textures come out upside down; a negative source height turns them back
    private static void DrawFlipped(Texture2D t, Rectangle dest) =>
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);

    private void FreeTargets()
    {
        // A width of zero means no targets are held, which makes repeated calls harmless.
        if (_w == 0) return;
        UnloadRenderTexture(_scene);
        UnloadRenderTexture(_blurA);
        UnloadRenderTexture(_blurB);
        _w = _h = 0;
    }

    public void Dispose()
    {
        FreeTargets();
        if (_blur.Id != 0) UnloadShader(_blur);
        if (_composite.Id != 0) UnloadShader(_composite);
        // Zeroed ids make a second Dispose skip both unloads.
        _blur = _composite = default;
    }
}
