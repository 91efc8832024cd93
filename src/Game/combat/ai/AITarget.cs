namespace Homestead.Game.Combat.AI;

/// <summary>What an enemy's target or threat slot holds.</summary>
public enum AITargetType
{
    None = 0,
    Waypoint = 1,
    Visual_Player = 2,
    Visual_Light = 3,
    Visual_Food = 4,
    Audio = 5,
}

/// <summary>An enemy's target or threat: kind, volume, position, distance and the game time it was set. Copied by value.</summary>
public struct AITarget
{
    private AITargetType _type;
    private Volume? _collider;
    private Vector3 _position;
    private float _distance;
    private float _time;

    public AITarget() => Clear();

    public readonly AITargetType type => _type;
    public readonly Volume? collider => _collider;
    public readonly Vector3 position => _position;
    public float distance { readonly get => _distance; set => _distance = value; }
    public readonly float time => _time;

    /// <summary>Fills the record; its time is the game time now of the collider's loop, else of the game bound to this thread (0 without either).</summary>
    public void Set(AITargetType t, Volume? c, Vector3 p, float d) =>
        Set(t, c, p, d, (c?.Runtime ?? Platform.GameServices.Runtime)?.Time.GameTimeF ?? 0);

    /// <summary>Fills the record, stamped with the game time of the loop that senses it.</summary>
    public void Set(AITargetType t, Volume? c, Vector3 p, float d, float time)
    {
        _type = t;
        _collider = c;
        _position = p;
        _distance = d;
        _time = time;
    }

    public void Clear()
    {
        _type = AITargetType.None;
        _collider = null;
        _position = Vector3.Zero;
        _distance = float.PositiveInfinity;
        _time = 0;
    }
}
