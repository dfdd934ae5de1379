using System.Globalization;

namespace Burrow.Game.DevTools;

/// <summary>
/// The level designers' checks run without an editor: load a scene, check its unique ids as made, record its static objects and
/// colliders, let it run for <see cref="SecondsRun"/> seconds, then run the static-object checks. The scene's own checkers
/// are used when it has them (with their settings), otherwise default ones over the whole scene.
/// </summary>
public static class SceneChecks
{
    /// <summary>Long enough for the first timed check, short enough for CI.</summary>
    public const float SecondsRun = 1f;

    /// <summary>The checks' reports, one line each ("error: ..." or "warning: ...", then the object's path).</summary>
    public sealed record Result(int errors, List<string> lines, int staticObjects, int staticColliders);

    public static Result Run(GameHost host, string scene)
    {
        host.LoadScene(scene);
        return RunLoaded(host);
    }

    /// <summary>The checks on the scene <paramref name="host"/> has just loaded.</summary>
    public static Result RunLoaded(GameHost host)
    {
        // Ids are checked on the scene as it was made (copies made at run time are passed over).
        host.log.Clear();
        var ids = Own<CheckUniqueIDs>();
        int errors = ids.CheckRestarters() + ids.CheckHitEventIds();
        var lines = new List<string>();
        Collect(host, lines);
        host.Step();
        var objects = Own<MovingStaticObjectChecker>();
        var colliders = Own<NonStaticColliderChecker>();
        objects.Record();
        colliders.Record();
        host.StepSeconds(SecondsRun);
        host.log.Clear();
        errors += objects.Check() + colliders.Check();
        Collect(host, lines);
        return new Result(errors, lines, objects.recorded.Count, colliders.recorded.Count);
    }

    private static void Collect(GameHost host, List<string> lines)
    {
        foreach (var e in host.log.Entries)
        {
            if (e.Kind is not (LogKind.Error or LogKind.Warning)) continue;
            string where = e.Context != null ? " (" + AppControl.GetObjectPath(e.Context) + ")" : "";
            lines.Add((e.Kind == LogKind.Error ? "error: " : "warning: ") + e.Message + where);
        }
    }

    /// <summary>The command-line form: prints the reports and a summary; 1 when an error was reported, else 0.</summary>
    public static int RunCommandLine(GameHost host, string scene, TextWriter stdout)
    {
        var r = Run(host, scene);
        foreach (var l in r.lines) stdout.WriteLine(l);
        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine(scene + ": " + r.errors.ToString(inv) + " error(s); " + r.staticObjects.ToString(inv) + " static objects and "
            + r.staticColliders.ToString(inv) + " static colliders watched");
        return r.errors > 0 ? 1 : 0;
    }

    private static T Own<T>() where T : Component, new()
    {
        var found = GameObject.FindObjectOfType<T>(includeInactive: true);
        if (found != null) return found;
        var go = new GameObject("SceneChecks");
        return go.AddComponent<T>();
    }
}
