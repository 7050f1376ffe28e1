/*
 * Supplies immutable three-component arithmetic for positions, rotations and scales, with
 * conversions that drop Z to reach the flat vector type.
 */
using System.Globalization;

namespace Tavrik.Engine;

/// <summary>A 3D vector; positions use X and Y, rotations are Euler angles in degrees.</summary>
public readonly record struct Vector3(float X, float Y, float Z)
{
    public static readonly Vector3 Zero = new(0, 0, 0);
    public static readonly Vector3 One = new(1, 1, 1);
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3 operator *(Vector3 a, float k) => new(a.X * k, a.Y * k, a.Z * k);
    /// <summary>
    /// Blends each component by itself without clamping t or wrapping angles: halfway from 350 to
    /// 10 degrees is 180, not 0.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
    /// <summary>
    /// Explicit, unlike the conversion the other way, because Z is lost.
    /// </summary>
    public static explicit operator Vector2(Vector3 v) => new(v.X, v.Y);
    public Vector2 XY => new(X, Y);
    public float Length => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.###}, {Y:0.###}, {Z:0.###})");
}
