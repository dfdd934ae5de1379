/*
 * Keeps one static head number and uses it to pick an entry from three path arrays, which it
 * writes into the shock, scream and sleep emitters. Both OnCreate and SetCharacteIndex lead to
 * ApplyCharacter, which does the writing. The playing methods choose nothing themselves: they
 * start whatever event path their emitter holds at that moment.
 */
namespace Burrow.Game.Sound;

/// <summary>
/// The intro character's voices: the gasp, the scream on waking and the sleeping breath, each with the chosen head's
/// event. The head may be chosen before or after this component exists: whichever comes second applies it.
/// </summary>
public sealed class IntroCharacterSounds : Component
{
    public static IntroCharacterSounds? instance => SceneSingleton<IntroCharacterSounds>.instance;

    public AudioEventEmitter? shockEmitter;
    public AudioEventEmitter? screamEmitter;
    public AudioEventEmitter? sleepEmitter;
    public AudioEventEmitter? womanScream;
    public string[] shockSounds = [];
    public string[] screamSounds = [];
    public string[] sleepSounds = [];

    /// <summary>The head chosen by the run state; -1 while none was chosen in this process.</summary>
    public static int characterIndex { get; private set; } = -1;

    protected override void OnCreate()
    {
        SceneSingleton<IntroCharacterSounds>.Claim(this, SecondCopy.Replace);
        // At -1 no array has an entry and each assigned emitter would log an error, so the paths
        // are left alone until a head is chosen.
        if (characterIndex != -1) ApplyCharacter();
    }

    protected override void OnDestroyed() => SceneSingleton<IntroCharacterSounds>.Release(this);

    public static void SetCharacteIndex(int value)
    {
        characterIndex = value;
        // Without a component the number simply waits in the static for OnCreate.
        if (instance != null) instance!.ApplyCharacter();
    }

    private void ApplyCharacter()
    {
        SetEvent(shockEmitter, shockSounds, nameof(shockSounds));
        SetEvent(screamEmitter, screamSounds, nameof(screamSounds));
        SetEvent(sleepEmitter, sleepSounds, nameof(sleepSounds));
    }

    private void SetEvent(AudioEventEmitter? emitter, string[] paths, string field)
    {
        if (emitter == null) return;
        // The cast folds both bounds into one test: -1 turns into 4294967295 and fails, just as
        // head 3 does with three paths. A failed lookup leaves the emitter's previous path in
        // place.
        if ((uint)characterIndex < (uint)paths.Length) emitter!.eventPath = paths[characterIndex];
        else Log.Error("IntroCharacterSounds." + field + " has no entry for head "
            + characterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
    }

    public static void StartSleepMusic()
    {
        if (!Missing.Check(instance, nameof(IntroCharacterSounds))) return;
        var sleep = instance!.sleepEmitter;
        if (sleep == null) return;
        sleep!.Play();
        sleep.SetParameter("fade", 1f);
        sleep.SetParameter("calm_to_stressed", 1f);
    }

    public void PlayShockSound()
    {
        if (shockEmitter != null) shockEmitter!.Play();
    }

    public void PlayScreamSound()
    {
        // The breath is stopped before the scream emitter is checked, so it ends even when there
        // is no scream to play.
        if (sleepEmitter != null)
        {
            sleepEmitter!.allowFadeOut = true;
            sleepEmitter.Stop(allowFadeOut: true);
        }
        if (screamEmitter == null) return;
        screamEmitter!.Play();
        screamEmitter.SetParameter("scream_type", 0.3f);
    }

    public void PlayWomanScreamSound()
    {
        if (womanScream != null) womanScream!.Play();
    }

    internal static void ResetStatics() => characterIndex = -1;
}
