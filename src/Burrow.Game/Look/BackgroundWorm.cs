using System.Runtime.InteropServices;
using Burrow.Game.Core;

namespace Burrow.Game.Look;

/// <summary>
/// A decorative worm far in the background. An animator moves one head point; each physics step the head's path is
/// recorded, and each frame a chain of sprite segments is laid along that path behind the drawn head, each segment
/// playing its own frame animation. The scene data starts and stops it (<see cref="StartAnimation"/>,
/// <see cref="StopAnimation"/>) and may move it to another sorting layer.
/// </summary>
public sealed class BackgroundWorm : Component
{
    public sealed class SpriteAnimation
    {
        public List<Sprite?> sprites = [];
    }

    public sealed class Segment
    {
        public int animationId;
        public FloatRange frameRate = new();
        public bool canBeReverse;
        public Transform? cachedTransform;
        public SpriteRenderer? spriteRenderer;
        public float actualFrameRate;
        public bool reverse;
        public float spriteIndex;
        public bool isVisible;
    }

    public struct CurvePoint
    {
        /// <summary>Relative to <see cref="curveOffset"/>.</summary>
        public Vector3 localPosition;
        /// <summary>Degrees: the direction from this point to the next.</summary>
        public float localAngle;
        public bool isVisible;
        public float positionOnCurve;
    }

    public Animator? curveAnimator;
    public Transform? curveTransform;
    public float scale = 1f;
    public float segmentLength = 1f;
    public List<SpriteAnimation> spriteAnimations = [];
    public List<SpriteRenderer?> segmentPool = [];
    public List<Segment> segments = [];
    // Room for the recorded curve from the start (made with the scene, not when the worm first shows).
    public List<CurvePoint> curvePoints = new(4 * TrimBatch);
    public bool isRecording;
    public bool enableReplay;
    public float headPositionOnCurve;
    public Vector3 curveOffset;

    private const int TrimBatch = 128;

    public void StartAnimation()
    {
        gameObject.SetActive(true);
        if (!isActiveAndEnabled) return;
        StartSteps(_begin);
    }

    // Made with the component: an animation event that starts the worm in play allocates nothing.
    private readonly Func<int, object?> _begin;

    public BackgroundWorm() => _begin = Begin;

