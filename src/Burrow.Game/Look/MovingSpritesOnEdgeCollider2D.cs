using System.Collections;

namespace Burrow.Game.Look;

/// <summary>
/// Background creatures and props that travel at a constant speed along a path drawn as an edge collider's points
/// (x increasing). A fixed pool of objects cycles between the pool and the path, so nothing is made or destroyed;
/// each travelling object keeps the index of its path segment, so finding its place costs a step or two.
/// </summary>
public sealed class MovingSpritesOnEdgeCollider2D : Component
{
    public sealed class Element
    {
        public SpriteRenderer? sprite;
        public Transform? transform;
        /// <summary>The path point left of the object.</summary>
        public int leftIndexCache;
        public float x;
    }

    public sealed class ColliderPoint
    {
        /// <summary>World position: the collider's position + the point + the height offset (no rotation or scale).</summary>
        public Vector3 point;
        /// <summary>Slope in degrees of the segment that starts here; 0 for the last point.</summary>
        public float angle;
    }

    public EdgeCollider2D? collider;
    public List<SpriteRenderer?> sprites = [];
    public float spawnFrequency = 1f;
    public float speed = 8f;
    public float offset;
    public float angleOffset;
    public bool prebaked;
    public bool active;
    public List<Element> pool = [];
    public List<Element> activePool = [];
    public List<ColliderPoint> colliderPoints = [];
    public float leftX, rightX;

    private WaitInstruction? _spawnWait;

    protected override void OnFirstFrame()
    {
        CreateElemets();
        if (!ProcessCollider()) return;
        if (spawnFrequency < float.Epsilon)
        {
            // No rate means no spacing either: one start and nothing after it would be a stuck, stacked path.
            Log.Error("spawnFrequency is too small", this);
            return;
        }
        active = true;
        _spawnWait = Wait.Seconds(1f / spawnFrequency);
        StartRoutine(SpawnElements());
    }

    public void CreateElemets()
    {
        pool.Clear();
        // Last first, so the first listed object is the first one taken from the pool's end.
        for (int i = sprites.Count - 1; i >= 0; i--)
        {
            var s = sprites[i];
            if (s == null) continue;
            s!.gameObject.SetActive(false);
            pool.Add(new Element { sprite = s, transform = s.transform });
        }
        sprites.Clear();
    }

    /// <summary>Builds the path in world space; false (logged) when there is no usable path.</summary>
    public bool ProcessCollider()
    {
        colliderPoints.Clear();
        if (collider == null) { Log.Error("collider is null", this); return false; }
        int n = collider!.pointCount;
        if (n < 2) { Log.Error("The collider is invalid", this); return false; }
        var origin = collider.transform.position;
        for (int i = 0; i < n; i++)
        {
            var p = collider.GetPoint(i);
            colliderPoints.Add(new ColliderPoint { point = origin + new Vector3(p.X, p.Y + offset, 0f) });
        }
        for (int i = 0; i < n - 1; i++)
        {
            var d = colliderPoints[i + 1].point - colliderPoints[i].point;
            if (d.X < 0f) Log.Error("The collider is invalid", this);
            colliderPoints[i].angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        }
        leftX = colliderPoints[0].point.X;
        rightX = colliderPoints[n - 1].point.X;
        return true;
    }

    public float GetColliderLength() => MathF.Abs(leftX - rightX);

    public IEnumerator SpawnElements()
    {
        if (prebaked)
        {
            float absSpeed = MathF.Abs(speed);
            int n = pool.Count;
            if (absSpeed > float.Epsilon) n = (int)MathF.Min(n, MathF.Floor(GetColliderLength() / absSpeed));
            for (int i = 0; i < n; i++)
            {
                var e = GetElement();
                if (e == null) break;
                SpawnElement(e);
                MoveElement(e, i / spawnFrequency);
                if (activePool.Contains(e)) e.sprite!.gameObject.SetActive(true);
            }
            yield return _spawnWait;
        }
        while (active)
        {
            var e = GetElement();
            if (e != null)
            {
                SpawnElement(e);
                yield return null;
                if (activePool.Contains(e)) e.sprite!.gameObject.SetActive(true);
            }
            yield return _spawnWait;
        }
    }

    public void SpawnElement(Element e)
    {
        activePool.Add(e);
        if (speed > 0f)
        {
            e.leftIndexCache = 0;
            e.x = leftX;
        }
        else
        {
            e.leftIndexCache = colliderPoints.Count - 2;
            e.x = rightX;
        }
        var p = speed > 0f ? colliderPoints[0] : colliderPoints[colliderPoints.Count - 1];
        e.transform!.position = p.point;
        e.transform.rotation = MathUtil.FromEuler(0f, 0f, colliderPoints[e.leftIndexCache].angle);
    }

    protected override void OnFrame()
    {
        if (!active) return;
        float dt = Time.deltaTime;
        for (int i = activePool.Count - 1; i >= 0; i--)
            if (i < activePool.Count) MoveElement(activePool[i], dt);
    }

    public void MoveElement(Element e, float deltaTime)
    {
        e.x += speed * deltaTime;
        int i = e.leftIndexCache = GetLeftIndex(e.x, e.leftIndexCache);
        var a = colliderPoints[i];
        var b = colliderPoints[i + 1];
        float span = b.point.X - a.point.X;
        // Two points at one x (a step in the path) have no width to share out: stand at the first.
        float t = span > float.Epsilon ? (e.x - a.point.X) / span : 0f;
        e.transform!.position = a.point + t * (b.point - a.point);
        e.transform.rotation = MathUtil.FromEuler(0f, 0f, t * (b.angle - a.angle) + a.angle + angleOffset);
        if (e.x > rightX || e.x < leftX) PoolElement(e);
    }

    public int GetLeftIndex(float position, int cachedLeftIndex)
    {
        int i = cachedLeftIndex;
        if (speed > 0f)
            while (i < colliderPoints.Count - 2 && colliderPoints[i + 1].point.X < position) i++;
        else
            while (i > 0 && position < colliderPoints[i].point.X) i--;
        return i;
    }

    public Element? GetElement()
    {
        if (pool.Count == 0)
        {
            Log.Warning("object pool is empty", this);
            return null;
        }
        var e = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return e;
    }

    public void PoolElement(Element e)
    {
        activePool.Remove(e);
        pool.Add(e);
        if (e.sprite != null) e.sprite!.gameObject.SetActive(false);
    }

    /// <summary>Editing-time check of the path and the pool.</summary>
    public void ErrCheck()
    {
        if (collider == null) Log.Error("collider is null", this);
        else
            for (int i = 0; i + 1 < collider!.pointCount; i++)
                if (collider.GetPoint(i + 1).X < collider.GetPoint(i).X) Log.Error("The collider is invalid", this);
        if (spawnFrequency < float.Epsilon) Log.Error("spawnFrequency is too small", this);
        if (sprites.Count == 0) Log.Warning("sprites list is empty", this);
        for (int i = 0; i < sprites.Count; i++)
            for (int j = 0; j < i; j++)
                if (sprites[i] != null && ReferenceEquals(sprites[i], sprites[j]))
                {
                    Log.Error("This item is included multiple times to the sprites list", sprites[i]);
                    break;
                }
    }
}
