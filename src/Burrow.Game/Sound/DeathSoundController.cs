/*
 * Plays a death sound when DeathControl reports the player's death, picking the emitter and its
 * parameter from the reason text. A pit's trigger may raise OnFallEnter first; _fallScreamPlayed
 * then keeps OnPlayerDie from starting the scream again. The handlers also set isDead and
 * isGameOver, which OnFrame reads to place the object. UpdateCharacterIndex has to run before the
 * death, because its value is sent to the emitters only then.
 */
namespace Burrow.Game.Sound;

/// <summary>
/// The sound of each kind of death, chosen by the death reason, with the chosen head's "character"; a fall into a pit
/// may scream before the death. After the death the sounds follow the listener, then the game-over screen.
/// </summary>
public sealed class DeathSoundController : Component
{
    public static DeathSoundController? instance => SceneSingleton<DeathSoundController>.instance;

    public AudioEventEmitter? deathEnvEmitter;
    public AudioEventEmitter? deathFallEmitter;
    public AudioEventEmitter? deathWormEmitter;
    /// <summary>The emitter last chosen for a death.</summary>
    public AudioEventEmitter? emitter;
    public bool isGameOver;
    public bool isDead;
    public Transform? cachedTransform;
    public float characterParamValue;

    /// <summary>
    /// Set by the pit's trigger and cleared only in OnFirstFrame, so one early scream covers a
    /// later death by "fall".
    /// </summary>
    private bool _fallScreamPlayed;

    protected override void OnCreate()
    {
        SceneSingleton<DeathSoundController>.Claim(this);
        if (deathEnvEmitter == null) Log.Error("deathEnvEmitter not found", this);
        if (deathFallEmitter == null) Log.Error("deathFallEmitter not found", this);
        if (deathWormEmitter == null) Log.Error("deathWormEmitter not found", this);
        cachedTransform = transform;
    }

    protected override void OnFirstFrame()
    {
        _fallScreamPlayed = false;
        FallDeathScream.playerEnter += OnFallEnter;
        if (DeathControl.instance != null) DeathControl.instance!.onPlayerDie += OnPlayerDie;
        AppControl.onGameOverScene += OnGameOverScene;
    }

    protected override void OnDestroyed()
    {
        // The event is static and outlives this object; without this line it would go on calling a
        // destroyed controller.
        FallDeathScream.playerEnter -= OnFallEnter;
        SceneSingleton<DeathSoundController>.Release(this);
    }

    /// <summary>The head's "character" value: heads 0..3 give 0.5, 2, 3, 4; any other index -1 (logged).</summary>
    public static void UpdateCharacterIndex(int index)
    {
        float value;
        switch (index)
        {
            case 0: value = 0.5f; break;
            case 1: value = 2f; break;
            case 2: value = 3f; break;
            case 3: value = 4f; break;
            default:
                // The -1 is still stored below and goes out as "character" at the next death.
                value = -1f;
                Log.Error("invalid index");
                break;
        }
        if (Missing.Check(instance, nameof(DeathSoundController))) instance!.characterParamValue = value;
    }

    /// <summary>
    /// The game-over screen's retry calls this step after step with a falling value: from 1.5 with
    /// steps of 0.3 it sends 0.8, then about 0.33, and later negative values, passed on unclamped.
    /// </summary>
    public void FadeOutDeathWormSound(float value)
    {
        if (deathWormEmitter != null) deathWormEmitter!.SetParameter("fade", value);
    }

    private void OnGameOverScene(object? sender, EventArgs e) => isGameOver = true;

    private void OnFallEnter(object? sender, EventArgs e)
    {
        emitter = deathFallEmitter;
        if (emitter != null) emitter!.Play();
        _fallScreamPlayed = true;
    }

    private void OnPlayerDie(object? sender, EventArgs e)
    {
        string reason = DeathControl.instance != null ? DeathControl.instance!.reason : "";
        if (reason == "fall")
        {
            // After an early scream nothing is chosen here, and emitter still holds
            // deathFallEmitter from OnFallEnter.
            if (!_fallScreamPlayed) Choose(deathFallEmitter, null, 0f);
        }
        else if (reason == "kelvorn") Choose(deathWormEmitter, "fade", 1f);
        else
        {
            // Picks the variant within the one environment event. NaN stands for an unknown reason
            // because 0 is taken by "spike".
            float type = reason switch
            {
                "spike" => 0f,
                "crush" => 0.4f,
                "saw" => 0.9f,
                "rollingstone" => 0.95f,
                "minecart" => 1.3f,
                "caveRabbit" => 1.7f,
                "tnt" => 2f,
                _ => float.NaN,
            };
            if (float.IsNaN(type)) Log.Warning("No sfx for this type of death: " + reason, this);
            else
            {
                if (reason == "tnt") Log.Warning("temporary death sound", this);
                Choose(deathEnvEmitter, "type", type);
            }
        }
        // Sent after Play and to both emitters, whichever was chosen; the worm's emitter gets no
        // "character".
        if (deathEnvEmitter != null) deathEnvEmitter!.SetParameter("character", characterParamValue);
        if (deathFallEmitter != null) deathFallEmitter!.SetParameter("character", characterParamValue);
        isDead = true;
    }

    /// <summary>
    /// Records the choice even when it is null; a null parameter means the event is played without
    /// one.
    /// </summary>
    private void Choose(AudioEventEmitter? chosen, string? parameter, float value)
    {
        emitter = chosen;
        if (chosen == null) return;
        chosen!.Play();
        if (parameter is not null) chosen.SetParameter(parameter, value);
    }

    protected override void OnFrame()
    {
        // Tested first because isDead stays true after the game-over scene begins. If the target
        // is missing, the object keeps its last position.
        if (isGameOver)
        {
            var screen = GameOverScreen.instance;
            if (screen != null && screen!.containerCachedTransform != null)
                transform.position = screen.containerCachedTransform!.position;
        }
        else if (isDead)
        {
            var listener = AudioListenerHandler.instance;
            if (listener != null && listener!.cachedTransform != null) transform.position = listener.cachedTransform!.position;
        }
    }
}
