using System.Numerics;

namespace Quorrel.Engine;

/// <summary>Small numeric helpers that scripts use with degrees and vectors.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Repeat360(float degrees)
    {
        var r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees in (−180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = Repeat360(to - from);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>A rotation of <paramref name="degrees"/> about the z axis.</summary>
    public static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>Euler angles in degrees of a rotation: z is applied first, then x, then y (R = Ry·Rx·Rz).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        sinX = Math.Clamp(sinX, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        return new Vector3(Repeat360(x * Rad2Deg), Repeat360(y * Rad2Deg), Repeat360(z * Rad2Deg));
    }

    /// <summary>The rotation with the given Euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);
        // Quaternion products apply right to left: z, then x, then y.
        return qy * qx * qz;
    }
}
