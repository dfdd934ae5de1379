/*
 * Switches emitter objects on as their sounds are called for, and runs the fades as routines on
 * this component. OnFirstFrame claims the instance and turns most of the objects off; after that,
 * outside calls drive the sounds, mostly through SwitchOnAndPlay and Stop. Fades work by sending a
 * parameter each frame: Fade serves the intro air, TutorialMusicFadeOut the tutorial loop. The
 * menu reference decides which lullaby plays and gives access to the tutorial's reverb.
 */
using System.Collections;

namespace Burrow.Game.Sound;

/// <summary>
/// The main menu's music and stings: space to the logo, the logo music, the start press, the intro's cave air, the
/// sleeping character's lullaby (its own loop under the tutorial) and the tutorial's end. Each emitter's object is off
/// until its sound is wanted. Most calls are animation events of the menu and the intro.
/// </summary>
public sealed class MainMenuSounds : Component
{
    public static MainMenuSounds? instance => SceneSingleton<MainMenuSounds>.instance;

    public MainMenu? mainMenuInstance;
    public AudioEventEmitter? spaceToLogo;
    public AudioEventEmitter? logoMusic;
    public AudioEventEmitter? startButton;
    public AudioEventEmitter? sleepMusic;
    public AudioEventEmitter? sleepMusicTutorialLoop;
    public AudioEventEmitter? sleepMusicTutorialCollison;
    public AudioEventEmitter? introAtmo;
    public float introAtmoMuteWaitTime = 1f;
    public float introAtmoSilentTime = 1f;
    public float introAtmoFadeoutDuration = 1f;
    // Nothing reads it; kept so scene data that sets it still loads cleanly.
    public float introAtmoMuteDuration = 1f;
    public float tutorialMusicFadeDuration = 1f;
    public bool isTutorial;

    protected override void OnDestroyed() => SceneSingleton<MainMenuSounds>.Release(this);

    protected override void OnFirstFrame()
    {
        SceneSingleton<MainMenuSounds>.Claim(this, SecondCopy.Replace);
        SetObjectActive(spaceToLogo, false);
        SetObjectActive(logoMusic, false);
        SetObjectActive(startButton, false);
        SetObjectActive(introAtmo, false);
        SetObjectActive(sleepMusic, false);
        SetObjectActive(sleepMusicTutorialLoop, false);
        // With stopAtEnd true this fade finishes by stopping the emitter, while the fades of
        // IntroAtmoMute leave it playing.
        if (introAtmo != null) StartRoutine(Fade(introAtmo!, 1f, 0f, introAtmoFadeoutDuration, true));
    }

    public void PlaySpaceToLogo() => SwitchOnAndPlay(spaceToLogo);

    public void PlayLogoMusic() => SwitchOnAndPlay(logoMusic);

    public void PlaySleepMusic()
    {
        // Read afresh at each call; without a menu the ordinary lullaby plays.
        isTutorial = mainMenuInstance != null && mainMenuInstance!.tutorial;
        if (isTutorial)
        {
            SwitchOnAndPlay(sleepMusicTutorialLoop);
            if (Tutorial() is { } t) t.SetReverb(true);
        }
        else SwitchOnAndPlay(sleepMusic);
    }

    public void PlayStartButtonPress()
    {
        Stop(spaceToLogo);
        Stop(logoMusic);
        if (introAtmo != null) StartRoutine(IntroAtmoMute(introAtmo!));
        SwitchOnAndPlay(startButton);
    }

    public void StopSpaceToLogo() => Stop(spaceToLogo);

    public void PlayIntroAtmo() => SwitchOnAndPlay(introAtmo);

    public void IntroSkipPress() => Stop(startButton);

    public void TutorialMusicCollision()
    {
        if (Tutorial() is { } t) t.SetReverb(false);
        // Only Play is called here, as OnFirstFrame leaves this emitter's object as it was.
        if (sleepMusicTutorialCollison != null) sleepMusicTutorialCollison!.Play();
        StartRoutine(TutorialMusicFadeOut());
    }

    private global::Burrow.Game.Tutorial.Tutorial? Tutorial()
    {
        if (mainMenuInstance == null || mainMenuInstance!.tutorialInstance == null) return null;
        return mainMenuInstance.tutorialInstance;
    }

    /// <summary>
    /// Dips the intro air and brings it back. With the default times of 1 it waits a second, falls
    /// for one, stays down for one and rises for one, about four seconds in all.
    /// </summary>
    private IEnumerator IntroAtmoMute(AudioEventEmitter atmo)
    {
        yield return Wait.Seconds(introAtmoMuteWaitTime);
        yield return Fade(atmo, 1f, 0f, introAtmoFadeoutDuration, false);
        atmo.SetParameter("szipoly_fade", 0f);
        yield return Wait.Seconds(introAtmoSilentTime);
        yield return Fade(atmo, 0f, 1f, introAtmoFadeoutDuration, false);
    }

    /// <summary>Moves the emitter's "fade" from <paramref name="from"/> to <paramref name="to"/>, a step each frame; the first value sent is <paramref name="from"/>.</summary>
    public static IEnumerator Fade(AudioEventEmitter emitter, float from, float to, float duration, bool stopAtEnd)
    {
        float time = 0f;
        // A duration of zero or less skips the loop, so nothing is divided by it and only the end
        // value is sent. Going from 1 to 0 over 2 seconds, the step at 0.5 seconds sends 0.75.
        while (time < duration)
        {
            // Tested again on each pass, since the emitter may go away between frames.
            if (emitter == null) yield break;
            emitter.SetParameter("fade", from + time * (to - from) / duration);
            time += Time.deltaTime;
            yield return null;
        }
        if (emitter == null) yield break;
        // The loop only sends values for times below the duration, so the exact end value needs
        // its own call.
        emitter.SetParameter("fade", to);
        if (stopAtEnd) emitter.Stop();
    }

    private IEnumerator TutorialMusicFadeOut()
    {
        float ttl = tutorialMusicFadeDuration;
        while (ttl > 0f)
        {
            ttl -= Time.deltaTime;
            // The last step can take ttl below zero, which Max turns into 0. With a duration of 2
            // and 0.5 left, 0.25 is sent.
            if (sleepMusicTutorialLoop != null && tutorialMusicFadeDuration > 0f)
                sleepMusicTutorialLoop!.SetParameter("music_fade", MathF.Max(0f, ttl) / tutorialMusicFadeDuration);
            yield return null;
        }
        // Covers a duration of zero, where the loop never runs. The emitter itself is not stopped
        // here.
        if (sleepMusicTutorialLoop != null) sleepMusicTutorialLoop!.SetParameter("music_fade", 0f);
    }

    private static void SwitchOnAndPlay(AudioEventEmitter? emitter)
    {
        if (emitter == null) return;
        // The object must be on before Play, as OnFirstFrame may have switched it off; Stop does
        // not switch it off again.
        emitter!.gameObject.SetActive(true);
        emitter.Play();
    }

    private static void Stop(AudioEventEmitter? emitter)
    {
        if (emitter != null) emitter!.Stop();
    }

    private static void SetObjectActive(AudioEventEmitter? emitter, bool value)
    {
        if (emitter != null) emitter!.gameObject.SetActive(value);
    }
}
