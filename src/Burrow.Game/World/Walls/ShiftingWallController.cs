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
        StartSteps(_mainLoop);
    }

    // Made with the component, with the one timer its waits take turns with: the walls' shifts allocate nothing.
    private readonly Func<int, object?> _mainLoop;
    private readonly WaitTimer _wait = new();

    public ShiftingWallController() => _mainLoop = MainLoop;

    private bool Start(Element e) => e.upper ? upValue : !upValue;

    /// <summary>
    /// After <see cref="delay"/>, <see cref="loopCount"/> rounds of: away from the start, a head-shift wait, back, a
    /// head-shift wait; then, when asked, the walls switch off.
    /// </summary>
    private object? MainLoop(int step)
    {
        if (step == 0) return _wait.For(delay);
        int k = step - 1;
        if (k / 2 < loopCount)
        {
            bool back = k % 2 == 1;
            Set(back);
            return WaitForHeadShift(back ? secondMoveDelay : firstMoveDelay);
        }
        if (turnOffWhenFinished)
            foreach (var e in elements)
                if (e?.animator != null) e.animator!.gameObject.SetActive(false);
        return RoutineStep.End;
    }

    private void Set(bool atStart)
    {
        foreach (var e in elements)
            if (e?.animator != null) e.animator!.SetBool(UpParameter, atStart ? Start(e) : !Start(e));
    }

    private WaitTimer WaitForHeadShift(float moveDelayUnit)
    {
        lastWait = HeadShiftWait(moveDelayUnit);
        return _wait.For(lastWait);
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
