namespace Homestead.Game.Combat.AI;

/// <summary>A patrol route: waypoints in order, which enemies walk round one after another or at random.</summary>
public class Velm_AIWaypointNetwork : Component
{
    public List<Transform?> Waypoints = [];
    public PathDisplayMode DisplayMode = PathDisplayMode.Connections;
    public int UIStart, UIEnd;
}
