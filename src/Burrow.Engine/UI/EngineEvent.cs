using System.Reflection;

namespace Burrow.Engine;

public enum PersistentArgumentKind
{
    /// <summary>The method takes no argument.</summary>
    Void,
    Int,
    Float,
    String,
    Bool,
    /// <summary>An object or component reference (<see cref="PersistentCall.objectArgument"/>).</summary>
    Object,
}

/// <summary>
/// One binding from scene data: a public method of <see cref="target"/> called with no argument or with one constant.
/// A component target calls its own method; an object target calls the object's method, else the first of its
/// components that has one. The method is found once and kept.
/// </summary>
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    public PersistentArgumentKind argumentKind;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;
    public EngineObject? objectArgument;

    // The resolution, valid while target, method and kind stay what they were.
    private EngineObject? _resolvedTarget;
    private string? _resolvedMethod;
    private PersistentArgumentKind _resolvedKind;
    private Type? _resolvedObjectType;
    private bool _resolved;
    private bool _reported;
    private Action? _void;
    private Action<int>? _int;
    private Action<float>? _float;
    private Action<string>? _string;
    private Action<bool>? _bool;
    private MethodInfo? _info;
    private object? _receiver;
    private object?[]? _args;

    public PersistentCall() { }

    public PersistentCall(EngineObject? target, string method, PersistentArgumentKind kind = PersistentArgumentKind.Void)
    {
        this.target = target;
        this.method = method ?? "";
        argumentKind = kind;
    }

    /// <summary>Calls the bound method; a missing target or method is logged (once) and skipped.</summary>
    public void Invoke(EngineObject? owner = null)
    {
        if (!Resolve(owner)) return;
        try
        {
            switch (argumentKind)
            {
                case PersistentArgumentKind.Void when _void is not null: _void(); return;
                case PersistentArgumentKind.Int when _int is not null: _int(intArgument); return;
                case PersistentArgumentKind.Float when _float is not null: _float(floatArgument); return;
                case PersistentArgumentKind.String when _string is not null: _string(stringArgument ?? ""); return;
                case PersistentArgumentKind.Bool when _bool is not null: _bool(boolArgument); return;
            }
            var args = _args!;
            if (args.Length == 1) args[0] = ArgumentValue();
            _info!.Invoke(_receiver, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, _receiver as EngineObject ?? owner);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, _receiver as EngineObject ?? owner);
        }
    }

    private object? ArgumentValue() => argumentKind switch
    {
        PersistentArgumentKind.Int => intArgument,
        PersistentArgumentKind.Float => floatArgument,
        PersistentArgumentKind.String => stringArgument ?? "",
        PersistentArgumentKind.Bool => boolArgument,
        PersistentArgumentKind.Object => EngineObject.IsAlive(objectArgument) ? objectArgument : null,
        _ => null,
    };

    private bool Resolve(EngineObject? owner)
    {
        var objType = argumentKind == PersistentArgumentKind.Object && objectArgument is not null ? objectArgument.GetType() : null;
        if (_resolved || _reported)
        {
            bool same = ReferenceEquals(_resolvedTarget, target) && _resolvedMethod == method && _resolvedKind == argumentKind
                        && _resolvedObjectType == objType;
            if (same)
            {
                if (!_resolved) return false;
                // A destroyed target (or receiver) silently drops the call.
                return EngineObject.IsAlive(target) && (_receiver is not EngineObject r || EngineObject.IsAlive(r));
            }
            Reset();
        }
        _resolvedTarget = target;
        _resolvedMethod = method;
        _resolvedKind = argumentKind;
        _resolvedObjectType = objType;

        if (target is null)
        {
            Report(owner, "a bound call to '" + method + "' has no target");
            return false;
        }
        if (!EngineObject.IsAlive(target)) return false;
        if (string.IsNullOrEmpty(method))
        {
            Report(owner, "a bound call on '" + Describe(target) + "' names no method");
            return false;
        }

        MethodInfo? mi = null;
        object? receiver = null;
        if (target is GameObject go)
        {
            mi = FindMethod(typeof(GameObject));
            receiver = go;
            if (mi is null)
            {
                foreach (var c in go.components)
                {
                    if (c.isDestroyed) continue;
                    mi = FindMethod(c.GetType());
                    if (mi is null) continue;
                    receiver = c;
                    break;
                }
            }
        }
        else
        {
            mi = FindMethod(target.GetType());
            receiver = target;
        }
        if (mi is null)
        {
            Report(owner, "missing method '" + method + "(" + KindName() + ")' on '" + Describe(target) + "'");
            return false;
        }

        _info = mi;
        _receiver = receiver;
        if (mi.ReturnType == typeof(void))
        {
            switch (argumentKind)
            {
                case PersistentArgumentKind.Void: _void = (Action)mi.CreateDelegate(typeof(Action), receiver); break;
                case PersistentArgumentKind.Int: _int = (Action<int>)mi.CreateDelegate(typeof(Action<int>), receiver); break;
                case PersistentArgumentKind.Float: _float = (Action<float>)mi.CreateDelegate(typeof(Action<float>), receiver); break;
                case PersistentArgumentKind.String: _string = (Action<string>)mi.CreateDelegate(typeof(Action<string>), receiver); break;
                case PersistentArgumentKind.Bool: _bool = (Action<bool>)mi.CreateDelegate(typeof(Action<bool>), receiver); break;
            }
        }
        _args = argumentKind == PersistentArgumentKind.Void ? [] : new object?[1];
        _resolved = true;
        return true;
    }

    private MethodInfo? FindMethod(Type type)
    {
        foreach (var mi in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (mi.Name != method || mi.IsGenericMethodDefinition) continue;
            var ps = mi.GetParameters();
            if (argumentKind == PersistentArgumentKind.Void)
            {
                if (ps.Length == 0) return mi;
                continue;
            }
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            bool fits = argumentKind switch
            {
                PersistentArgumentKind.Int => pt == typeof(int),
                PersistentArgumentKind.Float => pt == typeof(float),
                PersistentArgumentKind.String => pt == typeof(string),
                PersistentArgumentKind.Bool => pt == typeof(bool),
                PersistentArgumentKind.Object => objectArgument is null
                    ? typeof(EngineObject).IsAssignableFrom(pt) || pt == typeof(object)
                    : pt.IsInstanceOfType(objectArgument),
                _ => false,
            };
            if (fits) return mi;
        }
        return null;
    }

    private string KindName() => argumentKind switch
    {
        PersistentArgumentKind.Void => "",
        PersistentArgumentKind.Object => objectArgument is null ? "object" : objectArgument.GetType().Name,
        _ => argumentKind.ToString().ToLowerInvariant(),
    };

    private static string Describe(EngineObject o) => o switch
    {
        GameObject g => g.hierarchyPath,
        Component c when EngineObject.IsAlive(c.gameObject) => c.gameObject.hierarchyPath + " (" + c.GetType().Name + ")",
        _ => o.name,
    };

    // Resolving ahead is quiet: a call that does not resolve is left to its first invoke, which reports it as before.
    private bool _quiet, _quietFailed;

    /// <summary>Finds the method now (a scene's load), so the first call in play only calls it.</summary>
    internal void ResolveAhead()
    {
        if (_resolved || _reported) return;
        _quiet = true;
        _quietFailed = false;
        try
        {
            if (!Resolve(null) || _quietFailed) Reset();
        }
        finally { _quiet = false; }
    }

    private void Report(EngineObject? owner, string what)
    {
        if (_quiet)
        {
            _quietFailed = true;
            return;
        }
        _reported = true;
        string where = owner is Component oc && EngineObject.IsAlive(oc.gameObject) ? " (bound on " + oc.gameObject.hierarchyPath + ")"
            : owner is GameObject og ? " (bound on " + og.hierarchyPath + ")" : "";
        Log.Error(what + where, owner ?? target);
    }

    private void Reset()
    {
        _resolved = _reported = false;
        _void = null;
        _int = null;
        _float = null;
        _string = null;
        _bool = null;
        _info = null;
        _receiver = null;
        _args = null;
    }
}

