namespace Burrow.Engine;

/// <summary>
/// Turns touch events fed between polls into each frame's touch list. One event per finger and frame, except that moves
/// merge: a finger that began and ended between two polls begins in one frame and ends in the next, so the tap is seen.
/// A finger down with nothing new is stationary; an ended or cancelled finger leaves after its frame.
/// </summary>
internal sealed class TouchTracker
{
    private struct Pending
    {
        public int finger;
        public TouchPhase phase;
        public Vector2 position;
    }

    private struct Finger
    {
        public int id;
        public Vector2 position;
        public Vector2 delta;
        public TouchPhase phase;
        public bool updated;
    }

    private readonly List<Pending> _pending = new(16);
    private readonly List<Pending> _later = new(16);
    private readonly List<Finger> _fingers = new(16);
    private Touch[] _frame = new Touch[16];
    private int _count;

    public int count => _count;

    public ReadOnlySpan<Touch> frame => new(_frame, 0, _count);

    public Touch Get(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), "no touch with index " + index);
        return _frame[index];
    }

    public void Inject(int finger, TouchPhase phase, Vector2 position) =>
        _pending.Add(new Pending { finger = finger, phase = phase, position = position });

    public void Poll(float dt)
    {
        // Fingers that ended last frame are gone now.
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].phase is TouchPhase.Ended or TouchPhase.Canceled) _fingers.RemoveAt(i);
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            f.updated = false;
            f.delta = Vector2.Zero;
            f.phase = TouchPhase.Stationary;
            _fingers[i] = f;
        }

        _later.Clear();
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (HasLater(e.finger)) { _later.Add(e); continue; }
            int at = Find(e.finger);
            if (at < 0)
            {
                // A finger we never saw begin starts here, whatever the event; an end of an unknown finger is dropped.
                if (e.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                _fingers.Add(new Finger { id = e.finger, position = e.position, phase = TouchPhase.Began, updated = true });
                continue;
            }
            var f = _fingers[at];
            if (f.updated)
            {
                // A second event this frame: only a move folds into the first one, the rest waits for the next frame.
                if (e.phase == TouchPhase.Moved && f.phase is TouchPhase.Began or TouchPhase.Moved)
                {
                    f.delta += e.position - f.position;
                    f.position = e.position;
                    _fingers[at] = f;
                }
                else _later.Add(e);
                continue;
            }
            // A repeated begin of a finger already down is a move.
            var phase = e.phase == TouchPhase.Began ? TouchPhase.Moved : e.phase;
            if (phase == TouchPhase.Stationary && e.position != f.position) phase = TouchPhase.Moved;
            f.delta = e.position - f.position;
            f.position = e.position;
            f.phase = phase;
            f.updated = true;
            _fingers[at] = f;
        }
        _pending.Clear();
        _pending.AddRange(_later);

        if (_frame.Length < _fingers.Count) Array.Resize(ref _frame, Math.Max(_fingers.Count, _frame.Length * 2));
        _count = 0;
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            _frame[_count++] = new Touch(f.id, f.position, f.delta, f.phase, dt);
        }
    }

    private bool HasLater(int finger)
    {
        for (int i = 0; i < _later.Count; i++)
            if (_later[i].finger == finger) return true;
        return false;
    }

    private int Find(int finger)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].id == finger) return i;
        return -1;
    }

    public void Clear()
    {
        _pending.Clear();
        _later.Clear();
        _fingers.Clear();
        _count = 0;
    }
}
