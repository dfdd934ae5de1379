using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>The cave creatures' cries: their chatter, the big one's shriek, and a fade-out after the player's death.</summary>
public sealed class CaveRabbitSound : EmitterHandler
{
    public AudioEventEmitter? emitter;
    /// <summary>Step of the fade after the player's death.</summary>
    public float fadeValue = 0.25f;
    public float currentValue = 1f;
    /// <summary>Seconds between fade steps.</summary>
    public float positionLoopTimer = 0.25f;

    protected override void OnFirstFrame()
    {
        if (DeathControl.instance != null) DeathControl.instance!.onPlayerDie += OnPlayerDie;
        if (emitter != null) emitter!.Stop();
    }

    public void ScreamRabbit()
    {
        if (!soundOn || emitter == null) return;
        emitter!.Play();
        SetCry(0f);
        emitter.SetParameter("caverabbits", 1f);
    }

    public void ShriekRabbit()
    {
        if (soundOn && emitter != null) SetCry(1f);
    }

    private void SetCry(float boss)
    {
        emitter!.SetParameter("fade", currentValue);
        emitter.SetParameter("caverabbit_boss", boss);
    }

    private void OnPlayerDie(object? sender, EventArgs e)
    {
        if (gameObject.activeInHierarchy) StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        while (currentValue > 0f)
        {
            currentValue = MathF.Max(0f, currentValue - fadeValue);
            if (emitter != null) emitter!.SetParameter("fade", currentValue);
            yield return Wait.Seconds(positionLoopTimer);
        }
    }
}
