namespace Homestead.Game.World;

/// <summary>Turns the examined object with the examine drag axes while an examination runs.</summary>
public class Velm_ExamineRotation : Component, IEveryFrame
{
    public Transform? target;
    /// <summary>Degrees per unit of the drag axes.</summary>
    public float speedy = 1.5f, speedx = 1.5f;
    /// <summary>Accumulated turn, degrees; kept from one examination to the next.</summary>
    public float rootx, rooty;

    public const float Limit = 360f;

    public void EveryFrame()
    {
        var contexts = Player.GameContexts.Of(this);
        float dy = contexts.Axis(Player.GameContexts.Examining, InputNames.ExamineMouseY);
        float dx = contexts.Axis(Player.GameContexts.Examining, InputNames.ExamineMouseX);
        if (float.IsFinite(dy)) rooty += dy * speedy;
        if (float.IsFinite(dx)) rootx += dx * speedx;
        rooty = Math.Clamp(rooty, -Limit, Limit);
        if (target is not null) target.EulerAngles = new Vector3(rooty, -rootx, 0);
    }
}
