using System.Globalization;

namespace Burrow.Game.Core;

/// <summary>
/// Divides the level into zones along x. Every 1.1 s it looks where the player is; when the zone changes it sets
/// <see cref="currentZoneId"/> (zone index × 10, plus 1 on the upper route of a zone with two routes) and tells the
/// frame-rate measurer, which reports the zone just left.
/// </summary>
public sealed class ZoneManager : Component
{
    public const float EvaluationInterval = 1.1f;

    [Serializable]
    public sealed class Zone
    {
        /// <summary>World x where the zone begins.</summary>
        public float startPosition;
        /// <summary>
        /// A stretch of the level the zone begins at: when set, the zone starts <see cref="startOffset"/> past it, so
        /// the zones move with their stretches as the level grows.
        /// </summary>
        public Transform? startAt;
        public float startOffset;
        /// <summary>The zone has an upper and a lower route.</summary>
        public bool multipleRoutes;
        /// <summary>World y above which the player is on the upper route.</summary>
        public float routeTreshold;
    }

    /// <summary>In ascending order of <see cref="Zone.startPosition"/>.</summary>
    public Zone[] zones = [];
    public int zoneIndexCache;
    public int previousZoneIndex = -1;
    public float previousPlayerPosition;

    /// <summary>Kept across scene loads: until the new scene's first evaluation it holds the last run's zone.</summary>
    public static int currentZoneId { get; private set; }

    protected override void OnCreate()
    {
        if (zones == null || zones.Length == 0)
        {
            zones = [];
            Log.Error("ZoneManager has no zones; the zone id is not updated in this scene", this);
            return;
        }
        int nulls = 0;
        foreach (var z in zones) if (z == null) nulls++;
        if (nulls > 0)
        {
            Log.Error("ZoneManager.zones has " + nulls.ToString(CultureInfo.InvariantCulture) + " empty entries; they are left out", this);
            var kept = new List<Zone>(zones.Length - nulls);
            foreach (var z in zones) if (z != null) kept.Add(z);
            zones = [.. kept];
        }
        for (int i = 0; i < zones.Length; i++)
        {
            var z = zones[i];
            if (z.startAt != null) z.startPosition = z.startAt!.position.X + z.startOffset;
            if (i > 0 && z.startPosition < zones[i - 1].startPosition)
                Log.Error("ZoneManager.zones[" + i.ToString(CultureInfo.InvariantCulture) + "] starts before the zone ahead of it", this);
        }
    }

    protected override void OnFirstFrame()
    {
        zoneIndexCache = 0;
        previousZoneIndex = -1;
        StartRepeating(EvaluationInterval, Evaluate);
    }

    private void Evaluate()
    {
        var player = PlatformerCharacter2D.instance;
        if (!Missing.Check(player, nameof(PlatformerCharacter2D))) return;
        UpdatePlayerPosition(player!.transform.position);
    }

    public void UpdatePlayerPosition(Vector3 position)
    {
        if (zones.Length == 0) return;
        float x = position.X;
        // Moving back (a respawn) starts the search from the first zone again.
        if (x < previousPlayerPosition) zoneIndexCache = 0;
        while (zoneIndexCache < zones.Length - 1 && x > zones[zoneIndexCache + 1].startPosition) zoneIndexCache++;

        if (zoneIndexCache != previousZoneIndex)
        {
            var zone = zones[zoneIndexCache];
            currentZoneId = zoneIndexCache * 10 + (zone.multipleRoutes && position.Y > zone.routeTreshold ? 1 : 0);
            // The scene's first evaluation only sets the id: no zone was left yet.
            if (previousZoneIndex != -1) FpsMeasure.EnterZone(currentZoneId);
        }
        previousZoneIndex = zoneIndexCache;
        previousPlayerPosition = x;
    }

    /// <summary>Editor check: at least two zones, each starting at least 1 unit after the one before.</summary>
    public void ErrCheck()
    {
        if (zones == null || zones.Length < 2)
        {
            Log.Error("Not enough zones", this);
            return;
        }
        for (int i = 0; i + 1 < zones.Length; i++)
            if (zones[i] != null && zones[i + 1] != null && zones[i + 1].startPosition < zones[i].startPosition + 1f)
                Log.Error("Invalid zone startPosition at index " + i.ToString(CultureInfo.InvariantCulture), this);
    }

    internal static void ResetStatics() => currentZoneId = 0;
}
