namespace Homestead.Engine;

/// <summary>Euler degrees and look rotations. Euler order: Z first, then X, then Y (yaw outermost).</summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEulerDegrees(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Rad, e.X * Rad, e.Z * Rad);

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>Inverse of <see cref="FromEulerDegrees(Vector3)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // rotation matrix of yaw(Y) * pitch(X) * roll(Z): m21 = -sin(pitch) in row-vector form
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sinPitch = Math.Clamp(-m.M32, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // gimbal lock: fold roll into yaw
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    /// <summary>Rotation whose forward (-Z) points along the direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, up);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(forward, MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(right, forward);
        var back = -forward;
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            back.X, back.Y, back.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // the small angle of nearly equal rotations: asin of the half-difference is stable where acos of the dot is not
        var qa = Quaternion.Normalize(a); var qb = Quaternion.Normalize(b);
        if (Quaternion.Dot(qa, qb) < 0) qb = -qb;
        var diff = qa - qb;
        double half = Math.Sqrt(diff.X * diff.X + diff.Y * diff.Y + diff.Z * diff.Z + diff.W * diff.W) / 2.0;
        return (float)(4.0 * Math.Asin(Math.Min(1.0, half)) * Deg);
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0;
        return deg;
    }
}
