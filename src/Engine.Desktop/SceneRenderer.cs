using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Homestead.Engine.Desktop;

/// <summary>What the last frame cost, for the benchmark and the debug overlay.</summary>
public sealed class RenderStats
{
    public int Cameras { get; internal set; }
    public int DrawCalls { get; internal set; }
    public int InstancedCalls { get; internal set; }
    public int Instances { get; internal set; }
    public int StaticChunksDrawn { get; internal set; }
    /// <summary>Merged batches built since start-up (not reset per frame).</summary>
    public int StaticRebuilds { get; internal set; }
    public int Culled { get; internal set; }
    /// <summary>Of those in view, how many were hidden behind walls, floors or ceilings and not sent.</summary>
    public int Occluded { get; internal set; }
    /// <summary>Renderers and static chunks that passed culling.</summary>
    public int Objects { get; internal set; }
    /// <summary>Triangles sent to the GPU (software GL transforms them all on one thread).</summary>
    public int Triangles { get; internal set; }
    /// <summary>Contact shadows drawn under objects.</summary>
    public int ShadowBlobs { get; internal set; }
    /// <summary>Renderers drawn with a coarser mesh for their distance.</summary>
    public int Coarser { get; internal set; }

    internal void Reset() { Cameras = DrawCalls = InstancedCalls = Instances = StaticChunksDrawn = Culled = Occluded = Objects = ShadowBlobs = Triangles = Coarser = 0; }
}

