namespace Homestead.Engine;

/// <summary>
/// The enabled particle emitters and line renderers of a runtime, kept by their enable and disable callbacks
/// so the renderer walks two short lists instead of the scene.
/// </summary>
public sealed class EffectWorld
{
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<LineRenderer> _lines = [];

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<LineRenderer> Lines => _lines;

    internal void Add(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
    internal void Add(LineRenderer l) { if (!_lines.Contains(l)) _lines.Add(l); }
    internal void Remove(LineRenderer l) => _lines.Remove(l);
}
