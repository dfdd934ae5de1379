/*
 * Keeps the list of systems to step: a system joins when enabled or played and leaves when
 * disabled. Each system's managerIndexed flag mirrors its membership, and removals during the walk
 * only blank a slot until the walk ends.
 */
namespace Burrow.Engine;

/// <summary>Steps every enabled particle system once a frame, after the late work and before drawing.</summary>
public sealed class ParticleSystemManager : IEngineSystem
{
    private readonly List<ParticleSystem?> _systems = [];
    private bool _walking;
    private bool _holes;

    public int count => _systems.Count;

    /// <summary>The loop's manager, added to it when first needed.</summary>
    public static ParticleSystemManager For(EngineLoop loop)
    {
        var m = loop.GetSystem<ParticleSystemManager>();
        if (m is null)
        {
            m = new ParticleSystemManager();
            loop.AddSystem(m);
        }
        return m;
    }

    internal void Add(ParticleSystem p)
    {
        // OnEnable and Play both call this; the flag keeps a system from being listed, and so
        // stepped, twice.
        if (p.managerIndexed) return;
        p.managerIndexed = true;
        _systems.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        if (!p.managerIndexed) return;
        p.managerIndexed = false;
        int i = _systems.IndexOf(p);
        if (i < 0) return;
        // Removing at once would shift the list under the walk: with A, B, C, dropping A at index
        // 0 would skip B.
        if (_walking) { _systems[i] = null; _holes = true; }
        else _systems.RemoveAt(i);
    }

    public void AfterLateFrame()
    {
        _walking = true;
        try
        {
            // Systems added during the walk land past n and wait for the next frame.
            int n = _systems.Count;
            for (int i = 0; i < n; i++)
            {
                var p = _systems[i];
                if (p is null || !p.isActiveAndEnabled) continue;
                try { p.FrameStep(); }
                catch (Exception ex) { Log.Exception(ex, p); }
            }
        }
        finally
        {
            _walking = false;
            if (_holes)
            {
                _holes = false;
                _systems.RemoveAll(static p => p is null);
            }
        }
    }
}
