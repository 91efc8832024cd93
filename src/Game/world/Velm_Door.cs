namespace Homestead.Game.World;

/// <summary>A hinged door in a doorway: it swings open and shut on the hinge its leaf hangs from.</summary>
public class Velm_Door : Velm_Openable
{
    /// <summary>The hinge the leaf turns about (the leaf's parent).</summary>
    public Transform? hinge;
    /// <summary>Swing when open, degrees about the vertical; the sign picks the room it opens into.</summary>
    public float openAngle = 95f;

    private Quaternion _closed = Quaternion.Identity;

    protected override void WhenCreated()
    {
        hinge ??= Transform.Parent;
        if (hinge is not null) _closed = hinge.LocalRotation;
    }

    protected override void Pose(float open)
    {
        if (hinge is not null) hinge.LocalRotation = _closed * Quaternion.CreateFromAxisAngle(Vector3.UnitY, openAngle * open * MathF.PI / 180f);
    }
}
