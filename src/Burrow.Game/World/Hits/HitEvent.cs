/*
 * Turns the first "Player" touch into a foot hit or a head hit, chosen by the touching collider's
 * height, and hands it to the character with the damage and timings set here. OnFirstFrame looks
 * up the id used for the report and the pillar to break. Once triggerActive is cleared, later
 * touches do nothing.
 */
namespace Burrow.Game.World.Hits;

/// <summary>
/// A one-shot trigger at an obstacle: the character's first touch is a foot hit (it trips, above <see cref="treshold"/>)
/// or a head hit (below), reported to analytics; a pillar it belongs to breaks either way.
/// </summary>
public sealed class HitEvent : Component
{
    public float damage = 1f;
    /// <summary>
    /// Added to this object's y: at y 2 with 0.5, a collider at 2.6 is a foot hit, one at 2.5 a
    /// head hit.
    /// </summary>
    public float treshold;
    /// <summary>
    /// Used only with a FromTop flag: at -3, a vertical speed of -5 counts and -1 does not.
    /// </summary>
    public float onlyFromTopSpeedTreshold;
    public bool canBeNotStatic;
    public float headHitAnimationDuration = 0.5f;
    public float fallTime = 1f;
    public Vector2 headHitVelocity;
    public bool headHitOnlyFromTop;
    public float footHitAnimationDuration = 1f;
    public Vector2 respawnPosition;
    public bool footHitOnlyFromTop;

    private bool triggerActive = true;
    private HitEventId? hitEventId;
    private BrokenPillar? brokenPillar;

    protected override void OnFirstFrame()
    {
        hitEventId = GetComponent<HitEventId>();
        brokenPillar = GetComponentInParent<BrokenPillar>(true);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag("Player") || !triggerActive) return;
        // Cleared before the speed test, so a touch that test rejects still uses up the trigger.
        triggerActive = false;
        var player = PlatformerCharacter2D.instance;
        if (player != null)
        {
            float vy = player!.cachedRigidbody != null ? player.cachedRigidbody!.velocity.Y : 0f;
            float py = other.transform.position.Y;
            var own = transform.position;
            if (py > own.Y + treshold)
            {
                if (!footHitOnlyFromTop || vy < onlyFromTopSpeedTreshold)
                {
                    ReportHit();
                    player.FootHitEventAnimationStart(damage, footHitAnimationDuration, new Vector3(own.X + respawnPosition.X, own.Y + respawnPosition.Y, 0f));
                }
            }
            else if (!headHitOnlyFromTop || vy < onlyFromTopSpeedTreshold)
            {
                ReportHit();
                player.HeadHitEventAnimationStart(damage, headHitAnimationDuration, fallTime, new Vector3(headHitVelocity.X, headHitVelocity.Y, 0f));
            }
        }
        // Outside the player check, so the pillar breaks even when no hit was reported.
        if (brokenPillar != null) brokenPillar!.Broke();
    }

    private void ReportHit() => AnalyticsControl.HitEvent(hitEventId != null ? hitEventId!.value : 0, ZoneManager.currentZoneId);
}
