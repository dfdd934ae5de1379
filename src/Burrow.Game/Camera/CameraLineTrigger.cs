namespace Burrow.Game.Camera;

/// <summary>
/// A zone that switches the player's camera target between line sets: the set of the side the player is on. A player
/// made of several colliders counts as one passage: the first collider in and the last one out decide.
/// </summary>
public sealed class CameraLineTrigger : Component
{
    public int leftLinesIndex = 1;
    public int rightLinesIndex = 1;
    public int enterNumber;

    /// <summary>Raised when the player enters or leaves a zone.</summary>
    public static event EventHandler? playerEnter = delegate { };

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        if (enterNumber == 0)
        {
            Events.Raise(ref playerEnter, this);
            SetLineIndex(Side(other) > 0f ? rightLinesIndex : leftLinesIndex);
        }
        enterNumber++;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        enterNumber--;
        if (enterNumber == 0)
        {
            Events.Raise(ref playerEnter, this);
            // The zone still ahead means the player went back out the way it came.
            SetLineIndex(Side(other) > 0f ? leftLinesIndex : rightLinesIndex);
        }
        // A stray exit (a collider switched off inside, a data mistake) must not leave the count below zero.
        if (enterNumber < 0) enterNumber = 0;
    }

    /// <summary>Positive while the zone lies ahead of the player along the zone's own x axis.</summary>
    private float Side(Collider2D other)
    {
        var character = PlatformerCharacter2D.instance;
        Vector3 from;
        if (character != null) from = character!.transform.position;
        else
        {
            var body = other.attachedRigidbody;
            from = body != null ? body!.transform.position : other.transform.position;
        }
        var d = MathUtil.SafeNormalize(transform.position - from);
        float theta = transform.eulerAngles.Z * MathUtil.Deg2Rad;
        return d.X * MathF.Cos(theta) + d.Y * MathF.Sin(theta);
    }

    private static void SetLineIndex(int index)
    {
        var target = PlayerCameraTarget.instance;
        if (target != null) target!.lineIndex = index;
    }

    internal static void ResetStatics() => playerEnter = delegate { };
}
