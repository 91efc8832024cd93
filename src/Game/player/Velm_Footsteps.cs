using Homestead.Game.World;

namespace Homestead.Game.Player;

/// <summary>Plays a footstep for every stride the player walks, with the sounds of the ground underfoot.</summary>
public class Velm_Footsteps : Component, IEveryFrame
{
    public Velm_FirstPersonController? controller;
    public SoundSource? source;
    /// <summary>Kinds of ground by the tag of the surface under the player; the first stands in for an unknown tag.</summary>
    public List<GroundType> groundTypes = [];
    /// <summary>Metres a stride, walking.</summary>
    public float strideLength = 0.75f;
    public float volume = 0.35f;

    /// <summary>The ground under the player at the last stride.</summary>
    public GroundType? CurrentGround { get; private set; }

    private float _walked;

    public void EveryFrame()
    {
        if (controller is null || source is null || Time.DeltaTime <= 0) return;
        var v = controller.velocity; v.Y = 0;
        float speed = v.Length();
        if (!float.IsFinite(speed) || speed < 0.3f) { _walked = 0; return; }
        _walked += speed * Time.DeltaTime;
        float stride = controller.isRunning ? strideLength * 1.4f : strideLength;
        if (_walked < stride) return;
        _walked = 0;
        CurrentGround = GroundUnder();
        if (Random.Pick(CurrentGround?.footstepsounds) is { } clip) source.PlayOneShot(clip, volume);
    }

    private GroundType? GroundUnder()
    {
        if (groundTypes.Count == 0) return null;
        var from = Transform.Position + Vector3.UnitY * 0.3f;
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 1f, Layers.Mask(Layers.Default, Layers.Item)))
            // the stairs are known by their name: they carry no tag of their own
            foreach (var g in groundTypes)
                if (g.name == hit.Transform.SceneObject.Tag || g.name == hit.Transform.SceneObject.Name) return g;
        return groundTypes[0];
    }
}
