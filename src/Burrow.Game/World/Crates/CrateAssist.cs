/*
 * Snaps passing bodies onto a set flight: OnTriggerEnter filters by tag, counts the body and, when
 * its velocity is near the wanted one, overwrites its rotation and velocity with the exact values.
 * With assist off it changes no body and only reports what entered.
 */
using System.Globalization;

namespace Burrow.Game.World.Crates;

/// <summary>Straightens the flight of crates and minecarts that pass it within a tolerance of the wanted velocity.</summary>
public sealed class CrateAssist : Component
{
    public bool assist = true;
    public bool onlyTheFirst;
    public Vector2 velocity;
    public Vector2 tolerance = new(1f, 1f);
    public Vector3 rotate;
    private int assistNumber;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var go = other.gameObject;
        string tag = go.tag;
        if (!tag.Contains("physics", StringComparison.Ordinal) && !tag.Contains("minecart", StringComparison.Ordinal)) return;
        if (onlyTheFirst && assistNumber > 0) return;
        var rb = other.attachedRigidbody;
        if (rb == null)
        {
            Log.Error("The entering object has no Rigidbody2D(" + AppControl.GetObjectPath(go) + ")", this);
            return;
        }
        // A body outside the tolerance is counted as well, so with onlyTheFirst a first body that
        // misses still uses up the chance.
        assistNumber++;
        var v = rb!.velocity;
        var body = rb.transform;
        // The report's text is built only when its category is logged.
        bool report = DLog.IsOn(LogCategory);
        if (assist)
        {
            // Both axes must be strictly within: a wanted 10 with tolerance 1 accepts 10.9 but not
            // 11, and a tolerance of 0 accepts nothing.
            if (MathF.Abs(v.X - velocity.X) < tolerance.X && MathF.Abs(v.Y - velocity.Y) < tolerance.Y)
            {
                if (report) DLog.Log("crate corrected from velocity" + Text(v) + "\trotation" + Text(body.eulerAngles), LogCategory, this);
                body.eulerAngles = rotate;
                rb.velocity = velocity;
            }
            else if (report) DLog.Log("crate correction failed, because invalid velocity" + Text(v), LogCategory, this);
        }
        else if (report) DLog.Log("crate entered with velocity" + Text(v) + "\trotation" + Text(body.eulerAngles), LogCategory, this);
    }

    private const string LogCategory = "playerAssist";

    private static string Text(Vector2 v) => "(" + N(v.X) + ", " + N(v.Y) + ")";
    private static string Text(Vector3 v) => "(" + N(v.X) + ", " + N(v.Y) + ", " + N(v.Z) + ")";
    /// <summary>
    /// The invariant culture keeps the decimal point a dot, so commas only separate the components.
    /// </summary>
    private static string N(float f) => f.ToString("0.00", CultureInfo.InvariantCulture);
}
