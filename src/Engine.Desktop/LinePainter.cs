using Raylib_cs;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Draws line renderers as ribbons: each segment a quad whose width lies across the view, so a beam looks
/// equally thick from any side. Sampled across the soft dot, the ribbon's edges fade out.
/// </summary>
internal sealed class LinePainter(SceneRenderer renderer)
{
    public void Draw(EffectWorld world, Camera cam)
    {
        var lines = world.Lines;
        bool any = false;
        // indexed: a foreach over the interface would allocate every frame
        for (int i = 0; i < lines.Count; i++) any |= lines[i].PointCount >= 2 && cam.Sees(lines[i].SceneObject.Layer);
        if (!any) return;

        var eye = cam.Transform.Position;
        EffectState.Begin();
        // alpha first, then additive, so a blended line is not drawn over a glowing one
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            // after the blend change, which flushes the batch and forgets the texture
            Rlgl.SetTexture(renderer.TextureOf(ParticlePainter.SoftDot).Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int n = 0; n < lines.Count; n++)
            {
                var l = lines[n];
                if (l.Additive != additive || l.PointCount < 2 || !cam.Sees(l.SceneObject.Layer)) continue;
                int last = l.PointCount - 1;
                var a = l.WorldPoint(0);
                for (int i = 1; i <= last; i++)
                {
                    var b = l.WorldPoint(i);
                    float ta = (i - 1) / (float)last, tb = i / (float)last;
                    var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
                    float len = side.Length();
                    if (len > 1e-6f && float.IsFinite(len))
                    {
                        side /= len;
                        var sa = side * (l.WidthAt(ta) * 0.5f);
                        var sb = side * (l.WidthAt(tb) * 0.5f);
                        var ca = SceneRenderer.ToRl(l.ColorAt(ta));
                        var cb = SceneRenderer.ToRl(l.ColorAt(tb));
                        // u runs across the ribbon through the dot's middle row: soft edges, even along its length
                        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                        Rlgl.TexCoord2f(0f, 0.5f); Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
                        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                        Rlgl.TexCoord2f(0f, 0.5f); Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
                        Rlgl.TexCoord2f(1f, 0.5f); Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
                        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                        Rlgl.TexCoord2f(1f, 0.5f); Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
                    }
                    a = b;
                }
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        EffectState.End();
    }
}
