namespace Homestead.Game.Combat.AI;

/// <summary>A sound zombies may hear: a sphere volume tagged "AI Sound Emitter" that shrinks to nothing after it is set.</summary>
public class Velm_AISoundEmitter : Component, IEveryFrame
{
    public const string SoundTag = "AI Sound Emitter";

    private SphereVolume? _volume;
    private float _radius, _decayPerSecond;

    public bool isSounding => _radius > 0;
    public float radius => _radius;

    protected override void WhenCreated()
    {
        SceneObject.Tag = SoundTag;
        SceneObject.Layer = Layers.VisualAggravator;
        _volume = GetComponent<SphereVolume>() ?? SceneObject.Add<SphereVolume>(v => { v.IsTrigger = true; v.Radius = 0.01f; });
        _volume.IsTrigger = true;
        Apply();
    }

    /// <summary>Sounds at once with this radius and fades over the seconds given (at least one physics step).</summary>
    public void SetRadius(float radius, float seconds)
    {
        _radius = float.IsFinite(radius) ? MathF.Max(0, radius) : 0;
        _decayPerSecond = _radius / MathF.Max(float.IsFinite(seconds) ? seconds : 0, 0.05f);
        Apply();
    }

    public void EveryFrame()
    {
        if (_radius <= 0) return;
        _radius = MathF.Max(0, _radius - _decayPerSecond * Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (_volume is null) return;
        if (_radius > 0) _volume.Radius = _radius;
        _volume.Enabled = _radius > 0;
    }
}
