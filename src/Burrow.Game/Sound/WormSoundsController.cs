/*
 * Drives two emitters through the chase, the player's death and the game-over screen. StartWorm
 * sets isStarted and launches Follow, which refreshes position and wormDistance at intervals;
 * OnFrame turns those fields into the one-time growl and the switching of the distant layer. A
 * death by the worm sets isDeadByWorm, which ends Follow, and DeathChange then raises fadeValue
 * step by step. The game-over event only sets a flag, and OnFrame does the rest from the next
 * frame it runs.
 */
using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>
/// The worm's voice: a sound that follows the worm, a growl when the chase starts, a distant layer while the worm
/// is far behind, and the slow change of its sound once it has eaten the player (the game-over screen goes on from there).
/// </summary>
public sealed class WormSoundsController : Component
{
    public static WormSoundsController? instance => SceneSingleton<WormSoundsController>.instance;

    public AudioEventEmitter? wormEmitter;
    public AudioEventEmitter? wormDistantEmitter;
    public Transform? cachedTransform;
    public bool isStarted;
    public bool hasToBeSet = true;
    public bool isDeadByWorm;
    /// <summary>
    /// Both the level sent as "death_worm" and the progress of the death change: Follow and
    /// DeathChange loop only while it is below 0.42.
    /// </summary>
    public float fadeValue = 0.22f;
    public float growlFadeValue = 1f;
    public float positionLoopTimer = 0.3f;
    public float wormDistance = 15f;
    public float noWormDistanceTimer;
    public bool inGameover;
    public bool isWormDistant;

    public const float MAX_DISTANCE = 5f;
    private const float DistantAbove = 47f;

    protected override void OnCreate()
    {
        SceneSingleton<WormSoundsController>.Claim(this);
        if (wormEmitter == null) wormEmitter = GetComponent<AudioEventEmitter>();
        if (wormEmitter == null) Log.Error("worm emitter not found", this);
        if (wormDistantEmitter == null) Log.Error("worm distant emitter not found", this);
        cachedTransform = transform;
    }

    protected override void OnFirstFrame()
    {
        if (DeathControl.instance != null) DeathControl.instance!.onPlayerDie += OnPlayerDie;
        AppControl.onGameOverScene += OnGameOverScene;
    }

    protected override void OnDestroyed() => SceneSingleton<WormSoundsController>.Release(this);

    public void StartWorm()
    {
        isStarted = true;
        StartRoutine(Follow());
    }

    /// <summary>
    /// Starts the emitter if it is silent, whereas fadeOutWormSound only sets the parameter. Both
    /// send the value straight on and leave fadeValue alone.
    /// </summary>
    public void SetWormFade(float value)
    {
        if (wormEmitter == null) return;
        if (!wormEmitter!.IsPlaying()) wormEmitter.Play();
        wormEmitter.SetParameter("fade", value);
    }

    public void fadeOutWormSound(float value)
    {
        if (wormEmitter != null) wormEmitter!.SetParameter("fade", value);
    }

    public void StartGrowl()
    {
        if (wormEmitter == null) return;
        wormEmitter!.Play();
        wormEmitter.SetParameter("start_end", 0.9f);
        wormEmitter.SetParameter("growl_start", 1f);
        wormEmitter.SetParameter("growl_fade", 1f);
    }

    private IEnumerator Follow()
    {
        // Spread over the frames, so that loops of several objects do not fall together.
        yield return Wait.Seconds(GameRandom.Range(0f, positionLoopTimer));
        var wait = Wait.Seconds(positionLoopTimer);
        // wormDistance keeps its last reading once this loop ends, and OnFrame goes on comparing
        // that reading.
        while (fadeValue < 0.42f && !isDeadByWorm)
        {
            var worm = WormControl.instance;
            if (worm != null) transform.position = worm!.transform.position;
            wormDistance = GameControl.wormDistance;
            yield return wait;
        }
    }

    protected override void OnFrame()
    {
        // Stops counting just past 10, which is enough to open the distance check below; the
        // distant layer therefore cannot start in the first ten seconds of a chase.
        if (isStarted && noWormDistanceTimer <= 10f) noWormDistanceTimer += Time.deltaTime;
        if (isStarted && hasToBeSet)
        {
            StartGrowl();
            hasToBeSet = false;
        }
        if (wormDistantEmitter != null)
        {
            // isWormDistant makes each crossing act once: going from 46 to 48 starts the layer,
            // and later frames at 48 do nothing. At exactly 47 neither branch runs, so the current
            // state holds.
            if (wormDistance > DistantAbove && !isWormDistant && noWormDistanceTimer > 10f)
            {
                wormDistantEmitter!.SetParameter("on_off", 0.55f);
                wormDistantEmitter.Play();
                isWormDistant = true;
            }
            else if (wormDistance < DistantAbove && isWormDistant)
            {
                // Quieted, not stopped: the layer keeps running for the next time the worm falls back.
                wormDistantEmitter!.SetParameter("on_off", 0f);
                isWormDistant = false;
            }
        }
        if (inGameover)
        {
            var screen = GameOverScreen.instance;
            if (screen != null && screen!.containerCachedTransform != null)
                transform.position = screen.containerCachedTransform!.position;
            // After any other death the worm is silenced on each game-over frame; after a death by
            // the worm its emitter is left alone, so DeathChange stays audible.
            if (!isDeadByWorm && wormEmitter != null) wormEmitter!.Stop();
        }
    }

    private void OnGameOverScene(object? sender, EventArgs e) => inGameover = true;

    private void OnPlayerDie(object? sender, EventArgs e)
    {
        // Other death reasons leave isDeadByWorm false, so Follow goes on and the game-over branch
        // stops the emitter.
        if (DeathControl.instance == null || DeathControl.instance!.reason != "kelvorn") return;
        isDeadByWorm = true;
        SetDeathWorm();
        StartRoutine(DeathChange());
    }

    // The worm chews: "death_worm" rises and the growl fades, one step per loop period.
    private IEnumerator DeathChange()
    {
        var wait = Wait.Seconds(positionLoopTimer);
        // With the default values each 0.3 second step adds 0.04 to fadeValue and takes 0.15 from
        // the growl, so the loop ends after five or six steps with the growl still above zero.
        while (fadeValue < 0.42f)
        {
            fadeValue += 0.04f;
            if (growlFadeValue >= 0f)
            {
                growlFadeValue -= positionLoopTimer * 0.5f;
                if (wormEmitter != null) wormEmitter!.SetParameter("growl_fade", growlFadeValue);
            }
            else if (wormEmitter != null) wormEmitter!.SetParameter("growl_fade", 0f);
            SetDeathWorm();
            yield return wait;
        }
    }

    private void SetDeathWorm()
    {
        if (wormEmitter == null) return;
        // A failing parameter call becomes a warning, so the exception cannot break off
        // DeathChange or keep OnPlayerDie from starting it.
        try { wormEmitter!.SetParameter("death_worm", fadeValue); }
        catch (Exception ex) { Log.Warning(ex.Message, this); }
    }
}
