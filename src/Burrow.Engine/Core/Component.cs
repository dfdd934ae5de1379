using System.Collections;

namespace Burrow.Engine;

/// <summary>
/// A piece of behaviour attached to one object.
///
/// The lifecycle, in the order the engine calls it (a component gets only the calls its class overrides):
/// <list type="number">
/// <item><c>OnCreate</c>: once, when its object is first active in the hierarchy (at scene load, at creation, or at
/// the object's first activation), even while the component itself is disabled. Scene loads make every creation
/// call of the scene (ordered by <see cref="ExecutionOrderAttribute"/>, then by hierarchy) before any first-frame call.</item>
/// <item><c>OnEnable</c>: right after creation when enabled, and on every later change of <c>enabled</c> or of an
/// ancestor's active state that makes it live; <c>OnDisable</c> on every change that ends that.</item>
/// <item><c>OnFirstFrame</c>: once, before its first <c>OnPhysicsStep</c> or <c>OnFrame</c>; for a component off until
/// later, in the frame after it first becomes live.</item>
/// <item>Each frame: <c>OnPhysicsStep</c> for each physics step due (none at time scale 0), with trigger and contact
/// calls after the world step; <c>OnFrame</c>; animators; <c>OnLateFrame</c>.</item>
/// <item><c>OnTriggerEnter/Stay/Exit</c> and <c>OnContactBegin/Stay/End</c>: after the physics step that found them;
/// sent to created components of active objects even when the component is disabled, so a handler may enable it.</item>
/// <item><c>OnVisible</c>/<c>OnInvisible</c>: when a camera starts or stops seeing one of the object's renderers.</item>
/// <item><c>OnApplicationFocus</c>, <c>OnApplicationPause</c>, <c>OnApplicationQuit</c>: from the host.</item>
/// <item><c>OnDestroyed</c>: once, when the component or its object is destroyed, if it had its creation call.</item>
/// </list>
/// An exception from any of these is logged with its stack trace and the frame goes on.
/// Timed routines (<see cref="StartRoutine"/>) end when the object is deactivated or destroyed and keep running while
/// only the component is disabled.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    // Lifecycle bookkeeping, owned by the engine's Lifecycle.
    internal bool created;
    internal bool live;
    internal bool firstFrameDone;
    internal bool firstFrameQueued;
    internal bool pendingDestroy;
    internal int sequence;
    internal LifecycleInfo? info;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    internal void Attach(GameObject go) => _gameObject = go;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Turning a component off stops its per-frame calls; its routines go on.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !isDestroyed) EngineLoop.Current?.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and past its enable call.</summary>
    public bool isActiveAndEnabled => live;

    internal LifecycleInfo Info => info ??= LifecycleInfo.For(GetType());

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T[] GetComponentsInChildren<T>(T[] known, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(known, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    // ---- timed routines ----

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait. Refused (logged) on an inactive object.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineLoop.RequireCurrent().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Calls <paramref name="action"/> once <paramref name="seconds"/> (scaled) have passed, as a routine of this
    /// component (it ends with the object, and its handle stops it). It allocates nothing when the action is made
    /// once (kept in a field) rather than at each call.
    /// </summary>
    public Routine StartDelayed(float seconds, Action action) =>
        EngineLoop.RequireCurrent().Routines.StartDelayed(this, seconds, action);

    /// <summary>
    /// A routine written as numbered steps: <paramref name="step"/> is called with 0 at once, then with 1, 2... each
    /// after the wait the step before returned (what a routine may yield: <c>null</c> for the next frame, a
    /// <see cref="WaitInstruction"/> such as a kept <see cref="WaitTimer"/>), or at once after
    /// <see cref="RoutineStep.Next"/>, until a step returns <see cref="RoutineStep.End"/>. With the step function made
    /// once (kept in a field), starting one allocates nothing, where each start of an iterator method makes its body.
    /// </summary>
    public Routine StartSteps(Func<int, object?> step) =>
        EngineLoop.RequireCurrent().Routines.StartSteps(this, step);

    public void StopAllRoutines() => EngineLoop.Current?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> every <paramref name="interval"/> seconds (scaled unless <paramref name="realTime"/>), first after one interval.</summary>
    public Routine StartRepeating(float interval, Action action, bool realTime = false) =>
        StartRoutine(Repeat(interval, action, realTime));

    private static IEnumerator Repeat(float interval, Action action, bool realTime)
    {
        object wait = realTime ? Wait.RealSeconds(interval) : Wait.Seconds(interval);
        while (true)
        {
            yield return wait;
            action();
        }
    }

    // ---- lifecycle (see the class summary for the order) ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerStay(Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D other) { }
    protected internal virtual void OnContactBegin(Collision2D contact) { }
    protected internal virtual void OnContactStay(Collision2D contact) { }
    protected internal virtual void OnContactEnd(Collision2D contact) { }
    protected internal virtual void OnVisible() { }
    protected internal virtual void OnInvisible() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroyed() { }
}