    /// <summary>Lays the segments out at once; the head's path is recorded from the next physics step on.</summary>
    private object? Begin(int step)
    {
        if (step > 0) return StartRecording();
        isRecording = false;
        enableReplay = false;
        headPositionOnCurve = 0f;
        if (curveAnimator != null) curveAnimator!.enabled = true;
        curvePoints.Clear();
        if (curvePoints.Capacity < 4 * TrimBatch) curvePoints.Capacity = 4 * TrimBatch;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var r = i < segmentPool.Count ? segmentPool[i] : null;
            if (r == null)
            {
                Log.Error("Not enought segments in the pool", this);
                s.spriteRenderer = null;
                s.cachedTransform = null;
                continue;
            }
            s.spriteRenderer = r;
            s.cachedTransform = r!.transform;
            r.enabled = false;
            s.isVisible = false;
            var frames = Frames(s);
            if (frames is null) Log.Error("Invalid animationId(segments[" + i + "])", this);
            s.spriteIndex = frames is null ? 0f : GameRandom.Range(0f, (float)frames.Count);
            var fr = s.frameRate ?? new FloatRange();
            if (fr.minValue <= float.Epsilon || fr.minValue > fr.maxValue) Log.Error("Invalid framerate(segments[" + i + "])", this);
            s.actualFrameRate = GameRandom.Range(fr.minValue, fr.maxValue);
            s.reverse = s.canBeReverse && GameRandom.value < 0.5f;
            if (frames is { Count: > 0 }) r.sprite = frames[FrameOf(s.spriteIndex, frames.Count)];
        }
        return Wait.PhysicsStep;
    }

    private object? StartRecording()
    {
        if (curveTransform == null)
        {
            Log.Error("curveTransform is null", this);
            return RoutineStep.End;
        }
        isRecording = true;
        curveOffset = curveTransform!.localPosition;
        return RoutineStep.End;
    }

    public void StopAnimation()
    {
        isRecording = false;
        enableReplay = false;
        if (curveAnimator != null) curveAnimator!.enabled = false;
        curvePoints.Clear();
        gameObject.SetActive(false);
    }

    public void SetSortingLayer(string sortingLayer)
    {
        for (int i = 0; i < segments.Count; i++)
        {
            var r = segments[i].spriteRenderer ?? (i < segmentPool.Count ? segmentPool[i] : null);
            if (r != null) r!.sortingLayerName = sortingLayer;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!isRecording || curveTransform == null) return;
        var p = curveTransform!.localPosition - curveOffset;
        float along = 0f;
        int n = curvePoints.Count;
        if (n > 0)
        {
            ref var last = ref CollectionsMarshal.AsSpan(curvePoints)[n - 1];
            var step = p - last.localPosition;
            last.localAngle = AppControl.GetAngle(new Vector2(step.X, step.Y));
            along = last.positionOnCurve + step.Length();
        }
        curvePoints.Add(new CurvePoint
        {
            localPosition = p,
            localAngle = 0f,
            isVisible = curveTransform.gameObject.activeSelf,
            positionOnCurve = along,
        });
        if (curvePoints.Count >= 3) enableReplay = true;
    }

    protected override void OnFrame()
    {
        int n = curvePoints.Count;
        if (!enableReplay || n < 3) return;
        var pts = CollectionsMarshal.AsSpan(curvePoints);
        float stepLength = Time.fixedDeltaTime;
        float headSpeed = stepLength > float.Epsilon ? (pts[n - 1].localPosition - pts[n - 2].localPosition).Length() / stepLength : 0f;
        headPositionOnCurve += headSpeed * Time.deltaTime;

        int k = n - 3;
        var size = new Vector3(scale, scale, scale);
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            if (s.cachedTransform == null) continue;
            float d = headPositionOnCurve - i * segmentLength * scale;
            while (k >= 1 && pts[k].positionOnCurve > d) k--;
            ref readonly var a = ref pts[k];
            ref readonly var b = ref pts[k + 1];
            float span = b.positionOnCurve - a.positionOnCurve;
            // Not limited: a segment before the first point or past the last one goes on along the same line.
            float t = span > float.Epsilon ? (d - a.positionOnCurve) / span : 0f;
            s.cachedTransform!.localPosition = curveOffset + t * b.localPosition + (1f - t) * a.localPosition;
            s.cachedTransform.localRotation = MathUtil.FromEuler(0f, 0f, a.localAngle);
            s.cachedTransform.localScale = size;
            s.isVisible = a.isVisible && d > segmentLength + float.Epsilon;
        }
        // The path behind the last segment is never read again: dropping it in batches keeps the list's storage
        // from growing for as long as the worm runs.
        if (k >= TrimBatch) curvePoints.RemoveRange(0, k);
        UpdateSegmentSprites();
    }

    public void UpdateSegmentSprites()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var r = s.spriteRenderer;
            if (r == null) continue;
            var frames = Frames(s);
            if (frames is { Count: > 0 })
            {
                int count = frames.Count;
                int before = FrameOf(s.spriteIndex, count);
                s.spriteIndex = MathUtil.Repeat(s.spriteIndex + (s.reverse ? -1f : 1f) * s.actualFrameRate * dt, count);
                int after = FrameOf(s.spriteIndex, count);
                if (after != before) r!.sprite = frames[after];
            }
            if (r!.enabled != s.isVisible) r.enabled = s.isVisible;
        }
    }

    private List<Sprite?>? Frames(Segment s) =>
        s.animationId >= 0 && s.animationId < spriteAnimations.Count ? spriteAnimations[s.animationId]?.sprites : null;

    private static int FrameOf(float index, int count) => Math.Clamp((int)index, 0, count - 1);

    /// <summary>Editing-time check of the head animator, the head point and the pool.</summary>
    public void ErrCheck()
    {
        if (curveAnimator == null) Log.Error("curveAnimator is null", this);
        else if (curveAnimator!.enabled) Log.Error("The curveAnimator must start switched off", curveAnimator);
        if (curveTransform == null) Log.Error("curveTransform is null", this);
        if (segmentPool.Count < segments.Count) Log.Error("Not enought segments in the pool", this);
        else if (segmentPool.Count > segments.Count)
            Log.Warning("There are " + (segmentPool.Count - segments.Count) + " unused segments in the pool", this);
    }
}
