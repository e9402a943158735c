/*
 * Supplies the vector, colour and rectangle values and the scalar helpers for float arithmetic in
 * the platform code. The types are mutable structs, but their operators return new values, so a
 * result must be stored to have an effect. Equality is exact: Equals calls ==, which compares
 * field by field without tolerance, and GetHashCode mixes the same fields, so a new field must go
 * into both. Mathf keeps no state; Vector3.Lerp uses its clamp, while Color.Lerp clamps by itself.
 */
using System.Globalization;

namespace SkerryDash.Platform;

public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;
    public Vector2(float x, float y) { this.x = x; this.y = y; }
    public static readonly Vector2 zero = new(0, 0);
    public static readonly Vector2 one = new(1, 1);
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.x * s, a.y * s);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    /// <summary>
    /// Needs no square root, so a length test can compare this with the squared limit: for (3, 4)
    /// it is 25, while magnitude is 5.
    /// </summary>
    public float sqrMagnitude => x * x + y * y;
    public float magnitude => MathF.Sqrt(sqrMagnitude);
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    /// <summary>
    /// Exact comparison: values that differ only by rounding are unequal, and a NaN component makes
    /// a vector unequal even to itself.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    /// <summary>
    /// Sets z to 0, and the conversion back in Vector3 drops z, both without a cast. A trip through
    /// Vector2 therefore flattens depth: (1, 2, 5) comes back as (1, 2, 0).
    /// </summary>
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0);
    public bool Equals(Vector2 o) => this == o;
    public override bool Equals(object? obj) => obj is Vector2 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y);
    /// <summary>
    /// The invariant culture keeps a point as the decimal mark whatever the user's locale. Only two
    /// decimals are printed, so unequal vectors can look alike.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", x, y);
}

public struct Vector3 : IEquatable<Vector3>
{
    public float x, y, z;
    public Vector3(float x, float y, float z = 0) { this.x = x; this.y = y; this.z = z; }
    public static readonly Vector3 zero = new(0, 0, 0);
    public static readonly Vector3 one = new(1, 1, 1);
    public static readonly Vector3 up = new(0, 1, 0);
    public static readonly Vector3 right = new(1, 0, 0);
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.x * s, a.y * s, a.z * s);
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    /// <summary>Between a and b, with t clamped to 0..1 as engines do.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// Does not limit t, so values outside 0..1 go past the ends: from x = 0 to x = 10, t = 1.5
    /// gives 15.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static readonly Vector3 down = new(0, -1, 0);
    public static readonly Vector3 left = new(-1, 0, 0);
    public static readonly Vector3 forward = new(0, 0, 1);
    public static readonly Vector3 back = new(0, 0, -1);
    public float sqrMagnitude => x * x + y * y + z * z;
    public float magnitude => MathF.Sqrt(sqrMagnitude);
    /// <summary>
    /// Scales to length 1: (3, 4, 0) has magnitude 5 and becomes (0.6, 0.8, 0). A magnitude of 1e-5
    /// or less gives zero, which avoids dividing by zero, so callers must expect a result without
    /// direction.
    /// </summary>
    public Vector3 normalized { get { var m = magnitude; return m > 1e-5f ? this * (1 / m) : zero; } }
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Float division does not throw: an s of 0 gives infinite or NaN components.
    /// </summary>
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static float Distance(Vector3 a, Vector3 b)
    {
        var d = a - b; return MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
    }
    public bool Equals(Vector3 o) => this == o;
    public override bool Equals(object? obj) => obj is Vector3 v && this == v;
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", x, y, z);
}

/// <summary>A colour with channels from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    /// <summary>
    /// Stores the channels as given, without clamping to 0..1. Leaving out a makes the colour
    /// opaque.
    /// </summary>
    public Color(float r, float g, float b, float a = 1) { this.r = r; this.g = g; this.b = b; this.a = a; }
    /// <summary>
    /// Dividing by 255f keeps the fraction: 255 becomes 1 and 51 becomes 0.2, where integer
    /// division would give 0.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    /// <summary>
    /// A Color left at its default equals this one, because its four channels start at 0: it is
    /// transparent, not opaque black.
    /// </summary>
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color yellow = new(1, 235f / 255f, 4f / 255f);
    /// <summary>The blend from <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/> (clamped to 0..1), alpha included.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between the two colours: t = 1.5 counts as 1. NaN fails both tests and
        // reaches the channels.
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }
    public static bool operator ==(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color x, Color y) => !(x == y);
    /// <summary>
    /// Tints channel by channel, alpha included: white leaves the other colour unchanged, and an
    /// alpha of 0.5 halves the other alpha.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public bool Equals(Color o) => this == o;
    public override bool Equals(object? obj) => obj is Color c && this == c;
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}

/// <summary>A rectangle: x, y of the lower left corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMax => x + width;
    public float yMax => y + height;
    /// <summary>
    /// The edges count as inside, so a point on the border of two adjoining rectangles is in both.
    /// Width and height should be zero or more, as a negative size leaves no range to match.
    /// </summary>
    public bool Contains(Vector2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);
    public bool Equals(Rect o) => this == o;
    public override bool Equals(object? obj) => obj is Rect r && this == r;
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(x:{0:F3}, y:{1:F3}, width:{2:F3}, height:{3:F3})", x, y, width, height);
}

public static class Mathf
{
    public const float PI = MathF.PI;
    /// <summary>
    /// Degrees times this gives radians, so 180 becomes PI. Transform.SinCos applies it before
    /// calling MathF.
    /// </summary>
    public const float Deg2Rad = MathF.PI / 180f;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    /// <summary>
    /// Tests min first and never throws on swapped limits: Clamp(5, 10, 0) gives 10. NaN fails both
    /// tests and is returned.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    /// <summary>
    /// Floor, unlike %, wraps negative input upwards: Repeat(-1, 3) is -1 + 3 = 2. The clamp
    /// catches rounding just outside the range, and a tiny negative t can round to length itself.
    /// length must be above 0; 0 gives NaN.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0, length);
    /// <summary>
    /// Wraps over a double length, then folds the second half back: with length 3, t = 4 stays 4 in
    /// 0..6 and gives 3 - |4 - 3| = 2.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2); return length - MathF.Abs(t - length); }
    /// <summary>
    /// Returns target itself once it is within maxDelta, so steps never overshoot and callers can
    /// test for arrival with ==. From 2 towards 10 by 3 gives 5, then 8, then 10. maxDelta should
    /// not be negative.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 to avoid dividing by zero. Descending ranges work too: from 10 to 0, v =
    /// 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Clamp01((v - a) / (b - a));
    /// <summary>
    /// The tolerance grows with the larger magnitude: near 1000 it is about 0.001, but 0 and 1e-6
    /// differ by more than their 1e-12. The tiny floor lets 0 match 0, since the comparison is
    /// strict.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
    public static float Abs(float v) => MathF.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign returns 0 for it.
    /// </summary>
    public static float Sign(float v) => v >= 0 ? 1 : -1;
    /// <summary>
    /// Rounds down before the cast, which alone would cut towards zero: -1.5 gives -2, not -1.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
}
