namespace Homestead.Game.Combat.Weapons;

/// <summary>
/// A mark left where a shot or a blow struck: a small decal and a burst of sparks, dust or blood. Every copy in a
/// scene joins that scene's ring of marks, so a long fight keeps only the newest few hundred.
/// </summary>
public sealed class ImpactEffect : Component
{
    /// <summary>The surface it belongs to ("Concrete", "Wood", "Metal", "Dirt", "Blood", "Untagged", "Glass").</summary>
    public string surface = SceneObject.Untagged;
    /// <summary>Particles thrown out at the hit.</summary>
    public int burstCount = 10;
    /// <summary>The emitter whose settings the burst uses; the scene shares one copy of it per surface.</summary>
    public SceneObject? burstTemplate;
    /// <summary>The decal, a child lying in the surface (up is the surface normal); none for blood.</summary>
    public Transform? decal;
    /// <summary>Played where it struck.</summary>
    public SoundClip? sound;

    internal bool Pooled;
    private bool _burstPending;

    protected override void WhenCreated()
    {
        // copied by someone else (not through the pool): it still joins the ring, and bursts once it has been placed
        if (!Pooled) _burstPending = ImpactEffects.Adopt(this);
    }

    protected override void FirstFrame()
    {
        if (!_burstPending) return;
        _burstPending = false;
        ImpactEffects.Of(CurrentScene).Burst(this, Transform.Position, Transform.Rotation);
    }

    protected override void AfterCopy(CopyMap map)
    {
        Pooled = false;
        _burstPending = false;
    }
}
