namespace CitySmash.Platform;

/// <summary>
/// Rotation helpers in the game's conventions: degrees, Euler angles applied z, then x, then y
/// (rotation = Ry · Rx · Rz) and read back each in [0, 360).
/// </summary>
public static class Rotations
{
    /// <summary>The rotation for Euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>The Euler angles in degrees, each in [0, 360), of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var sinPitch = Math.Clamp(-2f * (y * z - w * x), -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Gimbal lock: pitch ±90°, fold roll into yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        return new Vector3(
            Mathf.NormalizeAngle(pitch * Mathf.Rad2Deg),
            Mathf.NormalizeAngle(yaw * Mathf.Rad2Deg),
            Mathf.NormalizeAngle(roll * Mathf.Rad2Deg));
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var len = axis.Length();
        if (len < 1e-9f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, degrees * Mathf.Deg2Rad);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var lf = from.Length();
        var lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var a = from / lf;
        var b = to / lt;
        var d = Vector3.Dot(a, b);
        if (d >= 1f - 1e-7f) return Quaternion.Identity;
        if (d <= -1f + 1e-7f)
        {
            // Opposite: half a turn about any axis perpendicular to a.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + d);
        return Quaternion.Normalize(q);
    }

    /// <summary>The rotation whose forward (+Z) looks along <paramref name="forward"/> with its up near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: any perpendicular right will do.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
