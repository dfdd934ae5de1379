/*
 * Turns the first fatal event of a run into a one-way sequence that ends at the game-over screen.
 * OnFrame watches the worm's distance and hazards call KillPlayer directly; both stop at
 * isPlayerAlive once it is false. KillPlayer sends its reports and starts the audio fade at once,
 * then leaves the rest to the DeathSequence routine, which can wait for frames. That routine ends
 * the score session before it raises onPlayerDie, and the reason string picks its route to
 * GoToGameOverScene.
 */
using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// Ends the run: hazards (through <see cref="Restarter"/>) and the worm catching up call <see cref="KillPlayer"/>,
/// which reports the death, slows time, saves the best score, raises <see cref="onPlayerDie"/> and opens the
/// game-over screen.
/// </summary>
public sealed class DeathControl : Component
{
    public static DeathControl? instance => SceneSingleton<DeathControl>.instance;

    public Transform? player;
    public float deathTimeScale = 0.05f;
    public bool isPlayerAlive = true;
    public string reason = "alive";
    public event EventHandler? onPlayerDie = delegate { };

    protected override void OnCreate() => SceneSingleton<DeathControl>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<DeathControl>.Release(this);

    protected override void OnFirstFrame()
    {
        if (player == null) Log.Error("'player' is not attached", this);
        isPlayerAlive = true;
        reason = "alive";
        onPlayerDie += OnDie;
    }

    /// <summary>
    /// Joins onPlayerDie on the first frame, so it runs inside DeathSequence, after the score
    /// session has ended.
    /// </summary>
    private void OnDie(object? sender, EventArgs e)
    {
        DLog.Log("onPlayerDie", "unimplemented", this);
        if (Platformer2DUserControl.instance != null) Platformer2DUserControl.instance!.waitingForCamera = true;
    }

    protected override void OnFrame()
    {
        if (!GameControl.canWormKill || !isPlayerAlive) return;
        var gc = GameControl.instance;
        var worm = WormControl.instance;
        if (gc == null || !gc!.isWormAvailable || worm == null || !worm!.isStarted) return;
        // The distance turns negative once the worm's mouth is past the player: 0 does not kill,
        // -0.5 does.
        if (GameControl.wormDistance < -MathUtil.Epsilon) KillPlayer("kelvorn", 0);
    }

    /// <summary>The death reason a hazard's tag stands for (first match wins, case-sensitive).</summary>
    public static string ReasonFromTag(string tag)
    {
        if (tag.Contains("saw", StringComparison.Ordinal)) return "saw";
        if (tag.Contains("spike", StringComparison.Ordinal)) return "spike";
        if (tag.Contains("gate", StringComparison.Ordinal)) return "crush";
        if (tag.Contains("rollingstone", StringComparison.Ordinal)) return "rollingstone";
        if (tag.Contains("minecart_hitbox", StringComparison.Ordinal)) return "minecart";
        if (tag.Contains("tnt", StringComparison.Ordinal)) return "tnt";
        if (tag.Contains("caveRabbit", StringComparison.Ordinal)) return "caveRabbit";
        if (tag.Contains("fallDeath", StringComparison.Ordinal)) return "fall";
        return "unknow";
    }

    /// <summary>
    /// Only the first call in a run counts: if a saw and the worm strike in the same frame, the
    /// second call returns before it reports anything.
    /// </summary>
    public void KillPlayer(string reason, int trapID)
    {
        if (!isPlayerAlive) return;
        // Dead first: whatever a report below runs into, the run never stays alive with the worm retrying each frame.
        this.reason = reason;
        isPlayerAlive = false;

        AnalyticsControl.Death(trapID, ZoneManager.currentZoneId);
        int head = GameControl.characterIndex;
        int averageFps = (int)MathF.Round(FpsMeasure.GetAverageFps());
        var audio = AudioController.instance;
        // Volumes are sent as whole percentages (0.35 becomes 35), and only when the audio
        // controller exists and its values were modified.
        if (audio != null && audio!.modifiedValues)
            AnalyticsControl.Summary(head, averageFps, (int)MathF.Round(audio.fxVolume * 100f), (int)MathF.Round(audio.musicVolume * 100f));
        else
            AnalyticsControl.Summary(head, averageFps);
        DLog.Log("Player died because of: " + reason, "playerDie", this);

        if (Missing.Check(audio, nameof(AudioController))) audio!.FadeGameOver(1f);
        StartRoutine(DeathSequence(reason));
    }

    /// <summary>
    /// Waits first while the time scale is 0, as the error dialog sets it; writing deathTimeScale
    /// during that freeze would start the game moving again.
    /// </summary>
    private IEnumerator DeathSequence(string reason)
    {
        while (Time.timeScale < MathUtil.Epsilon) yield return null;
        yield return Wait.EndOfFrame;
        if (reason != "kelvorn" && reason != "fall" && reason != "caveRabbit") Time.timeScale = deathTimeScale;
        if (Missing.Check(AppControl.instance, nameof(AppControl))) AppControl.instance!.ScoreSessionEnd();
        AnalyticsControl.MinimumFps();
        Events.Raise(ref onPlayerDie, this);

        if (reason == "kelvorn")
        {
            // The screen opens from the fade's callback; with no bite script there is no callback,
            // so it is opened directly.
            if (Missing.Check(KelvornBiteScript.instance, nameof(KelvornBiteScript)))
                KelvornBiteScript.instance!.StartFade(() => GoToGameOverScene("kelvorn"));
            else GoToGameOverScene("kelvorn");
            yield break;
        }
        if (reason == "tnt")
        {
            // The wait is multiplied by the time scale to cancel the slowdown: at 0.05 it asks for
            // 0.15 scaled seconds, which last about 3 real ones.
            yield return Wait.Seconds(3f * Time.timeScale);
            GoToGameOverScene("tnt");
            yield break;
        }
        GoToGameOverScene(reason);
    }

    public void GoToGameOverScene(string reason)
    {
        // Without an AppControl there is nothing to run the transition, so the call ends here.
        if (!Missing.Check(AppControl.instance, nameof(AppControl))) return;
        StartRoutine(AppControl.instance!.GoToGameOver(reason));
    }
}
