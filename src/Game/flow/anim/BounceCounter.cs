using Homestead.Game.Platform;

namespace Homestead.Game.Flow;

/// <summary>
/// Reports each bounce of its body, its name and the speed of the impact, to a data connector. The engine tells
/// of no solid contacts, so a bounce is a sudden change of the body's velocity within one physics step.
/// </summary>
public class BounceCounter : Component, IPhysicsStep
{
    /// <summary>Change of velocity in one step (m/s) taken for a new contact.</summary>
    public const float ImpactSpeed = 1.5f;

    public IBounceConnector? conn;
    public bool trackBounces = true;

    private RigidBody? _body;
    private Vector3 _last;
    private bool _touching;

    protected override void WhenCreated() => _body = GetComponent<RigidBody>();

    public void PhysicsStep()
    {
        if (_body is null) return;
        var v = _body.Velocity;
        float change = (v - _last).Length();
        bool touching = change > ImpactSpeed;
        if (touching && !_touching && trackBounces && conn is not null) conn.Report(SceneObject.Name, change);
        _touching = touching;
        _last = v;
    }
}
