using System.Reflection;

namespace Burrow.Game.DevTools;

/// <summary>
/// The level designers' check that every deadly trigger and every hit event carries an id of its own. The running game
/// never calls it; the scene check of the executable (<see cref="SceneChecks"/>) does.
/// </summary>
public sealed class CheckUniqueIDs : Component
{
    public bool showError = true;

    /// <summary>Checks the trap ids of every <see cref="Restarter"/> of the open scene; returns the errors logged.</summary>
    public int CheckRestarters()
    {
        var list = GameObject.FindObjectsOfType<Restarter>(includeInactive: true);
        var ids = new List<int>(list.Length);
        var owners = new List<Component>(list.Length);
        foreach (var r in list)
        {
            ids.Add(r.trapID);
            owners.Add(r);
        }
        return Check(ids, owners, -1, "trapID is invalid, you can update in Quorvale/UniqueID tab", " is used by multiple Restarters");
    }

    /// <summary>Checks the values of every hit-event id of the open scene; returns the errors logged.</summary>
    public int CheckHitEventIds()
    {
        // The hit events' id component belongs to the level world; it is found by its scene name so the check needs
        // nothing more of it than its "value".
        var type = ComponentTypes.Find("HitEventId", out _);
        var field = type?.GetField("value", BindingFlags.Public | BindingFlags.Instance);
        if (type == null || field == null || field.FieldType != typeof(int)) return 0;
        var ids = new List<int>();
        var owners = new List<Component>();
        var loop = EngineLoop.Current;
        if (loop == null) return 0;
        foreach (var go in loop.Scenes.AllObjects())
            foreach (var c in go.GetComponents<Component>())
                if (type.IsInstanceOfType(c) && !c.isDestroyed)
                {
                    ids.Add((int)field.GetValue(c)!);
                    owners.Add(c);
                }
        return Check(ids, owners, 0, "HitEventId.value is invalid, you can update in Quorvale/UniqueID tab", " is used by multiple HitEventId");
    }

    private int Check(List<int> ids, List<Component> owners, int invalid, string invalidMessage, string duplicateMessage)
    {
        int errors = 0;
        var seen = new Dictionary<int, Component>();
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            var owner = owners[i];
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
