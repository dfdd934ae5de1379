namespace Burrow.Game.Core;

/// <summary>Quadratic Bezier curves.</summary>
public static class Bezier
{
    public static float Curve(float from, float control, float to, float t)
    {
        float u = 1f - t;
        return u * u * from + 2f * u * t * control + t * t * to;
    }

    public static Vector3 Curve(Vector3 from, Vector3 control, Vector3 to, float t) =>
        new(Curve(from.X, control.X, to.X, t), Curve(from.Y, control.Y, to.Y, t), Curve(from.Z, control.Z, to.Z, t));

    /// <summary>The control point that makes the curve from <paramref name="from"/> to <paramref name="to"/> pass through <paramref name="curve"/> at its middle.</summary>
    public static Vector3 Control(Vector3 from, Vector3 to, Vector3 curve)
    {
        var chord = to - from;
        float lengthSq = chord.LengthSquared();
        // Without a chord there is no line to project on: its one point stands in for it.
        var p = lengthSq > float.Epsilon ? from + chord * (Vector3.Dot(curve - from, chord) / lengthSq) : from;
        return p + 2f * (curve - p);
    }
}
