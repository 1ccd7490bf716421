/*
 * Value-type vector arithmetic in which each operation returns a new vector and leaves its
 * operands unchanged, with conversions to and from the single-precision Vector3.
 */
using System.Numerics;

namespace Quorrel.Physics;

/// <summary>A vector in double precision: the physics computes in doubles and hands floats to the engine.</summary>
public readonly record struct Vec3d(double X, double Y, double Z)
{
    public static readonly Vec3d Zero = new(0, 0, 0);

    public static Vec3d operator +(Vec3d a, Vec3d b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3d operator -(Vec3d a, Vec3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3d operator -(Vec3d a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3d operator *(Vec3d a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3d operator *(double s, Vec3d a) => new(a.X * s, a.Y * s, a.Z * s);
    /// <summary>
    /// Dividing by zero doesn't throw but yields infinities or NaN, so Trajectory.Start checks a
    /// speed against its epsilon before normalising.
    /// </summary>
    public static Vec3d operator /(Vec3d a, double s) => new(a.X / s, a.Y / s, a.Z / s);

    public double Dot(Vec3d b) => X * b.X + Y * b.Y + Z * b.Z;

    /// <summary>
    /// Order matters: X cross Y gives +Z, and swapping the operands flips the sign.
    /// </summary>
    public Vec3d Cross(Vec3d b) => new(Y * b.Z - Z * b.Y, Z * b.X - X * b.Z, X * b.Y - Y * b.X);

    public double LengthSquared => X * X + Y * Y + Z * Z;

    public double Length => Math.Sqrt(LengthSquared);

    /// <summary>The part in the table plane (z dropped).</summary>
    public Vec3d Planar => new(X, Y, 0);

    /// <summary>
    /// Ignores Z: (3, 4, 12) gives 5, where Length gives 13.
    /// </summary>
    public double PlanarLength => Math.Sqrt(X * X + Y * Y);

    /// <summary>
    /// Rounds to float, so From can't restore the lost digits.
    /// </summary>
    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);

    public static Vec3d From(Vector3 v) => new(v.X, v.Y, v.Z);

    public override string ToString() => $"({X:R}, {Y:R}, {Z:R})";
}
