using System.Globalization;

namespace Burrow.Game.Core;

/// <summary>
/// An old path marker that reports nothing: it only remembers whether the player passed it. Markers left in a level
/// are flagged on their first frame so that someone removes them.
/// </summary>
public sealed class AnalyticsPathTrigger : Component
{
    private static readonly List<AnalyticsPathTrigger> All = [];

    public string myID = "";
    public bool isActive = true;

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(myID))
        {
            var p = transform.position;
            myID = "[" + name + "@(" + ((int)MathF.Floor(p.X)).ToString(CultureInfo.InvariantCulture) + ","
                + ((int)MathF.Floor(p.Y)).ToString(CultureInfo.InvariantCulture) + ")]";
        }
    }

    protected override void OnFirstFrame()
    {
        All.Add(this);
        Log.Error("wtf is this?", this);
    }

    protected override void OnDestroyed() => All.Remove(this);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag("Player")) isActive = false;
    }

    /// <summary>Sets the marker again; true when the player had cleared it.</summary>
    public bool Activate()
    {
        bool wasCleared = !isActive;
        isActive = true;
        return wasCleared;
    }

    /// <summary>Sets every marker again; returns how many had been cleared.</summary>
    public static int ActivateAll()
    {
        int n = 0;
        foreach (var t in All)
            if (t.Activate()) n++;
        return n;
    }

    internal static void ResetStatics() => All.Clear();
}
