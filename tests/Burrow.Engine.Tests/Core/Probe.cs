/*
 * Lets tests see lifecycle calls as text, in the order they happen, through one static journal
 * that tests must clear.
 */
namespace Burrow.Engine.Tests.Core;

/// <summary>Records every lifecycle call it gets into a shared journal.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = [];
    /// <summary>
    /// Read during construction, so the id is in place before the creation call.
    /// </summary>
    public string id = NextId ?? "";
    /// <summary>The id the next probe takes (its creation call runs inside AddComponent).</summary>
    public static string? NextId;

    public static T Add<T>(GameObject go, string id) where T : Probe, new()
    {
        NextId = id;
        try { return go.AddComponent<T>(); }
        finally { NextId = null; }
    }
    public Action? onFrame;
    public Action? onCreate;

    private void Note(string what) => Journal.Add(id + ":" + what);

    protected override void OnCreate() { Note("create"); onCreate?.Invoke(); }
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnFirstFrame() => Note("first");
    /// <summary>
    /// Noted before the callback, so a throwing callback still leaves its entry.
    /// </summary>
    protected override void OnFrame() { Note("frame"); onFrame?.Invoke(); }
    protected override void OnDestroyed() => Note("destroyed");
}

[ExecutionOrder(-10)]
public sealed class EarlyProbe : Probe { }

[ExecutionOrder(10)]
public sealed class LateProbe : Probe { }
