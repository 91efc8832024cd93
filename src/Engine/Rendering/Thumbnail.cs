/*
 * Turns the meshes under a template into one picture by projecting them without perspective and
 * filling triangles in software. Render first has Collect flatten the renderers into parts in the
 * template's space, measures them on the view plane, then has Raster draw each part into depth and
 * colour buffers of its own. Only when all parts are in does it average the samples into the
 * texture, adding the floor shadow where nothing was drawn. Raster gets its texture levels from
 * MipsOf, whose table is the only changing state that calls share.
 */
using System.Runtime.CompilerServices;

namespace Homestead.Engine;

/// <summary>Which way a thumbnail looks at its model: from above for floor items, level for wall items, from below for ceiling items.</summary>
public enum ThumbnailView { Floor, Wall, Ceiling }

/// <summary>
/// Draws a template into a small picture on the CPU, with no window: a fixed three-quarter view from the front
/// right, Lambert light from two lamps, a z-buffer, 2x2 supersampling and a soft shadow on a transparent ground.
/// </summary>
public static class Thumbnail
{
    public const int Size = 128;
    private const int Super = 2;
    /// <summary>
    /// Side of the working buffers, 256 samples. Screen coordinates, depth and colour all use this
    /// grid, indexed y * S + x; only the final averaging goes down to Size.
    /// </summary>
    private const int S = Size * Super;

    /// <summary>
    /// Both vectors point from the surface towards the lamp, so a positive dot product with a
    /// normal means lit. They are fixed in the template's space and do not turn with the view.
    /// </summary>
    private static readonly Vector3 Key = Vector3.Normalize(new Vector3(-0.45f, 0.85f, 0.6f));
    private static readonly Vector3 Fill = Vector3.Normalize(new Vector3(0.9f, 0.25f, 0.35f));
    // a memo of each texture's mips: weak, so it keeps no texture alive, and checked against the version, so an edited
    // texture is sampled as it is now; thread-safe, as the catalogue draws its pictures side by side
    private static readonly ConditionalWeakTable<Texture, MipSet> Mips = new();