/// <summary>
/// An event that scene data can bind: the persistent calls run first, in order, then the listeners added in code.
/// One failing call is logged and the others still run.
/// </summary>
public class EngineEvent
{
    /// <summary>The bindings from scene data.</summary>
    public List<PersistentCall> calls = [];

    private Action[] _listeners = [];

    public int persistentCallCount => calls?.Count ?? 0;

    /// <summary>Finds the bound calls' methods now, so the event's first call in play allocates nothing; a call that
    /// does not resolve is reported at that call, as before.</summary>
    public void ResolveAhead()
    {
        var list = calls;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i]?.ResolveAhead();
    }
    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Runs the bindings, then the listeners. <paramref name="owner"/> names the component in log lines.</summary>
    public void Invoke(EngineObject? owner = null)
    {
        var list = calls;
        if (list is not null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var call = list[i];
                if (call is null) continue;
                call.Invoke(owner);
            }
        }
        // Listeners added or removed while invoking take effect next time.
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            var l = snapshot[i];
            if (l.Target is EngineObject eo && eo.isDestroyed) continue;
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, l.Target as EngineObject ?? owner); }
        }
    }
}

/// <summary>What a <see cref="Button"/> runs when clicked.</summary>
public sealed class ButtonClickedEvent : EngineEvent { }
