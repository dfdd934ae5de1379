namespace Burrow.Game.Core;

/// <summary>
/// A trigger box at a fork of the level: the first time the player enters it in a scene it counts the entry on the
/// device and reports which route the player took (above the box's own y: the upper route).
/// </summary>
public sealed class JunctionTrigger : Component, IPreparedAtLoad
{
    /// <summary>Unique per level.</summary>
    public int id;
    /// <summary>Set at the first entry in this scene.</summary>
    public bool entered;

    /// <summary>The ids seen by the editor check (kept across one check of all junctions).</summary>
    public static List<int> allJunctionId = [];
    public static bool firstAwake = true;

    /// <summary>The settings key counting a junction's entries on the device.</summary>
    internal static readonly CounterKeys EntryCounters = new("junctionTriggerEnter_");

    // The counter's settings key is made with the scene, so the first entry in play builds no text.
    public void PrepareAtLoad() => EntryCounters.For(id);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player") || entered) return;
        entered = true;
        int count = AnalyticsControl.Count(EntryCounters.For(id));
        int upperRoute = other.transform.position.Y > transform.position.Y ? 1 : 0;
        AnalyticsControl.JunctionEnter(id, upperRoute, count);
    }

    /// <summary>Editor check of the trigger box, the object's placement and the id's uniqueness.</summary>
    public void ErrCheck()
    {
        if (firstAwake)
        {
            firstAwake = false;
            allJunctionId.Clear();
        }
        var box = GetComponent<BoxCollider2D>();
        if (box == null) Log.Error("JunctionTrigger has no BoxCollider2D", this);
        else
        {
            if (!box.isTrigger) Log.Error("JunctionTrigger's BoxCollider2D is not a trigger", this);
            if (box.offset != Vector2.Zero) Log.Error("JunctionTrigger's BoxCollider2D offset is not zero", this);
        }
        if (!gameObject.isStatic) Log.Error("JunctionTrigger's object is not static", this);
        if (allJunctionId.Contains(id)) Log.Error("This JunctionEnter ID is not unique", this);
        else allJunctionId.Add(id);
        if (transform.localScale != Vector3.One) Log.Warning("Invalid scale", this);
        if (transform.localEulerAngles != Vector3.Zero) Log.Warning("Invalid rotation", this);
    }

    internal static void ResetStatics()
    {
        allJunctionId = [];
        firstAwake = true;
    }
}