    /// <summary>
    /// The vertices are walked twice: once to find the model's extent in the view, then to place
    /// them with the scale that fits it. The scale therefore needs every part collected first.
    /// </summary>
    public static Texture Render(SceneObject template, ThumbnailView mount, string name)
    {
        // Degrees. Yaw turns from +Z towards +X, and a negative elevation puts the camera below
        // the model.
        var (yaw, elevation) = mount switch { ThumbnailView.Wall => (28f, 12f), ThumbnailView.Ceiling => (32f, -10f), _ => (36f, 28f) };
        float cy = MathF.Cos(elevation * MathF.PI / 180), sy = MathF.Sin(elevation * MathF.PI / 180);
        var toCamera = new Vector3(cy * MathF.Sin(yaw * MathF.PI / 180), sy, cy * MathF.Cos(yaw * MathF.PI / 180));
        // The cross product with the vertical needs a view that is not straight up or down; the
        // elevations above stay far from that.
        var right = Vector3.Normalize(Vector3.Cross(-toCamera, Vector3.UnitY));
        var up = Vector3.Cross(right, -toCamera);

        var parts = Collect(template);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var footprint = BoundingBox.Empty;
        foreach (var p in parts)
            foreach (var v in p.Positions)
            {
                var s = new Vector2(Vector3.Dot(v, right), Vector3.Dot(v, up));
                lo = Vector2.Min(lo, s);
                hi = Vector2.Max(hi, s);
                footprint = footprint.Encapsulate(new BoundingBox(v, v));
            }
        // With no vertex seen, lo and hi still hold their start values, from which no scale or
        // middle can be worked out.
        if (lo.X > hi.X) return new Texture(name, Size, Size);
        bool shadow = mount == ThumbnailView.Floor;
        const float ShadowSpread = 0.06f;
        if (shadow)
        {
            // the shadow reaches past the feet, so leave room for it
            var f = footprint;
            foreach (var corner in new[] { new Vector3(f.Min.X, 0, f.Min.Z), new Vector3(f.Max.X, 0, f.Min.Z), new Vector3(f.Min.X, 0, f.Max.Z), new Vector3(f.Max.X, 0, f.Max.Z) })
            {
                // Both points are flattened to y = 0 so the push outwards stays on the floor,
                // whatever the model's height.
                var c = corner + Vector3.Normalize(corner with { Y = 0 } - f.Center with { Y = 0 }) * ShadowSpread;
                var s = new Vector2(Vector3.Dot(c, right), Vector3.Dot(c, up));
                lo = Vector2.Min(lo, s);
                hi = Vector2.Max(hi, s);
            }
        }
        var extent = hi - lo;
        // The longer side fills 86% of the buffer, about 220 of 256 samples: an extent of 2 by 1
        // gives 110 samples per unit. The lower limit avoids dividing by zero when all points
        // coincide in the view.
        float scale = S * 0.86f / MathF.Max(MathF.Max(extent.X, extent.Y), 1e-3f);
        var mid = (lo + hi) / 2;

        // Depth is the distance along toCamera, so larger is nearer and negative infinity marks a
        // sample nothing has covered. The averaging below relies on that mark.
        var depth = new float[S * S];
        Array.Fill(depth, float.NegativeInfinity);
        var color = new Vector3[S * S];
        var screen = new List<Vector3>();
        foreach (var p in parts)
        {
            // Refilled in the order of the part's positions, so the triangle indices address both
            // lists alike.
            screen.Clear();
            foreach (var v in p.Positions)
                screen.Add(new Vector3(
                    S / 2f + (Vector3.Dot(v, right) - mid.X) * scale,
                    S / 2f - (Vector3.Dot(v, up) - mid.Y) * scale,
                    Vector3.Dot(v, toCamera)));
            Raster(p, screen, depth, color);
        }

        var picture = new Texture(name, Size, Size);
        var px = picture.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var sum = Vector3.Zero;
                float alpha = 0;
                for (int j = 0; j < Super; j++)
                    for (int i = 0; i < Super; i++)
                    {
                        int sx = x * Super + i, syy = y * Super + j, k = syy * S + sx;
                        if (depth[k] > float.NegativeInfinity) { sum += color[k]; alpha += 1; continue; }
                        if (!shadow) continue;
                        // where the pixel's ray meets the floor, darker the closer it is to the footprint
                        var s = new Vector2((sx + 0.5f - S / 2f) / scale + mid.X, (S / 2f - syy - 0.5f) / scale + mid.Y);
                        // The sample as a point on the view plane through the origin, then slid
                        // along the view direction until its height is 0. Only the floor view gets
                        // here, where toCamera.Y is about 0.47, so the division holds.
                        var g = right * s.X + up * s.Y;
                        g -= toCamera * (g.Y / toCamera.Y);
                        // Distance outside the footprint on each axis, 0 within it.
                        float dx = MathF.Max(MathF.Max(footprint.Min.X - g.X, g.X - footprint.Max.X), 0);
                        float dz = MathF.Max(MathF.Max(footprint.Min.Z - g.Z, g.Z - footprint.Max.Z), 0);
                        float d = MathF.Sqrt(dx * dx + dz * dz);
                        // Squared falloff: 0.3 under the model, 0.075 at 0.03 from the footprint,
                        // nothing from 0.06 on.
                        alpha += 0.3f * MathF.Max(0, 1 - d / ShadowSpread) * MathF.Max(0, 1 - d / ShadowSpread);
                    }
                // One covered sample beside three at full shadow sums to alpha 1.9, stored as
                // 0.475. Its colour is divided by 1.9 too, so the shadow counts as black in the
                // mix.
                int o = (y * Size + x) * 4;
                float a = alpha / (Super * Super);
                // shadow samples add alpha but no colour: the average over the opaque ones is the colour
                var c = alpha > 0 ? sum / alpha : Vector3.Zero;
                px[o] = ToByte(c.X); px[o + 1] = ToByte(c.Y); px[o + 2] = ToByte(c.Z); px[o + 3] = ToByte(a);
            }
        return picture;
    }

    /// <summary>
    /// Needs one screen point per vertex of the part. Depth and colour carry over between calls, so
    /// the nearest surface wins across parts.
    /// </summary>
    private static void Raster(Part p, List<Vector3> s, float[] depth, Vector3[] color)
    {
        var idx = p.Indices;
        var tex = p.Texture is { } t ? MipsOf(t) : null;
        for (int k = 0; k + 2 < idx.Length; k += 3)
        {
            int i0 = idx[k], i1 = idx[k + 1], i2 = idx[k + 2];
            var a = s[i0]; var b = s[i1]; var c = s[i2];
            // screen y runs down, so a front face (counter-clockwise to the camera) has a negative area here
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (p.Mirrored) area = -area;
            // The limit also drops triangles seen edge-on, so 1 / area below stays finite.
            if (area >= -1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(S - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(S - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            if (x0 > x1 || y0 > y1) continue;

            Mip? mip = null;
            if (tex is not null)
            {
                var ua = p.Uvs[i0] * p.UvScale; var ub = p.Uvs[i1] * p.UvScale; var uc = p.Uvs[i2] * p.UvScale;
                // Like area, this is twice the triangle's area, so the factor cancels in the
                // ratio. Each level has a quarter of the texels, hence half the log2: 16 texels
                // per sample gives level 2.
                float uvArea = MathF.Abs((ub.X - ua.X) * (uc.Y - ua.Y) - (ub.Y - ua.Y) * (uc.X - ua.X)) * tex[0].W * tex[0].H;
                // one texel per pixel at most, so fine patterns average out instead of sparkling
                int level = (int)MathF.Round(0.5f * MathF.Log2(MathF.Max(uvArea / MathF.Abs(area), 1f)));
                mip = tex[Math.Min(level, tex.Length - 1)];
            }
            float inv = 1f / area;
            // A mesh without normals is lit as if it faced straight up.
            bool flat = p.Normals.Length == 0;
            for (int y = y0; y <= y1; y++)
            {
                float py = y + 0.5f;
                for (int x = x0; x <= x1; x++)
                {
                    float pxf = x + 0.5f;
                    float w0 = ((b.X - pxf) * (c.Y - py) - (b.Y - py) * (c.X - pxf)) * inv;
                    float w1 = ((c.X - pxf) * (a.Y - py) - (c.Y - py) * (a.X - pxf)) * inv;
                    float w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    // Plain linear weights are exact here, as the projection has no perspective.
                    float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                    int o = y * S + x;
                    // At equal depth the surface drawn first stays, so the order of the parts
                    // decides between coplanar faces.
                    if (z <= depth[o]) continue;
                    depth[o] = z;
                    var n = flat ? Vector3.UnitY : Vector3.Normalize(w0 * p.Normals[i0] + w1 * p.Normals[i1] + w2 * p.Normals[i2]);
                    var albedo = p.Color;
                    if (mip is not null)
                    {
                        var uv = (w0 * p.Uvs[i0] + w1 * p.Uvs[i1] + w2 * p.Uvs[i2]) * p.UvScale;
                        albedo *= mip.Sample(uv);
                    }
                    // Ranges from 0.22 for a face pointing straight down to about 1.04 for one
                    // pointing straight up, hence the cap at 1 on the next line.
                    float light = 0.34f + 0.12f * n.Y + 0.7f * MathF.Max(0, Vector3.Dot(n, Key)) + 0.22f * MathF.Max(0, Vector3.Dot(n, Fill));
                    color[o] = Vector3.Min(albedo * light + p.Emission, Vector3.One);
                }
            }
        }
    }

    /// <summary>Every renderer's sub-meshes in the template's own space, with what their material says.</summary>
    private static List<Part> Collect(SceneObject template)
    {
        var parts = new List<Part>();
        Matrix4x4.Invert(template.Transform.WorldMatrix, out var toRoot);
        foreach (var r in template.FindAllInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            // Mesh to world, then world to template, so where the template itself stands does not
            // move the picture.
            var m = r.Transform.WorldMatrix * toRoot;
            // The inverse transpose keeps normals perpendicular under uneven scaling; a matrix
            // flattened to no volume has no inverse and is used as it is.
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var positions = mesh.Positions.Select(v => Vector3.Transform(v, m)).ToArray();
            var normals = mesh.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix))).ToArray();
            for (int sub = 0; sub < mesh.SubMeshes.Count; sub++)
            {
                var range = mesh.SubMeshes[sub];
                var mat = r.MaterialFor(sub);
                var c = mat?.MainColor ?? Color.White;
                var e = mat?.Emission ?? Color.Black;
                // The indices still count from the mesh's first vertex, so each part shares the
                // full vertex arrays and copies only its index range.
                parts.Add(new Part(positions, normals, mesh.Uvs, mesh.Indices.AsSpan(range.IndexStart, range.IndexCount).ToArray(),
                    new Vector3(c.R, c.G, c.B), new Vector3(e.R, e.G, e.B), mat?.MainTexture, mat?.UvScale ?? Vector2.One, m.GetDeterminant() < 0));
            }
        }
        return parts;
    }

    private static Mip[] MipsOf(Texture t)
    {
        // Read before building: if the version moves on meanwhile, the levels are filed under the
        // old number and the next call rebuilds them. Two threads may build the same set; each
        // returns its own and the last one stored remains.
        int version = t.Version;
        if (Mips.TryGetValue(t, out var known) && known.Version == version) return known.Levels;
        var made = new MipSet(version, BuildMips(t));
        Mips.AddOrUpdate(t, made);
        return made.Levels;
    }

    private sealed record MipSet(int Version, Mip[] Levels);

    /// <summary>
    /// Level 0 is the full texture as RGB from 0 to 1, without its alpha. Sides halve down to 1 by
    /// 1: 5x3, 2x1, 1x1.
    /// </summary>
    private static Mip[] BuildMips(Texture t)
    {
        var first = new Vector3[t.Width * t.Height];
        for (int i = 0; i < first.Length; i++)
            first[i] = new Vector3(t.Pixels[i * 4], t.Pixels[i * 4 + 1], t.Pixels[i * 4 + 2]) / 255f;
        var list = new List<Mip> { new(t.Width, t.Height, first) };
        while (list[^1].W > 1 || list[^1].H > 1)
        {
            var prev = list[^1];
            int w = Math.Max(1, prev.W / 2), h = Math.Max(1, prev.H / 2);
            var next = new Vector3[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // The clamp matters once a side is down to 1: the same row or column is then
                    // read twice and the average still divides by 4.
                    int sx = Math.Min(prev.W - 1, x * 2), sx1 = Math.Min(prev.W - 1, x * 2 + 1);
                    int sy = Math.Min(prev.H - 1, y * 2), sy1 = Math.Min(prev.H - 1, y * 2 + 1);
                    next[y * w + x] = (prev.Texels[sy * prev.W + sx] + prev.Texels[sy * prev.W + sx1] +
                        prev.Texels[sy1 * prev.W + sx] + prev.Texels[sy1 * prev.W + sx1]) / 4;
                }
            list.Add(new Mip(w, h, next));
        }
        return [.. list];
    }

    /// <summary>
    /// Adding a half rounds to the nearest value: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private sealed record Part(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices,
        Vector3 Color, Vector3 Emission, Texture? Texture, Vector2 UvScale, bool Mirrored);

    private sealed record Mip(int W, int H, Vector3[] Texels)
    {
        /// <summary>Nearest texel, wrapping like a repeating texture.</summary>
        public Vector3 Sample(Vector2 uv)
        {
            // Taking the floor wraps negatives too: -0.25 becomes 0.75. A tiny negative can round
            // to exactly 1, which the Min below keeps inside the last texel.
            float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
            int x = Math.Min(W - 1, (int)(u * W)), y = Math.Min(H - 1, (int)(v * H));
            return Texels[y * W + x];
        }
    }
}
