using Jitter2.Collision.Shapes;

namespace Homestead.Engine;

/// <summary>A capsule volume; <see cref="Height"/> is the full height, caps included, along <see cref="Direction"/>.</summary>
public class CapsuleVolume : Volume
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { if (!FiniteGuard.Accepts(this, "radius", value)) return; if (_radius == value) return; _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { if (!FiniteGuard.Accepts(this, "height", value)) return; if (_height == value) return; _height = value; ShapeChanged(); } }

    /// <summary>The axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "the direction is 0 (X), 1 (Y) or 2 (Z)");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    // the library's capsule runs along Y; turn it onto the chosen axis
    internal override Matrix4x4 ShapeLocal => _direction switch
    {
        0 => Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(Center),
        2 => Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(Center),
        _ => Matrix4x4.CreateTranslation(Center),
    };

    internal override void CreateShapes(List<RigidBodyShape> into, in Matrix4x4 toFrame)
    {
        float r = MathF.Max(MathF.Abs(_radius), 1e-4f);
        float h = MathF.Max(MathF.Abs(_height), 2 * r);
        AddConvex(into, toFrame,
            // scaled, the caps stay round: the radius follows the cross-section, the height the axis
            scale => MathF.Abs(scale.X - scale.Z) < 1e-5f * scale.X ? Capsule(r * scale.X, h * scale.Y) : null,
            () => h - 2 * r < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, h - 2 * r));
    }

    private protected override bool Resize(RigidBodyShape shape, Vector3? scale)
    {
        float r = MathF.Max(MathF.Abs(_radius), 1e-4f);
        float h = MathF.Max(MathF.Abs(_height), 2 * r);
        if (scale is { } k)
        {
            if (!(MathF.Abs(k.X - k.Z) < 1e-5f * k.X) || shape is not (VolumeSphere or VolumeCapsule)) return false;
            r *= k.X;
            h *= k.Y;
        }
        else if (shape is VolumeSphere or VolumeCapsule) return false;
        // the kind follows the length between the caps: a sphere cannot become a capsule in place
        bool round = h - 2 * r < 1e-4f;
        if (round && shape is SphereShape sphere) { sphere.Radius = r; return true; }
        if (!round && shape is CapsuleShape capsule) { capsule.Radius = r; capsule.Length = h - 2 * r; return true; }
        return false;
    }

    private RigidBodyShape Capsule(float radius, float height) =>
        height - 2 * radius < 1e-4f ? new VolumeSphere(this, radius) : new VolumeCapsule(this, radius, height - 2 * radius);
}
