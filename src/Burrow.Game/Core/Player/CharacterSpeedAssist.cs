/*
 * Each player entry with a rigid body closes canReact and starts a countdown, whether or not its
 * speed fitted. The frame update runs the countdown down and opens canReact again, so the trigger
 * can serve repeatedly. The first-frame checks only log bad tuning and change no value.
 */
using System.Globalization;

namespace Burrow.Game.Core.Player;

/// <summary>
/// A trigger before a jump that must land in a narrow window: an entry at roughly the right speed gets exactly
/// <see cref="destVelocity"/>, direction kept, so a small timing error does not cost the jump.
/// </summary>
public sealed class CharacterSpeedAssist : Component
{
    public float minVelocity = 5f;
    public float maxVelocity = 10f;
    public float destVelocity = 7f;
    public float timeToReact = 1f;
    public bool canReact = true;
    public float waitToReactAgain;

    /// <summary>
    /// Re-enabling ends a wait early; the leftover countdown is harmless because the next accepted
    /// entry overwrites it.
    /// </summary>
    protected override void OnEnable() => canReact = true;

    protected override void OnFirstFrame()
    {
        if (minVelocity < 0f) Log.Error("'minVelocity' parameter must be larger than zero", this);
        if (minVelocity > maxVelocity) Log.Error("'maxVelocity' parameter must be larger than 'minVelocity'", this);
        if (destVelocity < minVelocity || destVelocity > maxVelocity)
            DLog.Log("destVelocity is not between minVelocity and maxVelocity", "warning", this);
    }

    protected override void OnFrame()
    {
        if (canReact) return;
        waitToReactAgain -= Time.deltaTime;
        if (waitToReactAgain <= 0f) canReact = true;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!canReact || !other.CompareTag("Player")) return;
        var body = AssistBody.Of(other, this);
        if (body == null) return;
        // Closed only after the body is found, so an entry without one costs no wait.
        canReact = false;
        var v = body!.velocity;
        float speed = v.Length();
        // Both bounds are exclusive: with the defaults, exactly 5 or 10 fails, while (3.6, 4.8),
        // speed 6, becomes (4.2, 5.6), speed 7.
        if (minVelocity < speed && speed < maxVelocity)
        {
            DLog.Log("player speed corrected from " + speed.ToString(CultureInfo.InvariantCulture), "playerAssist", this);
            body.velocity = MathUtil.SafeNormalize(v) * destVelocity;
        }
        else
        {
            float shown = MathF.Round(speed, 2, MidpointRounding.ToEven);
            DLog.Log("player speed correction fail: invalid speed(" + shown.ToString(CultureInfo.InvariantCulture) + ")", "playerAssist", this);
        }
        // With timeToReact at 0, the next frame update reopens the trigger.
        waitToReactAgain = timeToReact;
    }
}
