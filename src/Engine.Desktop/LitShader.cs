using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The lit surface shader: sun, the few point lights that reach the surface being drawn, one spot (the flashlight),
/// ambient, exp2 fog, emission and an unlit switch. Compiled in variants (<see cref="LitVariant"/>): single or instanced
/// draws, point lights per pixel or per vertex, with or without the flashlight.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Point lights one draw takes; the renderer picks them per draw from the frame's candidates.</summary>
    public const int MaxPointLights = RenderProfile.MaxLightsPerDraw;

    // the point lights, for a surface small and close enough that its vertices sample them well (see LightPicker.PerVertex)
    private const string PointLights = """
        uniform vec3 uViewPos;
        uniform int uPointCount; uniform vec3 uPointPos[8]; uniform vec3 uPointColor[8]; uniform float uPointRange[8];
        // software GL runs this for every pixel: squarings instead of pow
        vec3 shade(vec3 n, vec3 v, vec3 l, vec3 c) {
            float ndl = dot(n, l);
            if (ndl <= 0.0) return vec3(0.0);
            float s = max(dot(n, normalize(l + v)), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            return c * (ndl + s * 0.2);
        }
        vec3 points(vec3 p, vec3 n, vec3 v) {
            vec3 light = vec3(0.0);
            for (int i = 0; i < 8; i++) {
                if (i >= uPointCount) break;
                vec3 toL = uPointPos[i] - p;
                float d2 = dot(toL, toL), r = uPointRange[i];
                if (d2 < r * r) {
                    float d = sqrt(d2);
                    float f = 1.0 - d / r;
                    light += shade(n, v, toL / max(d, 1e-4), uPointColor[i]) * (f * f);
                }
            }
            return light;
        }
        """;

    private const string Vertex = """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel; uniform mat4 matNormal;
        #endif
        out vec3 vWorldPos; out vec2 vUv; out vec3 vNormal; out vec4 vColor;
        #ifdef VERTEX_LIGHTS
        out vec3 vPointLight;
        #endif
        void main() {
        #ifdef INSTANCED
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            // inverse transpose of rotation * scale, without an inverse per vertex
            mat3 m = mat3(instanceTransform);
            vNormal = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            gl_Position = mvp * wp;
        #else
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vWorldPos = wp.xyz; vUv = vertexTexCoord; vColor = vertexColor;
        #ifdef VERTEX_LIGHTS
            // drawn with back faces culled, so the front-facing normal is the one lit
            vPointLight = points(wp.xyz, vNormal, normalize(uViewPos - wp.xyz));
        #endif
        }
        """;

    // software GL evaluates both sides of a branch for every pixel, so the flashlight and the point lights are
    // compiled out of the programs that do not need them rather than skipped at run time
    private const string Fragment = """
        in vec3 vWorldPos; in vec2 vUv; in vec3 vNormal; in vec4 vColor;
        #ifdef VERTEX_LIGHTS
        in vec3 vPointLight;
        #endif
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec2 uUvScale; uniform vec3 uEmission; uniform float uUnlit;
        uniform vec3 uAmbient;
        uniform vec3 uSunDir; uniform vec3 uSunColor;
        uniform vec3 uSpotPos; uniform vec3 uSpotDir; uniform vec3 uSpotColor;
        uniform float uSpotCosInner; uniform float uSpotCosOuter; uniform float uSpotRange;
        uniform vec3 uFogColor; uniform float uFogDensity;
        out vec4 finalColor;
        void main() {
            vec4 albedo = texture(texture0, vUv * uUvScale) * colDiffuse * vColor;
            if (uUnlit > 0.5) { finalColor = vec4(albedo.rgb + uEmission, albedo.a); return; }
            vec3 n = normalize(vNormal); if (!gl_FrontFacing) n = -n;
            vec3 toEye = uViewPos - vWorldPos; float eyeDist = length(toEye);
            vec3 v = toEye / max(eyeDist, 1e-4);
            vec3 light = uAmbient + shade(n, v, -uSunDir, uSunColor);
        #ifdef VERTEX_LIGHTS
            light += vPointLight;
        #else
            light += points(vWorldPos, n, v);
        #endif
        #ifdef SPOT
            vec3 toS = uSpotPos - vWorldPos; float ds = length(toS); vec3 ls = toS / max(ds, 1e-4);
            float cone = smoothstep(uSpotCosOuter, uSpotCosInner, dot(-ls, uSpotDir));
            float f = clamp(1.0 - ds / uSpotRange, 0.0, 1.0);
            light += shade(n, v, ls, uSpotColor) * cone * (f * f);
        #endif
            // one exp for the fog
            float fd = uFogDensity * eyeDist;
            float fog = exp(-fd * fd);
            finalColor = vec4(mix(uFogColor, albedo.rgb * light + uEmission, fog), albedo.a);
        }
        """;

    private readonly int _uvScale, _emission, _unlit;
    private readonly int _viewPos, _ambient, _sunDir, _sunColor, _pointCount, _pointPos, _pointColor, _pointRange;
    private readonly int _spotPos, _spotDir, _spotColor, _spotInner, _spotOuter, _spotRange, _fogColor, _fogDensity;
    private Vector2 _lastUvScale = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private float _lastUnlit = float.NaN;
    private uint _lastPoints = uint.MaxValue;
    private readonly Vector3[] _pointPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly float[] _pointRanges = new float[MaxPointLights];

    private LitShader(Shader shader, LitVariant variant)
    {
        Shader = shader;
        Variant = variant;
        bool instanced = variant.HasFlag(LitVariant.Instanced);
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        _uvScale = GetShaderLocation(shader, "uUvScale");
        _emission = GetShaderLocation(shader, "uEmission");
        _unlit = GetShaderLocation(shader, "uUnlit");
        _viewPos = GetShaderLocation(shader, "uViewPos");
        _ambient = GetShaderLocation(shader, "uAmbient");
        _sunDir = GetShaderLocation(shader, "uSunDir");
        _sunColor = GetShaderLocation(shader, "uSunColor");
        _pointCount = GetShaderLocation(shader, "uPointCount");
        _pointPos = GetShaderLocation(shader, "uPointPos");
        _pointColor = GetShaderLocation(shader, "uPointColor");
        _pointRange = GetShaderLocation(shader, "uPointRange");
        _spotPos = GetShaderLocation(shader, "uSpotPos");
        _spotDir = GetShaderLocation(shader, "uSpotDir");
        _spotColor = GetShaderLocation(shader, "uSpotColor");
        _spotInner = GetShaderLocation(shader, "uSpotCosInner");
        _spotOuter = GetShaderLocation(shader, "uSpotCosOuter");
        _spotRange = GetShaderLocation(shader, "uSpotRange");
        _fogColor = GetShaderLocation(shader, "uFogColor");
        _fogDensity = GetShaderLocation(shader, "uFogDensity");

        Material = LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }
    public LitVariant Variant { get; }
    /// <summary>The one raylib material drawn with this shader; its albedo colour and texture are set per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Compiles one variant; null (and one log line) when the driver refuses it.</summary>
    public static LitShader? Load(LitVariant variant, Log log)
    {
        var defines = "#version 330\n"
            + (variant.HasFlag(LitVariant.Instanced) ? "#define INSTANCED\n" : "")
            + (variant.HasFlag(LitVariant.VertexLights) ? "#define VERTEX_LIGHTS\n" : "")
            + (variant.HasFlag(LitVariant.Spot) ? "#define SPOT\n" : "");
        var shader = LoadShaderFromMemory(defines + PointLights + Vertex, defines + PointLights + Fragment);
        if (!IsShaderValid(shader))
        {
            log.Error($"the lit shader ({variant}) did not compile; see the GL log above");
            return null;
        }
        return new LitShader(shader, variant);
    }

    public void SetFrame(in FrameLights f)
    {
        Set(_viewPos, f.ViewPosition);
        Set(_ambient, f.Ambient);
        Set(_sunDir, f.SunDirection);
        Set(_sunColor, f.SunColor);
        _lastPoints = uint.MaxValue;
        Set(_spotPos, f.SpotPosition);
        Set(_spotDir, f.SpotDirection);
        Set(_spotColor, f.SpotColor);
        SetShaderValue(Shader, _spotInner, f.SpotCosInner, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _spotOuter, f.SpotCosOuter, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _spotRange, f.SpotRange, ShaderUniformDataType.Float);
        Set(_fogColor, f.FogColor);
        SetShaderValue(Shader, _fogDensity, f.FogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>Sends the frame's candidate lights named by the mask; nothing is sent when the last draw had the same.</summary>
    public void SetPoints(FrameLights f, uint mask)
    {
        if (mask == _lastPoints) return;
        _lastPoints = mask;
        int n = 0;
        for (int i = 0; i < f.PointCount && n < MaxPointLights; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            _pointPositions[n] = f.PointPositions[i];
            _pointColors[n] = f.PointColors[i];
            _pointRanges[n] = f.PointRanges[i];
            n++;
        }
        SetShaderValue(Shader, _pointCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        fixed (Vector3* p = _pointPositions) SetShaderValueV(Shader, _pointPos, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* p = _pointColors) SetShaderValueV(Shader, _pointColor, p, ShaderUniformDataType.Vec3, n);
        fixed (float* p = _pointRanges) SetShaderValueV(Shader, _pointRange, p, ShaderUniformDataType.Float, n);
    }

    /// <summary>Points the shared raylib material at an engine material; uniforms are only sent when they change.</summary>
    public void SetMaterial(Engine.Material m, Texture2D texture)
    {
        var c = m.MainColor;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        if (m.UvScale != _lastUvScale) { _lastUvScale = m.UvScale; SetShaderValue(Shader, _uvScale, m.UvScale, ShaderUniformDataType.Vec2); }
        var e = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
        if (e != _lastEmission) { _lastEmission = e; Set(_emission, e); }
        float unlit = m.Unlit ? 1f : 0f;
        if (unlit != _lastUnlit) { _lastUnlit = unlit; SetShaderValue(Shader, _unlit, unlit, ShaderUniformDataType.Float); }
    }

    private void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        // the material's maps are ours; its shader is unloaded once, here, and its texture is the shared default
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        UnloadMaterial(Material);
        UnloadShader(Shader);
    }
}

/// <summary>What a lit program is compiled with; every combination is one program.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,
    /// <summary>The model matrix is a per-instance attribute.</summary>
    Instanced = 1,
    /// <summary>The point lights are summed at the vertices, the sun and the flashlight still per pixel.</summary>
    VertexLights = 2,
    /// <summary>The flashlight's cone is evaluated; without it the program has none.</summary>
    Spot = 4,
    All = 7,
}

/// <summary>The per-camera lighting values both lit shaders receive, and the point lights each draw picks from.</summary>
internal sealed class FrameLights
{
    /// <summary>Point lights considered per camera: those in view, nearest first.</summary>
    public const int MaxCandidates = 16;

    public Vector3 ViewPosition, Ambient, SunDirection = -Vector3.UnitY, SunColor;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[MaxCandidates];
    public readonly Vector3[] PointColors = new Vector3[MaxCandidates];
    public readonly float[] PointRanges = new float[MaxCandidates];
    public readonly float[] PointStrengths = new float[MaxCandidates];
    public Vector3 SpotPosition, SpotDirection = -Vector3.UnitZ, SpotColor;
    public float SpotCosInner = 1, SpotCosOuter = 1, SpotRange;
    public Vector3 FogColor;
    public float FogDensity;
}
