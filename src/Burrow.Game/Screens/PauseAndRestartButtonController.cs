using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>The pause and restart buttons' bar: flies in when a run starts and out at death.</summary>
public sealed class PauseAndRestartButtonController : Component
{
    public static PauseAndRestartButtonController? instance => SceneSingleton<PauseAndRestartButtonController>.instance;

    /// <summary>The two buttons' animator; off in the scene data, so the buttons wait off-screen until the run.</summary>
    public Animator? animator;

    /// <summary>True from the fly-in until the fly-out: the buttons are on the screen.</summary>
    public bool shown { get; private set; }

    protected override void OnCreate()
    {
        SceneSingleton<PauseAndRestartButtonController>.Claim(this);
        AppControl.onGameOverScene += OnGameOverScene;
    }

    // The game-over screen opens above the run: the bar's fly-out would cross it.
    private void OnGameOverScene(object? sender, EventArgs e)
    {
        shown = false;
        gameObject.SetActive(false);
    }

    protected override void OnDestroyed() => SceneSingleton<PauseAndRestartButtonController>.Release(this);

    protected override void OnFirstFrame()
    {
        if (Missing.Check(DeathControl.instance, nameof(DeathControl))) DeathControl.instance!.onPlayerDie += OnPlayerDie;
    }

    private void OnPlayerDie(object? sender, EventArgs e) => TurnOff();

    public static void TurnOn()
    {
        if (!Missing.Check(instance, nameof(PauseAndRestartButtonController))) return;
        var bar = instance!;
        bar.shown = true;
        if (bar.animator == null) return;
        bar.animator!.enabled = true;
        bar.StartRoutine(bar.RestAnimator());
    }

    private IEnumerator RestAnimator()
    {
        yield return Wait.Seconds(2f);
        if (animator != null) animator!.enabled = false;
    }

    public void TurnOff()
    {
        shown = false;
        if (animator == null) return;
        animator!.enabled = true;
        animator.SetTrigger("turnOff");
    }

    /// <summary>Editor-time check of the scene data; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (animator == null) Log.Error("animation is null", this);
        else if (animator!.enabled) Log.Error("This Animator must be disabled", this);
    }
}
