using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>The one place where our vectors and angles meet Aether's (its own Vector2, radians).</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static AVector2 ToAether2D(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
    public static bool SameAs(this AVector2 a, AVector2 b) => a.X == b.X && a.Y == b.Y;
    public static float Radians(float degrees) => degrees * (MathF.PI / 180f);
    public static float Degrees(float radians) => radians * (180f / MathF.PI);
}
