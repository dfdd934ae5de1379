/*
 * Turns planks, decorations and an edge collider into a timed collapse that runs once. OnCreate
 * sorts the active children into three lists, and the first matching trigger entry starts
 * CheckCollapse, which waits out the delay, announces the sound and then calls Step once per
 * interval. Step moves the line, puts the dust on the edge beside it, drops what the line has
 * passed and lets WiggleIfShaken wake the Wiggle components ahead. When the three lists hold
 * nothing live, Step clears wiggling, and that ends the routine.
 */
namespace Burrow.Game.World.Bridge;

/// <summary>
/// A bridge that falls apart behind the character: once it is stepped on, a collapse line sweeps left to right; what
/// lies left of it falls (the walkable edge loses its first point per plank), what lies before the wiggle line shakes.
/// </summary>
public sealed class CollapsingBridge : Component
{
    public string triggerTag = "Player";
    public float collapseSpeed = 7f;
    public Transform? collapseLine;
    public Transform? wiggleLine;
    public Transform? collapseObjectRoot;
    public Transform? collapseObjectOther;
    public Transform? collapseParticleSystemTransform;
    public float collapseStartDelay;
    public bool wiggling;
    public EdgeCollider2D? collapseObjectCollider;
    public List<Vector2> edgePoints = [];
    public List<Vector2> originalEdgePoints = [];
    /// <summary>
    /// Left end of the edge segment the line is over. It only grows and stops at Count - 2, so the
    /// point at index + 1 exists.
    /// </summary>
    public int prevOriginalEdgePointsIndex;
    public ParticleSystem[] collapseParticleSystems = [];
    public float timescale = 0.1f;
    public List<Transform?> collapseObjectRootList = [];
    public List<Transform?> collapseObjectOtherList = [];
    public List<StartParticles?> collapseObjectStartParticlesList = [];
    public List<StartParticles> collapseObjectStartParticlesListRemovable = [];
    public bool playerEntered;
    public BridgeSound? bridgeSound;

    protected override void OnCreate()
    {
        if (collapseLine == null) Log.Error("collapseLine is null", this);
        if (wiggleLine == null) Log.Error("wiggleLine is null", this);
        if (collapseObjectRoot == null) Log.Error("collapseObjectRoot is null", this);
        if (collapseObjectOther == null) DLog.Log("collapseObjectOther is null", "warning", this);
        if (collapseParticleSystemTransform == null) Log.Error("collapseParticleSystemTransform is null", this);
        if (collapseStartDelay < 0f) Log.Error("collapseStartDelay is smaller than 0", this);

        if (collapseObjectRoot != null)
        {
            collapseObjectCollider = collapseObjectRoot!.GetComponent<EdgeCollider2D>();
            if (collapseObjectCollider == null) Log.Error("The edge collider is missing", collapseObjectRoot.gameObject);
            else
            {
                // Two copies are kept: edgePoints shrinks as planks fall and is written back to
                // the collider, while originalEdgePoints stays whole to give the sweep's length
                // and the dust's path.
                edgePoints.AddRange(collapseObjectCollider!.points);
                originalEdgePoints.AddRange(collapseObjectCollider.points);
            }
        }

        if (collapseLine != null)
        {
            bridgeSound = collapseLine!.GetComponentInChildren<BridgeSound>();
            if (bridgeSound == null) Log.Error("BridgeSound is missing from the child", collapseLine.gameObject);
        }

        if (collapseObjectRoot != null)
        {
            for (int i = 0; i < collapseObjectRoot!.childCount; i++)
            {
                var c = collapseObjectRoot.GetChild(i);
                if (c.gameObject.activeSelf) collapseObjectRootList.Add(c);
            }
            // Each fallen plank takes one point and an edge needs two, so 3 planks ask for 5
            // points (5, 4, 3, then 2). With 4, Shorten switches the collider off as the third
            // plank falls.
            if (originalEdgePoints.Count < collapseObjectRootList.Count + 2)
                Log.Warning("The edge collider has too few points for the planks", collapseObjectRoot.gameObject);
        }

        if (collapseObjectOther != null)
        {
            for (int i = 0; i < collapseObjectOther!.childCount; i++)
            {
                var c = collapseObjectOther.GetChild(i);
                if (!c.gameObject.activeSelf) continue;
                var burst = c.GetComponent<StartParticles>();
                if (burst != null) collapseObjectStartParticlesList.Add(burst);
                else collapseObjectOtherList.Add(c);
            }
        }
        if (collapseParticleSystemTransform != null)
            collapseParticleSystems = collapseParticleSystemTransform!.GetComponentsInChildren<ParticleSystem>();
        // Every burst may fire in one step: room for all of them, so a step adds without growing.
        if (collapseObjectStartParticlesListRemovable.Capacity < collapseObjectStartParticlesList.Count)
            collapseObjectStartParticlesListRemovable.Capacity = collapseObjectStartParticlesList.Count;
    }

    // The collapse's routine and its wait are made with the bridge: stepping on it in play makes neither.
    private readonly Func<int, object?> _collapse;
    private readonly WaitTimer _collapseWait = new();
    private float _collapseDelay;

    public CollapsingBridge() => _collapse = CheckCollapse;

    protected override void OnTriggerEnter(Collider2D other)
    {
        // Nothing here sets playerEntered back, so later entries cannot start a second sweep on
        // the same line and timer.
        if (playerEntered || !other.CompareTag(triggerTag)) return;
        _collapseDelay = collapseStartDelay;
        StartSteps(_collapse);
        playerEntered = true;
    }

