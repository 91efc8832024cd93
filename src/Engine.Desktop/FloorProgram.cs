using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// The least a frame of a given size can cost on this machine: the lit shader, a given number of draw calls and
/// triangles (a room round the camera and boxes of spheres on its floor), drawn at the render scale into a target
/// and stretched to the window, with nothing else. Benchmarks set the game's frame beside it. Needs the open window.
/// </summary>
public sealed unsafe class FloorProgram : IDisposable
{
    private readonly LitShader _shader;
    private readonly FrameLights _lights = new();
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 World)> _draws = [];
    private readonly Texture2D _texture;
    private RenderTexture2D _target;
    private int _frame;

    /// <summary>Compiles the lit program with point lights per pixel; throws when the driver refuses it.</summary>
    public FloorProgram(Log log, int pointLights)
    {
        _shader = LitShader.Load(LitVariant.None, log) ?? throw new InvalidOperationException("the lit shader did not compile");
        var checker = GenImageChecked(256, 256, 32, 32, new Raylib_cs.Color(200, 190, 170, 255), new Raylib_cs.Color(150, 140, 125, 255));
        _texture = LoadTextureFromImage(checker);
        UnloadImage(checker);
        GenTextureMipmaps(ref _texture);
        SetTextureFilter(_texture, TextureFilter.Bilinear);
        _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _texture;
        _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        SetShaderValue(_shader.Shader, GetShaderLocation(_shader.Shader, "uUvScale"), Vector2.One, ShaderUniformDataType.Vec2);
        _lights.Ambient = new Vector3(0.16f, 0.16f, 0.2f);
        _lights.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1, -0.2f));
        _lights.SunColor = new Vector3(0.2f, 0.2f, 0.22f);
        _lights.FogColor = new Vector3(0.03f, 0.04f, 0.08f);
        _lights.FogDensity = 0.03f;
        _lights.SpotRange = 1;
        _lights.PointCount = Math.Clamp(pointLights, 0, LitShader.MaxPointLights);
        for (int i = 0; i < _lights.PointCount; i++)
        {
            _lights.PointPositions[i] = new Vector3(-3 + 2 * i, 2.5f, -2 - i);
            _lights.PointColors[i] = new Vector3(0.9f, 0.85f, 0.7f);
            _lights.PointRanges[i] = 7;
        }
    }

    /// <summary>Triangles of the geometry built last.</summary>
    public int Triangles { get; private set; }
    /// <summary>Draw calls of a frame of the geometry built last.</summary>
    public int DrawCalls => _draws.Count;

    /// <summary>
    /// A room of 12 triangles round the camera (one draw) and the rest of the draws as spheres sharing the other
    /// triangles, spread over its floor in front of the camera.
    /// </summary>
    public void Build(int drawCalls, int triangles)
    {
        Clear();
        drawCalls = Math.Max(1, drawCalls);
        var room = GenMeshCube(-12, -3, -12);
        _draws.Add((room, Matrix4x4.CreateTranslation(0, 1.5f, 0)));
        Triangles = room.TriangleCount;
        int rest = drawCalls - 1;
        if (rest == 0) return;
        int per = Math.Max(12, (triangles - Triangles) / rest);
        // a sphere of r rings and s slices has about 2 r s triangles
        int rings = Math.Max(2, (int)MathF.Sqrt(per / 4f)), slices = Math.Max(3, per / (2 * rings));
        var sphere = GenMeshSphere(0.3f, rings, slices);
        int side = (int)MathF.Ceiling(MathF.Sqrt(rest));
        for (int i = 0; i < rest; i++)
        {
            float x = -4 + 8f * (i % side + 0.5f) / side, z = -1 - 8f * (i / side + 0.5f) / side;
            _draws.Add((sphere, Matrix4x4.CreateTranslation(x, 0.3f, z)));
            Triangles += sphere.TriangleCount;
        }
    }

    /// <summary>One frame at the window's size, the 3D picture at this share of it; the view turns as a walking player's does.</summary>
    public void Frame(float renderScale, string? screenshotPath = null)
    {
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        int w = Math.Max(1, (int)(GetRenderWidth() * renderScale)), h = Math.Max(1, (int)(GetRenderHeight() * renderScale));
        if (_target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) UnloadRenderTexture(_target);
            _target = LoadRenderTexture(w, h);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        float yaw = 0.35f * MathF.Sin(_frame++ * 0.05f);
        var eye = new Vector3(0, 1.62f, 2.5f);
        var camera = new Camera3D(eye, eye + new Vector3(MathF.Sin(yaw), -0.25f, -MathF.Cos(yaw)), Vector3.UnitY, 65, CameraProjection.Perspective);
        _lights.ViewPosition = eye;
        _shader.SetFrame(_lights);
        _shader.SetPoints(_lights, (1u << _lights.PointCount) - 1);

        BeginTextureMode(_target);
        ClearBackground(new Raylib_cs.Color(7, 10, 20, 255));
        BeginMode3D(camera);
        for (int i = 0; i < _draws.Count; i++) DrawMesh(_draws[i].Mesh, _shader.Material, Matrix4x4.Transpose(_draws[i].World));
        EndMode3D();
        EndTextureMode();

        BeginDrawing();
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, screenshotPath);
            UnloadImage(image);
        }
        EndDrawing();
    }

    private void Clear()
    {
        var done = new HashSet<uint>();
        foreach (var (mesh, _) in _draws)
            if (done.Add(mesh.VaoId)) UnloadMesh(mesh);
        _draws.Clear();
        Triangles = 0;
    }

    public void Dispose()
    {
        Clear();
        if (_target.Id != 0) UnloadRenderTexture(_target);
        UnloadTexture(_texture);
        _shader.Dispose();
    }
}
