using System.Globalization;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Burrow.Engine;

internal static class PolygonCheck
{
    /// <summary>True for outlines with (almost) no area, which the library cannot solve.</summary>
    public static bool Degenerate(Vertices v) => MathF.Abs(v.GetSignedArea()) < 1e-8f;
}

/// <summary>Number formatting for log lines (invariant culture).</summary>
internal static class Fmt
{
    public static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    public static string Vec(Vector2 v) => "(" + Num(v.X) + ", " + Num(v.Y) + ")";
}