    /// <summary>The collapse: after the start delay, a sweep step every <see cref="timescale"/> seconds while the bridge wiggles.</summary>
    private object? CheckCollapse(int step)
    {
        if (step == 0) return _collapseDelay > float.Epsilon ? _collapseWait.For(_collapseDelay) : RoutineStep.Next;
        if (step == 1)
        {
            // Without its line there is nothing to sweep (reported at creation).
            if (collapseLine == null) return RoutineStep.End;
            var p = originalEdgePoints;
            float length = p.Count > 0 ? p[p.Count - 1].X - p[0].X : 0f;
            // The sound is told how long the sweep along the edge takes: 14 units at speed 7 give
            // 2 s. A speed of zero or less gives 0 and avoids the division.
            if (bridgeSound != null) bridgeSound!.CollapseStart(collapseSpeed > 0f ? length / collapseSpeed : 0f);
            wiggling = true;
        }
        // wiggling is public: clearing it from outside ends the routine here, before another step
        // and without CollapseEnd.
        if (!wiggling) return RoutineStep.End;
        Step();
        if (!wiggling) return RoutineStep.End;
        return _collapseWait.For(timescale);
    }

    private void Step()
    {
        var line = collapseLine!.position;
        line.X += collapseSpeed * timescale;
        collapseLine.position = line;
        float lineX = line.X;
        var p = originalEdgePoints;

        if (collapseObjectRoot != null && p.Count >= 2)
        {
            var root = collapseObjectRoot!.position;
            // The points are local to the root, so its X is added before comparing with the line.
            // A loop is needed because one step can pass several short segments.
            while (prevOriginalEdgePointsIndex < p.Count - 2 && root.X + p[prevOriginalEdgePointsIndex + 1].X < lineX)
                prevOriginalEdgePointsIndex++;
            var a = p[prevOriginalEdgePointsIndex];
            var b = p[prevOriginalEdgePointsIndex + 1];
            float span = b.X - a.X;
            // With the root at 10 and a segment from 2 to 4, a line at 13 gives (13 - 12) / 2 =
            // 0.5, the middle. The cap holds the dust at the last point once the line is past the
            // edge, and a vertical segment takes its end point.
            float ratio = span != 0f ? MathF.Min(1f, (lineX - (root.X + a.X)) / span) : 1f;
            var point = a * (1f - ratio) + b * ratio;
            if (collapseParticleSystemTransform != null)
                collapseParticleSystemTransform!.position = root + new Vector3(point, 0f);
        }

        // The counts start at the full list sizes and drop only for entries already gone, so
        // something that falls in this step still counts and the collapse ends in a later one.
        int planks = collapseObjectRootList.Count;
        int others = collapseObjectOtherList.Count;
        int bursts = collapseObjectStartParticlesList.Count;

        for (int i = 0; i < collapseObjectRootList.Count; i++)
        {
            var plank = collapseObjectRootList[i];
            if (plank == null) { planks--; continue; }
            if (plank!.position.X < lineX)
            {
                PlayDust();
                Destroy(plank.gameObject);
                Shorten();
            }
            else WiggleIfShaken(plank);
        }

        for (int i = 0; i < collapseObjectOtherList.Count; i++)
        {
            var o = collapseObjectOtherList[i];
            if (o == null) { others--; continue; }
            if (o!.position.X < lineX) Destroy(o.gameObject);
            else WiggleIfShaken(o);
        }

        for (int i = 0; i < collapseObjectStartParticlesList.Count; i++)
        {
            var s = collapseObjectStartParticlesList[i];
            if (s == null) { bursts--; continue; }
            if (s!.transform.position.X < lineX)
            {
                s.Play();
                collapseObjectStartParticlesListRemovable.Add(s);
            }
            else WiggleIfShaken(s.transform);
        }
        // Removal waits until the loop above is over, since taking an entry out during it would
        // make the index skip the next one.
        for (int i = 0; i < collapseObjectStartParticlesListRemovable.Count; i++)
            collapseObjectStartParticlesList.Remove(collapseObjectStartParticlesListRemovable[i]);
        collapseObjectStartParticlesListRemovable.Clear();

        if (planks == 0 && others == 0 && bursts == 0)
        {
            wiggling = false;
            if (bridgeSound != null) bridgeSound!.CollapseEnd();
            collapseObjectRootList.Clear();
            collapseObjectOtherList.Clear();
            ColliderOff();
        }
    }

    private void Shorten()
    {
        if (collapseObjectCollider == null) return;
        if (edgePoints.Count > 2)
        {
            edgePoints.RemoveAt(0);
            collapseObjectCollider!.SetPoints(edgePoints);
        }
        else ColliderOff();
    }

    /// <summary>
    /// Can run twice, from Shorten and again at the end of the sweep; the second call changes
    /// nothing more.
    /// </summary>
    private void ColliderOff()
    {
        if (collapseObjectCollider != null) collapseObjectCollider!.enabled = false;
        for (int i = 0; i < collapseParticleSystems.Length; i++) collapseParticleSystems[i].Stop();
    }

    private void PlayDust()
    {
        for (int i = 0; i < collapseParticleSystems.Length; i++) collapseParticleSystems[i].Play();
    }

    /// <summary>
    /// Runs at each step for what still hangs. Setting enabled again does not restart the shaking,
    /// because Wiggle keeps its growing strength in startSpeed.
    /// </summary>
    private void WiggleIfShaken(Transform t)
    {
        if (wiggleLine == null || !(t.position.X < wiggleLine!.position.X)) return;
        var w = t.GetComponent<Wiggle>();
        if (w != null) w!.enabled = true;
    }
}
