using System.Collections;
using System.Globalization;

namespace Burrow.Game.Sound;

/// <summary>
/// A collapsing bridge's sound: it fades in as the collapse starts (with a burst when the bridge explodes), holds, and
/// fades out as the collapse is expected to end.
/// </summary>
public sealed class BridgeSound : Component
{
    public float fadeInTime = 0.25f;
    public float fadeOutTime = 0.25f;
    /// <summary>Extra seconds before the fade-out.</summary>
    public float fadeOutDelay;
    /// <summary>The collapse starts with a burst ("jump_fade").</summary>
    public bool isExplode = true;
    public AudioEventEmitter? emitter;

    protected override void OnFirstFrame()
    {
        emitter = GetComponent<AudioEventEmitter>();
        if (emitter == null) Log.Error("BridgeSound emitter not found", this);
    }

    /// <summary>Starts the sound of a collapse that lasts about <paramref name="estimatedDuration"/> seconds.</summary>
    public void CollapseStart(float estimatedDuration)
    {
        emitter ??= GetComponent<AudioEventEmitter>();
        if (emitter == null) return;
        emitter!.Play();
        if (isExplode)
        {
            emitter.SetParameter("jump_fade", 1f);
            StartRoutine(EndBurst());
        }
        StartRoutine(Fade(estimatedDuration));
        if (estimatedDuration - fadeInTime - fadeOutTime < 0f)
            Log.Error("fadeInTime+fadeoutTime is not small enough(estimated duration is " + estimatedDuration.ToString(CultureInfo.InvariantCulture) + ")", this);
    }

    public void CollapseEnd() { }

    private IEnumerator EndBurst()
    {
        yield return Wait.Seconds(2f);
        if (emitter != null) emitter!.SetParameter("jump_fade", 0f);
    }

    private IEnumerator Fade(float estimatedDuration)
    {
        yield return Wait.EndOfFrame;
        if (fadeInTime > MathUtil.Epsilon)
        {
            float timer = 0f;
            while (timer < fadeInTime)
            {
                timer += Time.deltaTime;
                SetFade(MathUtil.Clamp01(timer / fadeInTime));
                yield return null;
            }
        }
        SetFade(1f);
        float hold = estimatedDuration - fadeInTime - fadeOutTime + fadeOutDelay;
        if (hold > 0f) yield return Wait.Seconds(hold);
        float t = fadeOutTime;
        while (t > 0f)
        {
            t -= Time.deltaTime;
            SetFade(MathUtil.Clamp01(t / fadeOutTime));
            yield return null;
        }
        SetFade(0f);
        if (emitter != null) emitter!.Stop();
    }

    private void SetFade(float value)
    {
        if (emitter != null) emitter!.SetParameter("fade", value);
    }
}
