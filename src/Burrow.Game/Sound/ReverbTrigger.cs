using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>
/// A reverb zone: while the player is inside its box, the reverb intensity goes from <see cref="leftValue"/> at the
/// left edge to <see cref="rightValue"/> at the right edge; leaving keeps the value of the side left through.
/// </summary>
public sealed class ReverbTrigger : Component
{
    public float leftValue;
    public float rightValue;
    /// <summary>Seconds between updates while the player is inside.</summary>
    public float loopTime = 0.3f;
    public Transform? cachedTransform;
    /// <summary>How many "Player" colliders are inside.</summary>
    public int enterNumber;
    /// <summary>The box's width along x, in the object's local units.</summary>
    public float colliderSize;
    public bool entered;

    private bool _ready;
    private bool _inert;

    protected override void OnFirstFrame() => Prepare();

    private void Prepare()
    {
        if (_ready) return;
        _ready = true;
        cachedTransform = transform;
        var box = GetComponent<BoxCollider2D>();
        if (box == null)
        {
            Log.Error("ReverbTrigger needs a BoxCollider2D on its object; the zone does nothing", this);
            _inert = true;
            return;
        }
        colliderSize = box!.size.X;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        Prepare();
        if (_inert) return;
        if (enterNumber == 0)
        {
            entered = true;
            float side = PlayerX(other) < cachedTransform!.position.X ? leftValue : rightValue;
            var audio = AudioController.instance;
            if (audio != null && MathF.Abs(audio!.reverbIntensity - side) > float.Epsilon)
                Log.Warning("GameControl.reverbSize is invalid", this);
            _inside = other;
            StartSteps(_updateWhileInside);
        }
        enterNumber++;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag("Player") || _inert || !_ready) return;
        enterNumber--;
        if (enterNumber != 0) return;
        entered = false;
        SetReverb(PlayerX(other) < cachedTransform!.position.X ? leftValue : rightValue);
    }

    // The collider that entered, and the loop that follows it, made with the component: entering allocates nothing.
    private Collider2D? _inside;
    private readonly Func<int, object?> _updateWhileInside;

    public ReverbTrigger() => _updateWhileInside = UpdateWhileInside;

    private object? UpdateWhileInside(int step)
    {
        if (!entered) return RoutineStep.End;
        float left = cachedTransform!.position.X - colliderSize / 2f;
        float t = colliderSize > 0f ? Math.Clamp((PlayerX(_inside!) - left) / colliderSize, 0f, 1f) : 0f;
        SetReverb(leftValue + t * (rightValue - leftValue));
        return Wait.Seconds(loopTime);
    }

    // The player character's own position, not the collider's: both of its colliders give the same answer. Without
    // the character (a test level) the collider's body stands in for it.
    private static float PlayerX(Collider2D other)
    {
        var player = PlatformerCharacter2D.instance;
        if (player != null) return player!.transform.position.X;
        if (other == null) return 0f;
        var body = other.attachedRigidbody;
        return body != null ? body!.transform.position.X : other.transform.position.X;
    }

    private static void SetReverb(float value)
    {
        if (Missing.Check(AudioController.instance, nameof(AudioController))) AudioController.instance!.SetReverbIntensity(value);
    }
}
