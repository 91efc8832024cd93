namespace Homestead.Engine.Desktop;

/// <summary>The particles and lines of a camera, drawn inside its 3D pass after the transparent surfaces.</summary>
internal sealed class EffectsPass(SceneRenderer renderer)
{
    private readonly ParticlePainter _particles = new(renderer);
    private readonly LinePainter _lines = new(renderer);

    public void Draw(Runtime runtime, Camera cam)
    {
        var world = runtime.Effects;
        _lines.Draw(world, cam);
        _particles.Draw(world, cam);
    }
}
