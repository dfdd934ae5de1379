using System.Collections;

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
        if (emitter == null) return;
        emitter!.Play();
        if (isExplode)
        {
            emitter.SetParameter(JumpFadeParameter, 1f);
            StartDelayed(2f, _jumpFadeOff);
        }
        StartRoutine(Fade(estimatedDuration));
        if (estimatedDuration - fadeInTime - fadeOutTime < 0f)
            Log.Error("fadeInTime+fadeoutTime is not small enough(estimated duration is " + estimatedDuration.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", this);
    }

    public void CollapseEnd() { }

    private readonly Action _jumpFadeOff;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public BridgeSound()
    {
        _jumpFadeOff = JumpFadeOff;
    }

    private void JumpFadeOff()
    {
        if (emitter != null) emitter!.SetParameter(JumpFadeParameter, 0f);
    }

    private IEnumerator Fade(float estimatedDuration)
    {
        yield return Wait.EndOfFrame;
        float timer;
        if (fadeInTime > float.Epsilon)
        {
            timer = 0f;
            while (timer < fadeInTime)
            {
                timer += Time.deltaTime;
                emitter!.SetParameter(FadeParameter, MathUtil.Clamp01(timer / fadeInTime));
                yield return null;
            }
        }
        emitter!.SetParameter(FadeParameter, 1f);
        float hold = estimatedDuration - fadeInTime - fadeOutTime + fadeOutDelay;
        if (hold > 0f) yield return Wait.Seconds(hold);
        timer = fadeOutTime;
        while (timer > 0f)
        {
            timer -= Time.deltaTime;
            emitter!.SetParameter(FadeParameter, MathUtil.Clamp01(timer / fadeOutTime));
            yield return null;
        }
        emitter!.SetParameter(FadeParameter, 0f);
        emitter.Stop();
    }
}
