/*
 * Plays a collapse sound on the emitter and shapes it through two parameters. CollapseStart starts
 * the emitter, raises the jump parameter for two seconds, and launches Fade, a stepped routine
 * that keeps its place in fields between steps. The fade's end is timed from the estimated
 * duration given at the start, and the emitter is stopped once it reaches zero.
 */
namespace Burrow.Game.Sound;

/// <summary>The collapse of a bridge: a burst, then a crackle that fades in, holds for the collapse and fades out.</summary>
public sealed class BridgeSound : Component
{
    public const string FadeParameter = "fade", JumpFadeParameter = "jump_fade";

    public float fadeInTime = 0.25f;
    public float fadeOutTime = 0.25f;
    public float fadeOutDelay;
    public bool isExplode = true;
    public AudioEventEmitter? emitter;

    protected override void OnFirstFrame()
    {
        emitter = GetComponent<AudioEventEmitter>();
        if (emitter == null) Log.Error("BridgeSound emitter not found", this);
    }

    public void CollapseStart(float estimatedDuration)
    {
        // Fade uses the emitter without checking it, relying on this return.
        if (emitter == null) return;
        emitter!.Play();
        if (isExplode)
        {
            emitter.SetParameter(JumpFadeParameter, 1f);
            StartDelayed(2f, _jumpFadeOff);
        }
        // One fade at a time: a new collapse's fade takes over from one still running.
        _fadeRun.Stop();
        _fadeEstimate = estimatedDuration;
        _fadeRun = StartSteps(_fade);
        // Too short an estimate is only logged; the fade still runs, without a hold.
        if (estimatedDuration - fadeInTime - fadeOutTime < 0f)
            Log.Error("fadeInTime+fadeoutTime is not small enough(estimated duration is " + estimatedDuration.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", this);
    }

    public void CollapseEnd() { }

    private readonly Action _jumpFadeOff;
    private readonly Func<int, object?> _fade;
    private readonly WaitTimer _fadeWait = new();
    private Routine _fadeRun;
    private float _fadeEstimate, _fadeTimer;
    private FadeStage _fadeStage;

    private enum FadeStage { Begin, In, Hold, OutBegin, Out }

    // The delayed calls and the fade's routine are made with the component, so starting one in play allocates nothing.
    public BridgeSound()
    {
        _jumpFadeOff = JumpFadeOff;
        _fade = Fade;
    }

    private void JumpFadeOff()
    {
        if (emitter != null) emitter!.SetParameter(JumpFadeParameter, 0f);
    }

    /// <summary>The crackle's fade: after the frame's end, in over <see cref="fadeInTime"/>, held, out over <see cref="fadeOutTime"/>.</summary>
    private object? Fade(int step)
    {
        if (step == 0)
        {
            // The stage field outlives a stopped run, so it is reset here; otherwise a new
            // collapse would carry on from the stage where the old one was cut off.
            _fadeStage = FadeStage.Begin;
            return Wait.EndOfFrame;
        }
        while (true)
        {
            // A continue enters the next stage within the same step, while a return hands control
            // back until the routine is resumed.
            switch (_fadeStage)
            {
                case FadeStage.Begin:
                    _fadeTimer = 0f;
                    // A zero fade-in time skips the In stage, which would otherwise divide by it.
                    _fadeStage = fadeInTime > float.Epsilon ? FadeStage.In : FadeStage.Hold;
                    continue;
                case FadeStage.In:
                    if (_fadeTimer < fadeInTime)
                    {
                        _fadeTimer += Time.deltaTime;
                        emitter!.SetParameter(FadeParameter, MathUtil.Clamp01(_fadeTimer / fadeInTime));
                        return null;
                    }
                    _fadeStage = FadeStage.Hold;
                    continue;
                case FadeStage.Hold:
                    emitter!.SetParameter(FadeParameter, 1f);
                    _fadeStage = FadeStage.OutBegin;
                    // The hold is what the two fades leave of the estimate, plus the delay. An
                    // estimate of 3 with fades of 0.25 each and no delay holds for 2.5 seconds; an
                    // estimate of 0.4 gives -0.1, so the fade-out begins at once.
                    float hold = _fadeEstimate - fadeInTime - fadeOutTime + fadeOutDelay;
                    if (hold > 0f) return _fadeWait.For(hold);
                    continue;
                case FadeStage.OutBegin:
                    _fadeTimer = fadeOutTime;
                    _fadeStage = FadeStage.Out;
                    continue;
                default:
                    // The timer counts down from fadeOutTime, so a fade-out time of zero never
                    // reaches the division and goes straight to the stop.
                    if (_fadeTimer > 0f)
                    {
                        _fadeTimer -= Time.deltaTime;
                        emitter!.SetParameter(FadeParameter, MathUtil.Clamp01(_fadeTimer / fadeOutTime));
                        return null;
                    }
                    // The last counted step already clamps to 0 when the timer passes below it;
                    // this also covers a fade-out that had no steps.
                    emitter!.SetParameter(FadeParameter, 0f);
                    emitter.Stop();
                    return RoutineStep.End;
            }
        }
    }
}
