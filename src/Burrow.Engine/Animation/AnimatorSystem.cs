/*
 * Holds the registered animators and ticks the active ones in AfterFrame. Add and Remove keep the
 * list in step with each animator's systemIndexed flag, so a repeated call does nothing. A removal
 * during the walk leaves a null, which is swept out when the walk ends.
 */
namespace Burrow.Engine;

/// <summary>Evaluates every enabled animator once a frame, after the per-frame work and before the late work.</summary>
public sealed class AnimatorSystem : IEngineSystem
{
    private readonly List<Animator?> _animators = [];
    private bool _walking;
    private bool _holes;

    public int count => _animators.Count;

    /// <summary>The loop's animator system, added to it when first needed.</summary>
    public static AnimatorSystem For(EngineLoop loop)
    {
        var s = loop.GetSystem<AnimatorSystem>();
        if (s is null)
        {
            s = new AnimatorSystem();
            loop.AddSystem(s);
        }
        return s;
    }

    internal void Add(Animator a)
    {
        if (a.systemIndexed) return;
        a.systemIndexed = true;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (!a.systemIndexed) return;
        a.systemIndexed = false;
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        // RemoveAt during the walk would shift later animators down, so the loop would skip one
        // and run past the end.
        if (_walking) { _animators[i] = null; _holes = true; }
        else _animators.RemoveAt(i);
    }

    public void AfterFrame()
    {
        _walking = true;
        try
        {
            // Taken once, so an animator added by a Tick waits for the next walk.
            int n = _animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null || !a.isActiveAndEnabled) continue;
                try { a.Tick(); }
                catch (Exception ex) { Log.Exception(ex, a); }
            }
        }
        finally
        {
            _walking = false;
            if (_holes)
            {
                _holes = false;
                _animators.RemoveAll(static a => a is null);
            }
        }
    }
}
