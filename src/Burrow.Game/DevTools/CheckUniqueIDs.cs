using Burrow.Game.World.Hits;

namespace Burrow.Game.DevTools;

/// <summary>
/// The level designers' check that every deadly trigger and every hit event carries an id of its own. The running game
/// never calls it; the scene check of the executable (<see cref="SceneChecks"/>) does.
/// </summary>
public sealed class CheckUniqueIDs : Component
{
    public bool showError = true;

    /// <summary>Checks the trap ids of every <see cref="Restarter"/> of the open scene; returns the errors logged.</summary>
    public int CheckRestarters() =>
        Check(GameObject.FindObjectsOfType<Restarter>(includeInactive: true), static r => r.trapID, -1,
            "trapID is invalid, you can update in Quorvale/UniqueID tab", " is used by multiple Restarters");

    /// <summary>Checks the values of every hit-event id of the open scene; returns the errors logged.</summary>
    public int CheckHitEventIds() =>
        Check(GameObject.FindObjectsOfType<HitEventId>(includeInactive: true), static h => h.value, 0,
            "HitEventId.value is invalid, you can update in Quorvale/UniqueID tab", " is used by multiple HitEventId");

    private int Check<T>(T[] owners, Func<T, int> idOf, int invalid, string invalidMessage, string duplicateMessage) where T : Component
    {
        int errors = 0;
        var seen = new Dictionary<int, Component>();
        foreach (var owner in owners)
        {
            // Copies a pool or a thrower makes share their original's id on purpose: the scene as made is checked.
            if (owner.gameObject.isRunTimeCopy) continue;
            int id = idOf(owner);
            if (id == invalid)
            {
                if (showError)
                {
                    Log.Error(invalidMessage, owner.gameObject);
                    errors++;
                }
                else Log.Warning(invalidMessage, owner.gameObject);
                continue;
            }
            if (seen.TryGetValue(id, out var first))
            {
                string m = "The number " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + duplicateMessage;
                Log.Error(m, owner.gameObject);
                Log.Error(m, first.gameObject);
                errors += 2;
                continue;
            }
            seen.Add(id, owner);
        }
        return errors;
    }
}