/// <summary>
/// Draws the runtime's cameras in order of depth with the lit shader. Static renderers are merged per look and
/// layer into a few large meshes (rebuilt when that set changes); repeated meshes of one look are drawn in one
/// instanced call; transparent surfaces go last, far to near. Needs the window's GL context; main thread only.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int InstancingThreshold = 3;
    private const int StaticChunkVertices = 32000;
    private const float StaticCellSize = 6f;

    private readonly Runtime _runtime;
    private readonly GpuResources _gpu = new();
    private readonly LitShader?[] _lit = new LitShader?[(int)LitVariant.All + 1];
    private readonly LitShader? _plain;
    private readonly LitShader? _instanced;
    private bool[] _perVertex = new bool[256];
    private Raylib_cs.Material _fallback;
    private readonly FrameLights _lights = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _points = [];
    private readonly Dictionary<BatchKey, InstanceGroup> _groups = [];
    private readonly List<InstanceGroup> _usedGroups = [];
    private readonly List<TransparentDraw> _transparent = [];
    private readonly List<OpaqueDraw> _opaque = [];
    private readonly Dictionary<StaticKey, StaticBatch> _static = [];
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private int _staticSignature;
    private bool _staticBuilt;
    private EffectsPass? _effects;
    private static readonly Material DefaultMaterial = new("default");
    // the settings of a scene without its own, made once: one made each frame allocated a component a frame
    private readonly SceneLighting _noLighting = new();
    private readonly ContactShadows _shadows = new();
    private readonly OcclusionBuffer _occlusion = new();
    private readonly Texture _blobTexture = ContactShadows.BlobTexture();
    private readonly Mesh _blobQuad = MeshFactory.Plane(1, 1);
    private Shader _blobShader;
    private Raylib_cs.Material _blobMaterial;
    private int _blobStrengthLoc;
    // the variant every draw takes while the programs are warmed up
    private LitVariant? _forced;
    /// <summary>Smallest box, as diagonal over distance from the eye, that takes its point lights per vertex.</summary>
    private const float PerVertexMinAngle = 0.08f;

    private const string BlobVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 vUv;
        void main() { vUv = vertexTexCoord; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string BlobFs = """
        #version 330
        in vec2 vUv;
        uniform sampler2D texture0; uniform float uStrength;
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0, 0.0, 0.0, texture(texture0, vUv).a * uStrength); }
        """;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _plain = _lit[0] = LitShader.Load(LitVariant.None, runtime.Log);
        if (_plain is not null)
            for (int v = 1; v < _lit.Length; v++) _lit[v] = LitShader.Load((LitVariant)v, runtime.Log);
        _instanced = _lit[(int)LitVariant.Instanced];
        _fallback = LoadMaterialDefault();
        _blobShader = LoadShaderFromMemory(BlobVs, BlobFs);
        if (IsShaderValid(_blobShader))
        {
            _blobShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_blobShader, "instanceTransform");
            _blobStrengthLoc = GetShaderLocation(_blobShader, "uStrength");
            _blobMaterial = LoadMaterialDefault();
            _blobMaterial.Shader = _blobShader;
        }
        else
        {
            runtime.Log.Error("the contact shadow shader did not compile; no contact shadows");
            _blobShader = default;
        }
        GpuName = GlInfo.RendererName();
        IsSoftwareGpu = GlInfo.IsSoftware(GpuName);
    }

    public RenderStats Stats { get; } = new();
    /// <summary>Point lights one draw may take (1..4); the strongest that reach it win.</summary>
    public int LightsPerDraw { get; set; } = RenderProfile.MaxLightsPerDraw;
    /// <summary>
    /// Sum the point lights at the vertices of small boxes close to the eye (see <see cref="LightPicker.PerVertex"/>):
    /// they cover many pixels with few vertices.
    /// </summary>
    public bool VertexLighting { get; set; } = true;
    /// <summary>Skip what walls, floors and ceilings hide, tested against a small depth picture drawn on the CPU.</summary>
    public bool OcclusionCulling { get; set; } = true;
    /// <summary>Draw a renderer's coarser meshes at a distance (off: always its own mesh, for comparing).</summary>
    public bool DetailLevels { get; set; } = true;
    /// <summary>Soft dark blobs on the floor under furniture and figures.</summary>
    public bool DrawContactShadows { get; set; } = true;
    /// <summary>Trilinear filtering for smooth textures; off, they are filtered bilinearly between the nearest mip levels.</summary>
    public bool TrilinearFiltering { get => _gpu.Trilinear; set => _gpu.Trilinear = value; }
    /// <summary>The OpenGL renderer string of the window's driver.</summary>
    public string GpuName { get; }
    /// <summary>True on a software rasteriser (no GPU), where fill rate is scarce.</summary>
    public bool IsSoftwareGpu { get; }

    /// <summary>Draws every camera into the current target (the window or a render texture) at that size.</summary>
    public void Render(int width, int height)
    {
        Stats.Reset();
        _gpu.BeginFrame();
        var world = _runtime.Render;
        var lighting = world.Lighting;
        var clear = (lighting ?? _noLighting).ClearColor;

        _cameras.Clear();
        // the world's lists are walked by index here and below: their interface would box an enumerator each frame
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            // insertion keeps equal depths in the order they were enabled in
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
            _cameras.Insert(at, c);
        }
        if (_cameras.Count == 0) { ClearBackground(ToRl(clear)); return; }

        UpdateStatic(world);
        float aspect = width / (float)Math.Max(1, height);
        bool first = true;
        foreach (var cam in _cameras)
        {
            if (cam.ClearDepthOnly && !first) ClearDepthOnly();
            else ClearBackground(ToRl(cam.ClearColor ?? clear));
            first = false;
            DrawCamera(world, lighting, cam, aspect);
            Stats.Cameras++;
        }
        Rlgl.SetClipPlanes(0.01, 1000.0);
    }

    internal Texture2D TextureOf(Texture? t) => _gpu.TextureOf(t);

    /// <summary>
    /// Draws a small square once with each program into the current target. Software GL compiles a shader for each
    /// state it meets at its first draw (tens of milliseconds each); doing it at start-up keeps that off the first
    /// frame of a level.
    /// </summary>
    public void WarmUp()
    {
        var look = new Material("warm-up", Color.White, _blobTexture);
        var plain = new Material("warm-up plain", Color.White);
        var m = Matrix4x4.CreateTranslation(0, 0, -2);
        var box = _blobQuad.Bounds.Transformed(m);
        _lights.PointCount = 0;
        SetFrame();
        BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        var parts = _gpu.MeshParts(_blobQuad, 0);
        var g = new InstanceGroup(_blobQuad, 0, look);
        for (int i = 0; i < InstancingThreshold; i++) g.Add(Matrix4x4.CreateRotationX(MathF.PI / 2) * m, box);
        foreach (var forced in new[] { LitVariant.None, LitVariant.VertexLights, LitVariant.Spot, LitVariant.VertexLights | LitVariant.Spot })
        {
            _forced = forced;
            foreach (var part in parts)
            {
                DrawSingle(part, look, Matrix4x4.CreateRotationX(MathF.PI / 2) * m, box);
                DrawSingle(part, plain, Matrix4x4.CreateRotationX(MathF.PI / 2) * m, box);
            }
            DrawGroup(g);
        }
        _forced = null;
        _shadows.Begin();
        if (_blobShader.Id != 0) { _shadows.End(); DrawShadows(); }
        EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Stats.Reset();
    }

    private readonly Stack<Transform> _preloadQueue = new();
    private Scene? _preloading;

    /// <summary>
    /// Uploads the meshes and textures of a scene's mesh renderers (inactive ones too: a house is built hidden) before it is drawn, at most about
    /// <paramref name="maxUploads"/> a call: a scene built during a loading panel's wait then starts with them on
    /// the GPU. True once the whole scene has been seen.
    /// </summary>
    public bool Preload(Scene scene, int maxUploads)
    {
        if (scene != _preloading)
        {
            _preloading = scene;
            _preloadQueue.Clear();
            foreach (var root in scene.Roots) _preloadQueue.Push(root.Transform);
        }
        int before = Uploads;
        while (_preloadQueue.Count > 0 && Uploads - before < maxUploads)
        {
            var t = _preloadQueue.Pop();
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not MeshRenderer { Mesh: { } mesh } r) continue;
                for (int i = 0; i < mesh.SubMeshes.Count; i++)
                {
                    _gpu.MeshParts(mesh, i);
                    _gpu.TextureOf(r.MaterialFor(i)?.MainTexture);
                }
            }
            foreach (var child in t.Children) _preloadQueue.Push(child);
        }
        return _preloadQueue.Count == 0;
    }

    /// <summary>Meshes and textures uploaded since start-up.</summary>
    public int Uploads => _gpu.MeshUploads + _gpu.TextureUploads;

    private void DrawCamera(RenderWorld world, SceneLighting? lighting, Camera cam, float aspect)
    {
        var t = cam.Transform;
        var eye = t.Position;
        var frustum = cam.FrustumFor(aspect);
        FillLights(world, lighting, eye, frustum);
        SetFrame();

        Rlgl.SetClipPlanes(Math.Max(cam.Near, 1e-4f), Math.Max(cam.Far, cam.Near + 1e-3f));
        var c3 = new Camera3D(eye, eye + t.Forward, t.Up, Math.Clamp(cam.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        BeginMode3D(c3);

        // near and small first, big surfaces last: what is drawn later fails the depth test instead of being shaded
        _opaque.Clear();
        // an overlay camera (the weapon in hand) draws over everything and has nothing to hide behind
        bool occlusion = OcclusionCulling && !cam.ClearDepthOnly;
        if (occlusion)
        {
            _occlusion.Begin(cam.ViewMatrix * cam.ProjectionMatrix(aspect));
            foreach (var batch in _static.Values)
            {
                if (!cam.Sees(batch.Layer)) continue;
                foreach (var chunk in batch.Chunks)
                    if (chunk.Indices.Length > 0 && frustum.Intersects(chunk.Bounds)) _occlusion.AddOccluder(chunk.Positions, chunk.Indices);
            }
        }
        foreach (var batch in _static.Values)
        {
            if (!cam.Sees(batch.Layer)) continue;
            foreach (var (mesh, bounds, _, _) in batch.Chunks)
            {
                if (!frustum.Intersects(bounds)) { Stats.Culled++; continue; }
                if (occlusion && !_occlusion.IsVisible(bounds)) { Stats.Occluded++; continue; }
                _opaque.Add(new OpaqueDraw(Vector3.Distance(bounds.Center, eye) + bounds.Size.Length() * 0.5f, batch.Material, mesh, null, bounds));
                Stats.Objects++;
            }
        }

        foreach (var g in _usedGroups) g.Count = 0;
        _usedGroups.Clear();
        _transparent.Clear();
        // an overlay camera (the weapon in hand) has no floor to cast on
        bool shadows = DrawContactShadows && _blobShader.Id != 0 && !cam.ClearDepthOnly;
        _shadows.Begin();
        var renderers = world.Renderers;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            var mesh = r.Mesh;
            if (mesh is null || !cam.Sees(r.SceneObject.Layer)) continue;
            if (r.IsStatic && !HasTransparent(r)) continue;
            var m = r.Transform.WorldMatrix;
            var box = mesh.Bounds.Transformed(m);
            if (!frustum.Intersects(box)) { Stats.Culled++; continue; }
            if (occlusion && !_occlusion.IsVisible(box))
            {
                Stats.Occluded++;
                // its shadow reaches a little further than itself and may show past the edge that hides it
                if (shadows && !r.IsStatic && _occlusion.IsVisible(Widened(box))) _shadows.Add(r, m, box);
                continue;
            }
            Stats.Objects++;
            if (shadows && !r.IsStatic) _shadows.Add(r, m, box);
            float key = Vector3.Distance(box.Center, eye) + box.Size.Length() * 0.5f;
            if (DetailLevels && r.Detail is { } detail && !r.IsStatic && !cam.ClearDepthOnly)
            {
                // from the nearest point of the box: a long sofa keeps its detail while its near end is close
                r.DetailLevel = detail.Choose(Vector3.Distance(Vector3.Clamp(eye, box.Min, box.Max), eye), r.DetailLevel);
                mesh = detail.MeshFor(r.DetailLevel, mesh);
                if (r.DetailLevel > 0) Stats.Coarser++;
            }
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var mat = r.MaterialFor(s) ?? DefaultMaterial;
                if (mat.Transparent)
                {
                    _transparent.Add(new TransparentDraw(Vector3.DistanceSquared(box.Center, eye), mesh, s, mat, m, box));
                    continue;
                }
                if (r.IsStatic) continue;
                var bk = new BatchKey(mesh, s, MaterialKey.Of(mat));
                if (!_groups.TryGetValue(bk, out var g)) _groups[bk] = g = new InstanceGroup(mesh, s, mat);
                if (g.Count == 0) { g.Material = mat; g.Key = key; g.Bounds = BoundingBox.Empty; _usedGroups.Add(g); }
                g.Key = MathF.Min(g.Key, key);
                g.Add(m, box);
            }
        }
        foreach (var g in _usedGroups) _opaque.Add(new OpaqueDraw(g.Key, g.Material, default, g, g.Bounds));
        _opaque.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var d in _opaque)
        {
            if (d.Group is { } g) DrawGroup(g);
            else
            {
                DrawSingle(d.Mesh, d.Material, Matrix4x4.Identity, d.Bounds);
                Stats.StaticChunksDrawn++;
            }
        }

        if (shadows && _shadows.End() > 0) DrawShadows();

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var d in _transparent)
                foreach (var part in _gpu.MeshParts(d.Mesh, d.SubMesh)) DrawSingle(part, d.Material, d.World, d.Bounds);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        (_effects ??= new EffectsPass(this)).Draw(_runtime, cam);
        EndMode3D();
        if (_groups.Count > 4096) _groups.Clear();
    }

    private void DrawShadows()
    {
        var blobs = _shadows.Blobs;
        if (_matrices.Length < blobs.Length) _matrices = new Matrix4x4[Math.Max(blobs.Length, _matrices.Length * 2)];
        for (int i = 0; i < blobs.Length; i++) _matrices[i] = Matrix4x4.Transpose(blobs[i]);
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.TextureOf(_blobTexture);
        SetShaderValue(_blobShader, _blobStrengthLoc, 0.75f, ShaderUniformDataType.Float);
        // darkens what is drawn already; writes no depth, so blobs overlap smoothly
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var part in _gpu.MeshParts(_blobQuad, 0))
            fixed (Matrix4x4* p = _matrices) DrawMeshInstanced(part, _blobMaterial, p, blobs.Length);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Stats.InstancedCalls++;
        Stats.ShadowBlobs += blobs.Length;
    }

    private static BoundingBox Widened(in BoundingBox b)
    {
        var grow = new Vector3(b.Size.X * 0.1f + 0.08f, 0, b.Size.Z * 0.1f + 0.08f);
        return new BoundingBox(b.Min - grow, b.Max + grow);
    }

    private static bool HasTransparent(MeshRenderer r)
    {
        foreach (var m in r.Materials) if (m.Transparent) return true;
        return false;
    }

    private void DrawGroup(InstanceGroup g)
    {
        var parts = _gpu.MeshParts(g.Mesh, g.SubMesh);
        if (g.Count < InstancingThreshold || _instanced is null)
        {
            for (int i = 0; i < g.Count; i++)
                foreach (var part in parts) DrawSingle(part, g.Material, g.Worlds[i], g.Boxes[i]);
            return;
        }
        if (_matrices.Length < g.Count) _matrices = new Matrix4x4[Math.Max(g.Count, _matrices.Length * 2)];
        if (_perVertex.Length < g.Count) _perVertex = new bool[_matrices.Length];
        // instances close enough to take their lights per vertex first, the rest after; each run is one call
        int near = 0;
        var nearBounds = BoundingBox.Empty;
        var farBounds = BoundingBox.Empty;
        for (int i = 0; i < g.Count; i++)
        {
            bool perVertex = _perVertex[i] = _forced is { } f ? f.HasFlag(LitVariant.VertexLights) : PerVertex(g.Boxes[i], PickLights(g.Boxes[i]));
            if (perVertex) nearBounds = nearBounds.Encapsulate(g.Boxes[i]);
            else farBounds = farBounds.Encapsulate(g.Boxes[i]);
            if (perVertex) near++;
        }
        int a = 0, b = near;
        for (int i = 0; i < g.Count; i++)
        {
            bool perVertex = _perVertex[i];
            // raylib's matrices are column-major: System.Numerics rows become its columns
            _matrices[perVertex ? a++ : b++] = Matrix4x4.Transpose(g.Worlds[i]);
        }
        if (near > 0) DrawInstances(parts, g.Material, 0, near, nearBounds, LitVariant.VertexLights);
        if (near < g.Count) DrawInstances(parts, g.Material, near, g.Count - near, farBounds, LitVariant.None);
    }

    private void DrawInstances(RlMesh[] parts, Material mat, int first, int count, in BoundingBox bounds, LitVariant lighting)
    {
        var program = Program(LitVariant.Instanced | lighting);
        program.SetMaterial(mat, _gpu.TextureOf(mat.MainTexture));
        program.SetPoints(_lights, PickLights(bounds));
        foreach (var part in parts)
        {
            fixed (Matrix4x4* p = &_matrices[first]) DrawMeshInstanced(part, program.Material, p, count);
            Stats.Triangles += part.TriangleCount * count;
            Stats.InstancedCalls++;
            Stats.Instances += count;
        }
    }

    /// <summary>The program for this draw: the flashlight's cone only while one shines; a missing variant falls back to the plain one.</summary>
    private LitShader Program(LitVariant v)
    {
        if (_forced is { } forced) v = (v & LitVariant.Instanced) | forced;
        else if (_lights.SpotRange > 0) v |= LitVariant.Spot;
        return _lit[(int)v] ?? _lit[(int)(v & ~LitVariant.VertexLights)] ?? _lit[(int)(v & LitVariant.Instanced)] ?? _plain!;
    }

    private bool PerVertex(in BoundingBox box, uint mask) =>
        VertexLighting && LightPicker.PerVertex(box, _lights.ViewPosition, mask, _lights.PointPositions.AsSpan(0, _lights.PointCount), PerVertexMinAngle);

    private void SetFrame()
    {
        foreach (var l in _lit) l?.SetFrame(_lights);
    }

    private void DrawSingle(RlMesh mesh, Material mat, in Matrix4x4 world, in BoundingBox bounds)
    {
        var tex = _gpu.TextureOf(mat.MainTexture);
        if (_plain is not null)
        {
            uint lights = PickLights(bounds);
            var program = Program(PerVertex(bounds, lights) ? LitVariant.VertexLights : LitVariant.None);
            program.SetMaterial(mat, tex);
            program.SetPoints(_lights, lights);
            DrawMesh(mesh, program.Material, Matrix4x4.Transpose(world));
        }
        else
        {
            var c = mat.MainColor;
            _fallback.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
            _fallback.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            DrawMesh(mesh, _fallback, Matrix4x4.Transpose(world));
        }
        Stats.DrawCalls++;
        Stats.Triangles += mesh.TriangleCount;
    }

    private uint PickLights(in BoundingBox bounds) =>
        LightPicker.Pick(bounds, _lights.PointPositions.AsSpan(0, _lights.PointCount), _lights.PointRanges.AsSpan(0, _lights.PointCount),
            _lights.PointStrengths.AsSpan(0, _lights.PointCount), Math.Clamp(LightsPerDraw, 1, LitShader.MaxPointLights));

    private void FillLights(RenderWorld world, SceneLighting? lighting, Vector3 eye, Frustum frustum)
    {
        var f = _lights;
        var defaults = lighting ?? _noLighting;
        f.ViewPosition = eye;
        f.Ambient = Rgb(defaults.AmbientColor);
        f.FogColor = Rgb(defaults.FogColor);
        f.FogDensity = MathF.Max(0, defaults.FogDensity);
        f.SunColor = Vector3.Zero;
        f.SunDirection = -Vector3.UnitY;
        f.SpotRange = 0;
        f.PointCount = 0;
        _points.Clear();
        Light? sun = null, spot = null;
        float spotDist = float.MaxValue;
        var lights = world.Lights;
        for (int li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0) continue;
            switch (l.Kind)
            {
                case LightKind.Directional:
                    if (sun is null || l.Intensity > sun.Intensity) sun = l;
                    break;
                case LightKind.Point:
                    if (l.Range > 0 && frustum.Intersects(l.Transform.Position, l.Range)) _points.Add(l);
                    break;
                case LightKind.Spot:
                    float d = Vector3.DistanceSquared(l.Transform.Position, eye);
                    if (l.Range > 0 && d < spotDist) { spot = l; spotDist = d; }
                    break;
            }
        }
        if (sun is not null)
        {
            f.SunDirection = Vector3.Normalize(sun.Transform.Forward);
            f.SunColor = sun.Radiance;
        }
        if (_points.Count > FrameLights.MaxCandidates)
        {
            _byReach.Eye = eye;
            _points.Sort(_byReach);
        }
        for (int i = 0; i < _points.Count && i < FrameLights.MaxCandidates; i++)
        {
            var p = _points[i];
            var radiance = p.Radiance;
            f.PointPositions[i] = p.Transform.Position;
            f.PointColors[i] = radiance;
            f.PointRanges[i] = p.Range;
            f.PointStrengths[i] = radiance.X * 0.3f + radiance.Y * 0.59f + radiance.Z * 0.11f;
            f.PointCount++;
        }
        if (spot is not null)
        {
            float half = Math.Clamp(spot.SpotAngle, 1f, 179f) * MathF.PI / 360f;
            f.SpotPosition = spot.Transform.Position;
            f.SpotDirection = Vector3.Normalize(spot.Transform.Forward);
            f.SpotColor = spot.Radiance;
            f.SpotCosOuter = MathF.Cos(half);
            f.SpotCosInner = MathF.Cos(half * 0.7f);
            f.SpotRange = spot.Range;
        }
    }

    // a comparer kept for the renderer's life: a lambda over the eye made a closure every time the lights were filled
    private readonly ByReach _byReach = new();

    /// <summary>Lights whose reach starts closest to the eye first: they matter most.</summary>
    private sealed class ByReach : IComparer<Light>
    {
        public Vector3 Eye;
        public int Compare(Light? a, Light? b) => Reach(a!).CompareTo(Reach(b!));
        private float Reach(Light l) => Vector3.Distance(l.Transform.Position, Eye) - l.Range;
    }

    // ---- static batches ----

    private void UpdateStatic(RenderWorld world)
    {
        var h = new HashCode();
        var renderers = world.Renderers;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            if (!r.IsStatic || r.Mesh is null) continue;
#pragma warning disable RS0030 // change detection of the drawn batches; never reaches the simulation
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
#pragma warning restore RS0030
            h.Add(r.Transform.Version);
            h.Add(r.Mesh);
            h.Add(r.Mesh.Version);
            h.Add(r.SceneObject.Layer);
            foreach (var m in r.Materials) h.Add(MaterialKey.Of(m));
        }
        int signature = h.ToHashCode();
        if (_staticBuilt && signature == _staticSignature) return;
        _staticSignature = signature;
        _staticBuilt = true;
        RebuildStatic(world);
    }

    private void RebuildStatic(RenderWorld world)
    {
        var groups = new Dictionary<StaticKey, List<StaticPart>>();
        foreach (var r in world.Renderers)
        {
            var mesh = r.Mesh;
            if (!r.IsStatic || mesh is null) continue;
            var m = r.Transform.WorldMatrix;
            for (int s = 0; s < mesh.SubMeshes.Count; s++)
            {
                var mat = r.MaterialFor(s) ?? DefaultMaterial;
                if (mat.Transparent) continue;
                var key = new StaticKey(MaterialKey.Of(mat), r.SceneObject.Layer);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
                list.Add(new StaticPart(r, mesh, s, mat, m));
            }
        }

        foreach (var (key, batch) in _static.ToArray())
        {
            if (groups.TryGetValue(key, out var parts) && batch.Signature == Signature(parts)) continue;
            batch.Free();
            _static.Remove(key);
        }
        foreach (var (key, parts) in groups)
        {
            if (_static.ContainsKey(key)) continue;
            _static[key] = BuildBatch(key, parts);
            Stats.StaticRebuilds++;
        }
    }

    private static int Signature(List<StaticPart> parts)
    {
        var h = new HashCode();
        foreach (var p in parts)
        {
#pragma warning disable RS0030 // change detection of the drawn batches; never reaches the simulation
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Renderer));
#pragma warning restore RS0030
            h.Add(p.Renderer.Transform.Version);
            h.Add(p.Mesh.Version);
            h.Add(p.SubMesh);
        }
        return h.ToHashCode();
    }

    private static StaticBatch BuildBatch(StaticKey key, List<StaticPart> parts)
    {
        // a snapshot: the batch draws the look it was built for, and any later change to it shows up as a rebuild
        var batch = new StaticBatch(key.Layer, parts[0].Material.Clone(), Signature(parts));
        // neighbours share chunks, so a chunk's box stays small enough to be culled
        var sorted = parts.Select(p => (p, c: p.Mesh.Bounds.Transformed(p.World).Center))
            .OrderBy(x => MathF.Floor(x.c.X / StaticCellSize)).ThenBy(x => MathF.Floor(x.c.Z / StaticCellSize)).ThenBy(x => x.c.Y)
            .Select(x => x.p).ToList();
        var chunk = new List<StaticPart>();
        int vertices = 0;
        (float, float) cell = (float.NaN, float.NaN);
        foreach (var p in sorted)
        {
            int n = p.Mesh.SubMeshes.Count == 1 ? p.Mesh.VertexCount : p.Mesh.SubMeshes[p.SubMesh].IndexCount;
            // a chunk keeps to its cell: a smaller box is culled more often and picks only the lights near it, which
            // every one of its pixels then evaluates
            var c = p.Mesh.Bounds.Transformed(p.World).Center;
            var at = (MathF.Floor(c.X / StaticCellSize), MathF.Floor(c.Z / StaticCellSize));
            if (chunk.Count > 0 && (vertices + n > StaticChunkVertices || at != cell)) Emit();
            cell = at;
            chunk.Add(p);
            vertices += n;
        }
        Emit();
        return batch;

        void Emit()
        {
            if (chunk.Count == 0) return;
            var merged = Merge(chunk);
            // the first piece keeps the triangles on the CPU as well, for the occlusion picture
            bool first = true;
            foreach (var piece in GpuResources.Upload(merged, new SubMesh(0, merged.Indices.Length)))
            {
                batch.Chunks.Add(new StaticChunk(piece, merged.Bounds, first ? merged.Positions : [], first ? merged.Indices : []));
                first = false;
            }
            chunk.Clear();
            vertices = 0;
        }
    }

    /// <summary>The chosen sub-meshes in world space as one mesh.</summary>
    private static Mesh Merge(List<StaticPart> parts)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>();
        var idx = new List<int>();
        List<Color>? col = parts.Any(p => p.Mesh.Colors is not null) ? [] : null;
        var remap = new Dictionary<int, int>();
        foreach (var p in parts)
        {
            var mesh = p.Mesh;
            var range = mesh.SubMeshes[p.SubMesh];
            var normalMatrix = Matrix4x4.Invert(p.World, out var inv) ? Matrix4x4.Transpose(inv) : p.World;
            bool flip = p.World.GetDeterminant() < 0;
            remap.Clear();
            for (int k = range.IndexStart; k < range.IndexStart + range.IndexCount; k += 3)
            {
                for (int j = 0; j < 3; j++)
                {
                    int src = mesh.Indices[k + (flip ? (3 - j) % 3 : j)];
                    if (!remap.TryGetValue(src, out int dst))
                    {
                        dst = pos.Count;
                        remap[src] = dst;
                        pos.Add(Vector3.Transform(mesh.Positions[src], p.World));
                        var n = Vector3.TransformNormal(mesh.Normals[src], normalMatrix);
                        nrm.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                        uv.Add(mesh.Uvs[src]);
                        col?.Add(mesh.Colors?[src] ?? Color.White);
                    }
                    idx.Add(dst);
                }
            }
        }
        return new Mesh("static batch", [.. pos], [.. nrm], [.. uv], [.. idx], col?.ToArray());
    }

    private static void ClearDepthOnly()
    {
        // glClear honours the colour mask, so this clears depth alone
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var b in _static.Values) b.Free();
        _static.Clear();
        _gpu.Dispose();
        foreach (var l in _lit) l?.Dispose();
        UnloadMaterial(_fallback);
        if (_blobShader.Id != 0)
        {
            // the material's texture belongs to the uploads above; its shader is unloaded with it
            _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
            UnloadMaterial(_blobMaterial);
        }
    }

    // ---- types ----

    /// <summary>What makes two materials draw alike; copies of one template compare equal.</summary>
    private readonly record struct MaterialKey(Texture? Texture, Color Color, Vector2 UvScale, bool Unlit, Color Emission, bool Transparent)
    {
        public static MaterialKey Of(Material m) => new(m.MainTexture, m.MainColor, m.UvScale, m.Unlit, m.Emission, m.Transparent);
    }

    private readonly record struct BatchKey(Mesh Mesh, int SubMesh, MaterialKey Material);
    private readonly record struct StaticKey(MaterialKey Material, int Layer);
    private readonly record struct StaticPart(MeshRenderer Renderer, Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World);
    private readonly record struct OpaqueDraw(float Key, Material Material, RlMesh Mesh, InstanceGroup? Group, BoundingBox Bounds);
    private readonly record struct TransparentDraw(float Distance, Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, BoundingBox Bounds);

    private sealed class InstanceGroup(Mesh mesh, int subMesh, Material material)
    {
        public Mesh Mesh { get; } = mesh;
        public int SubMesh { get; } = subMesh;
        public Material Material { get; set; } = material;
        public Matrix4x4[] Worlds = new Matrix4x4[8];
        public BoundingBox[] Boxes = new BoundingBox[8];
        public int Count;
        public float Key;
        public BoundingBox Bounds = BoundingBox.Empty;

        public void Add(in Matrix4x4 m, in BoundingBox box)
        {
            if (Count == Worlds.Length)
            {
                Array.Resize(ref Worlds, Worlds.Length * 2);
                Array.Resize(ref Boxes, Worlds.Length);
            }
            Boxes[Count] = box;
            Worlds[Count++] = m;
            Bounds = Bounds.Encapsulate(box);
        }
    }

    private readonly record struct StaticChunk(RlMesh Mesh, BoundingBox Bounds, Vector3[] Positions, int[] Indices);

    private sealed class StaticBatch(int layer, Material material, int signature)
    {
        public int Layer { get; } = layer;
        public Material Material { get; } = material;
        public int Signature { get; } = signature;
        public List<StaticChunk> Chunks { get; } = [];

        public void Free()
        {
            foreach (var c in Chunks) UnloadMesh(c.Mesh);
            Chunks.Clear();
        }
    }
}
