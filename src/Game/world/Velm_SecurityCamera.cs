namespace Homestead.Game.World;

/// <summary>A security camera on a wall that keeps panning from side to side, paused game or not.</summary>
public class Velm_SecurityCamera : Component, IEveryFrame
{
    /// <summary>Swing strength: degrees added a frame at the top of the swing.</summary>
    public float rotationAmount = 0.4f;

    public void EveryFrame()
    {
        var e = Transform.EulerAngles;
        // real time, so it swings on while the game stands still
        float t = (float)Time.RealTimeSinceStartup;
        Transform.EulerAngles = new Vector3(e.X, e.Y + MathF.Sin(t) * rotationAmount, e.Z);
    }
}
