using System.Collections;

namespace Burrow.Game.World.Walls;

/// <summary>
/// Wall pieces that move down and back a set number of times once the character comes in. The rhythm is locked to
/// when the character, at full speed, will reach the wall, so the wall is at the same point of its cycle on arrival.
/// </summary>
public sealed class ShiftingWallController : Component
{
    public const string UpParameter = "up";

    [Serializable]
    public sealed class Element
    {
        public Animator? animator;
        public bool upper;
    }

    public int loopCount = 5;
    public bool turnOffWhenFinished = true;
    public bool randomStartPosition = true;
    public float delay;
    public float firstMoveDelay = 1f;
    public float secondMoveDelay = 1f;
    public List<Element> elements = [];
    public bool triggered;
    public bool upValue;
    public float? offsetDelay;

    /// <summary>The length of the last wait, for the tuning overlay and tests.</summary>
    public float lastWait { get; private set; }

    protected override void OnFirstFrame() => upValue = !randomStartPosition || GameRandom.value < 0.5f;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (triggered || !other.CompareTag("Player")) return;
        triggered = true;
        foreach (var e in elements)
        {
            if (e?.animator == null) continue;
            e.animator!.enabled = true;
            e.animator.SetBool(UpParameter, Start(e));
        }
        StartRoutine(MainLoop());
    }

    private bool Start(Element e) => e.upper ? upValue : !upValue;

    public IEnumerator MainLoop()
    {
        yield return Wait.Seconds(delay);
        for (int i = 0; i < loopCount; i++)
        {
            Set(false);
            yield return WaitForHeadShift(firstMoveDelay);
            Set(true);
            yield return WaitForHeadShift(secondMoveDelay);
        }
        if (!turnOffWhenFinished) yield break;
        foreach (var e in elements)
            if (e?.animator != null) e.animator!.gameObject.SetActive(false);
    }

    private void Set(bool atStart)
    {
        foreach (var e in elements)
            if (e?.animator != null) e.animator!.SetBool(UpParameter, atStart ? Start(e) : !Start(e));
    }

    public IEnumerator WaitForHeadShift(float moveDelayUnit)
    {
        lastWait = HeadShiftWait(moveDelayUnit);
        yield return Wait.Seconds(lastWait);
    }

    /// <summary>The wait that puts the next move a whole number of units before the character's expected arrival.</summary>
    public float HeadShiftWait(float unit)
    {
        var player = PlatformerCharacter2D.instance;
        // A character that cannot run never arrives: plain units, and the phase stays unfixed.
        if (player == null || !(player!.startMaxSpeed > float.Epsilon) || !(unit > float.Epsilon)) return unit;
        float t = (transform.position.X - player.transform.position.X) / player.startMaxSpeed;
        offsetDelay ??= t - MathF.Floor(t / unit) * unit;
        float r = t - offsetDelay.Value;
        if (!(r > 0f)) return unit;
        float correction = r - MathF.Round(r / unit, MidpointRounding.ToEven) * unit;
        return unit + correction;
    }
}
