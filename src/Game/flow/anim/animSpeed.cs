namespace Homestead.Game.Flow;

/// <summary>Sets the playback speed of one clip of its object's animation on the first frame.</summary>
public class animSpeed : Component
{
    public float speed = 0.2f;
    public string clipName = "";

    protected override void FirstFrame()
    {
        if (GetComponent<ClipPlayer>()?[clipName] is { } state) state.Speed = speed;
        else Log.Info($"{Name}: no clip '{clipName}' to set the speed of");
    }
}
