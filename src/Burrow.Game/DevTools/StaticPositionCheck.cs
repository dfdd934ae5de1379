using System.Collections;

namespace Burrow.Game.DevTools;

/// <summary>
/// What the two static-object checkers share: they record things marked static with their start positions, then
/// compare after <see cref="firstCheckTime"/> and every <see cref="checkLoopTime"/> seconds. Each moved or vanished
/// thing is reported once. The running game never starts the check; the executable's scene check does.
/// </summary>
public abstract class StaticPositionCheck : Component
{
    public Transform? root;
    public float firstCheckTime = 0.2f;
    public float checkLoopTime = 3f;
    public bool showError = true;

    public List<(EngineObject item, string name)> recorded = [];
    public List<Vector3> startPositions = [];
    public List<EngineObject> reported = [];

    /// <summary>What is recorded: the static things under <see cref="root"/> (the whole scene without one).</summary>
    protected abstract void Collect(GameObject go, List<(EngineObject, string)> into);

    protected abstract Vector3 PositionOf(EngineObject item);

    /// <summary>The report for a thing that moved.</summary>
    protected abstract string MovedMessage(string name);

    public void Record()
    {
        recorded.Clear();
        startPositions.Clear();
        reported.Clear();
        var found = new List<(EngineObject, string)>();
        if (root != null) Walk(root!, found);
        else
        {
            var loop = EngineLoop.Current;
            if (loop != null)
                foreach (var r in loop.Scenes.activeScene.rootObjects) Walk(r.transform, found);
        }
        foreach (var (item, name) in found)
        {
            recorded.Add((item, name));
            startPositions.Add(PositionOf(item));
        }
    }

    private void Walk(Transform t, List<(EngineObject, string)> into)
    {
        Collect(t.gameObject, into);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), into);
    }

    /// <summary>Compares every recorded thing with its start; returns how many errors it logged now.</summary>
    public int Check()
    {
        int errors = 0;
        for (int i = 0; i < recorded.Count; i++)
        {
            var (item, name) = recorded[i];
            if (reported.Contains(item)) continue;
            if (item == null)
            {
                errors += Report("The static object '" + name + "' no longer exists", null);
                reported.Add(item!);
                continue;
            }
            if (Vector3.Distance(PositionOf(item), startPositions[i]) > float.Epsilon)
            {
                errors += Report(MovedMessage(name), item);
                reported.Add(item);
            }
        }
        return errors;
    }

    private int Report(string message, EngineObject? context)
    {
        if (showError)
        {
            Log.Error(message, context);
            return 1;
        }
        Log.Warning(message, context);
        return 0;
    }

    /// <summary>The timed check an editing session runs: first after <see cref="firstCheckTime"/>, then in a loop.</summary>
    public IEnumerator CheckRoutine()
    {
        yield return Wait.Seconds(firstCheckTime);
        while (true)
        {
            Check();
            yield return Wait.Seconds(MathF.Max(0.01f, checkLoopTime));
        }
    }
}
