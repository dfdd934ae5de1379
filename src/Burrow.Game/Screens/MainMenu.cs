using Burrow.Game.Camera;
using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The title screen in front of every run. The first load of a process shows the full title sequence (fade from
/// black, start button, intro, tutorial when due); a plain retry skips it behind a black image that clears; a retry
/// with the tutorial shows it again with the tutorial forced on. The run begins at <see cref="StartPlayer"/>.
/// </summary>
public sealed class MainMenu : Component
{
    public const string ForcedTutorialKey = "forcedTutorial";
    public const string ForceAutoShowHeadSelectKey = "forceAutoShowHeadSelect";

    public CameraTarget? cameraTarget;
    public PlatformerCharacter2D? player;
    public Animator? animator;
    public Image? fadeOutImage;
    public global::Burrow.Game.Tutorial.Tutorial? tutorialInstance;
    public Image? headSelectButton;
    public Image? creditsVideoButton;
    public Image? startWithTutorialButton;
    public GameObject? startButton;
    public List<Animator> introAnimators = [];
    public MainMenuSounds? mainMenuSounds;
    public float fadeInDuration = 1f;
    public float fadeInDelay = 0.1f;
    public float skipFadeInTime = 1f;
    public float skipFadeOutTime = 1f;
    public float wobbling = 1f;
    public bool overrideWobbling;
    public Intro2? introInstance;
    public bool tutorial;
    public bool autoShowHeadSelect;
    public bool isAnimatedWobbling;
    public bool startButtonPressed;
    // Tunables that nothing reads; kept so scene data that sets them still loads cleanly.
    public float skipAnimatorSpeed = 1f;
    public bool fastTutorial;

    /// <summary>True from the menu's first frame until it switches itself off; a focus loss never pauses while it is set.</summary>
    public static bool isActive { get; private set; }

    /// <summary>The next intro is the long one; only the first of a process is.</summary>
    public static bool isFirstStartInThisSession { get; private set; } = true;

    protected override void OnFirstFrame()
    {
        SetBool("longIntro", true);
        if (FadeIn.instance != null) FadeIn.instance!.PlayAnimation(true, Color.black, fadeInDuration, fadeInDelay, true);
        else Log.Error("FadeIn is missing: the menu starts without its fade from black", this);

        tutorial = ReadFlag(ForcedTutorialKey);
        autoShowHeadSelect = ReadFlag(ForceAutoShowHeadSelectKey);
        // A button whose screen this scene lacks is not shown: it could only do something else than it says.
        if (autoShowHeadSelect || HeadSelect.instance == null) SetActive(headSelectButton, false);
        if (AppControl.isFirstSession == true) SetActive(creditsVideoButton, false);
        if (tutorial || tutorialInstance == null) SetActive(startWithTutorialButton, false);

        // The scene's player when the data names none (the level is placed beside the menu, not inside it).
        if (player == null) player = PlatformerCharacter2D.instance;
        if (Missing.Check(player, nameof(PlatformerCharacter2D))) player!.gameObject.SetActive(false);

        if (GameControl.startFromMainMenu || GameControl.restartWithTutorial)
        {
            if (GameControl.restartWithTutorial)
            {
                tutorial = true;
                SetBool("restartWithTutorial", true);
            }
            if (cameraTarget != null && Missing.Check(CameraMovement.instance, nameof(CameraMovement))) CameraMovement.instance!.SetTarget(cameraTarget, true);
            SetBool("tutorial", tutorial);
            if (animator != null) animator!.enabled = true;
            else Log.Error("animator is null", this);
        }
        else StartRoutine(SkipMenu());

        GameControl.restartWithTutorial = false;
        isActive = true;
        isAnimatedWobbling = true;
    }

    // Only 1 counts as set; nothing writes 1 back, so each key fires once per installation.
    private static bool ReadFlag(string key) => SettingsStore.GetInt(key, 1) == 1;

    private IEnumerator SkipMenu()
    {
        if (cameraTarget != null && Missing.Check(CameraMovement.instance, nameof(CameraMovement))) CameraMovement.instance!.SetTarget(cameraTarget, false);
        while (Time.timeScale < float.Epsilon) yield return null;
        yield return Wait.EndOfFrame;
        StartIntro();
        if (fadeOutImage == null)
        {
            Log.Error("fadeOutImage is null", this);
            yield break;
        }
        fadeOutImage!.gameObject.SetActive(true);
        fadeOutImage.enabled = true;
        float t = skipFadeOutTime;
        while (t > 0f)
        {
            float a = skipFadeInTime > float.Epsilon ? t / skipFadeInTime : 1f;
            fadeOutImage.color = new Color(0f, 0f, 0f, a);
            t -= Time.deltaTime;
            yield return null;
        }
        fadeOutImage.gameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        // Return is both the confirm and the remote's select: with another button focused, the select alone acts.
        if (startButton != null && startButton!.activeInHierarchy && VirtualInput.GetButtonDown(ButtonNames.MenuOk)
            && TvOsMenuController.AllowsConfirm(startButton))
            StartButtonPress(false);
        if (overrideWobbling && isAnimatedWobbling && CameraMovement.instance != null)
            CameraMovement.instance!.wobblingMultiplier = wobbling;
    }

    /// <summary>The start; the start-with-tutorial button passes true.</summary>
    public void StartButtonPress(bool forceToPlayWithTutorial)
    {
        if (startButtonPressed) return;
        startButtonPressed = true;
        if (forceToPlayWithTutorial)
        {
            tutorial = true;
            SetBool("tutorial", true);
        }
        if (animator != null) animator!.SetTrigger("startButton");
        if (mainMenuSounds != null) mainMenuSounds!.PlayStartButtonPress();
        StartRoutine(IntroAnimation());
    }

    private IEnumerator IntroAnimation()
    {
        yield return Wait.Seconds(0.2f);
        while (Time.timeScale < float.Epsilon) yield return null;
        foreach (var a in introAnimators)
            if (a != null) a.SetTrigger("introStart");
        IntroCharacterSounds.StartSleepMusic();
    }

    public void IntroStartCallback()
    {
        if (!autoShowHeadSelect) return;
        // Until head select is in the scene nothing opens by itself, so the once-per-install flag is kept for it.
        if (!Missing.Check(HeadSelect.instance, nameof(HeadSelect))) return;
        HeadSelect.Show();
        SettingsStore.SetInt(ForceAutoShowHeadSelectKey, 0);
    }

    public void TutorialStart()
    {
        if (tutorialInstance != null) tutorialInstance!.Begin(this);
        SettingsStore.SetInt(ForcedTutorialKey, 0);
        if (tutorialInstance != null) return;
        // A scene without the tutorial would wait in the tutorial state for good: it goes on as if it had ended.
        Log.Warning("tutorialInstance is null", this);
        StartIntro();
        TutorialEnd();
    }

    public void TutorialEnd()
    {
        SetBool("tutorial", false);
        InputType.HighLightSmallJump(false);
        InputType.HighLightFlipJump(false);
        InputType.HighLightPunch(false);
    }

    public void ShowHeadSelect()
    {
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickDefaultSound();
        HeadSelect.Show();
        autoShowHeadSelect = false;
    }

    public void StartIntro()
    {
        bool quick = !isFirstStartInThisSession;
        isFirstStartInThisSession = false;
        if (introInstance != null) introInstance!.Init(this, quick);
        else
        {
            // A scene without the intro never reaches its end: the run is handed over at once.
            Log.Warning("introInstance is null", this);
            StartPlayer(0f);
        }
    }

    public void StartIntroWithCamera()
    {
        StartIntro();
        ActvateIntroCameraTarget();
    }

    public void ActvateIntroCameraTarget()
    {
        if (introInstance != null) introInstance!.ActivateCameraTarget(false);
    }

    /// <summary>Hands the game over to the player; the menu switches itself off at the end of the frame.</summary>
    public void StartPlayer(float time)
    {
        if (player != null) player!.gameObject.SetActive(true);
        if (Missing.Check(CameraMovement.instance, nameof(CameraMovement))) CameraMovement.instance!.SetTarget(PlayerCameraTarget.instance, false);
        InputType.TurnOnSmallJumpButton();
        InputType.TurnOnFlipJumpButton();
        InputType.TurnOnPunchButton();
        if (Missing.Check(GameControl.instance, nameof(GameControl))) GameControl.instance!.StartGame();
        // A scene without the intro has nobody to release the worm: the hand-over does it.
        if (introInstance == null && WormControl.instance != null && !WormControl.instance!.isStarted) GameControl.ForceStartWorm();
        if (Missing.Check(WormControl.instance, nameof(WormControl))) WormControl.instance!.EnableMove(true);
        StartRoutine(SwitchOff(time));
    }

    private IEnumerator SwitchOff(float duration)
    {
        isAnimatedWobbling = false;
        if (duration <= float.Epsilon) yield return Wait.EndOfFrame;
        else
        {
            float elapsed = 0f;
            while (elapsed < duration)
            {
                elapsed += Time.deltaTime;
                if (overrideWobbling && CameraMovement.instance != null)
                    CameraMovement.instance!.wobblingMultiplier = wobbling * MathUtil.Clamp01(wobbling + (1f - wobbling) * elapsed / duration);
                yield return null;
            }
        }
        gameObject.SetActive(false);
        isActive = false;
        if (overrideWobbling && CameraMovement.instance != null) CameraMovement.instance!.wobblingMultiplier = wobbling;
    }

    public void FirstSkip()
    {
        if (animator != null) animator!.SetTrigger("firstSkip");
    }

    public void SecondSkip()
    {
        SetBool("restartWithTutorial", false);
        SetBool("tutorial", false);
        if (animator != null) animator!.SetTrigger("secondSkip");
        if (cameraTarget != null && Missing.Check(CameraMovement.instance, nameof(CameraMovement))) CameraMovement.instance!.SetTarget(cameraTarget, true);
        if (introInstance != null) introInstance!.Init(this, true);
        if (FadeIn.instance != null) FadeIn.instance!.PlayAnimation(true, Color.black, 1f, 0.5f, true);
    }

    public bool IsTutorial() => tutorial;

    private void SetBool(string name, bool value)
    {
        if (animator != null) animator!.SetBool(name, value);
    }

    private static void SetActive(Image? image, bool value)
    {
        if (image != null) image!.gameObject.SetActive(value);
    }

    /// <summary>Editor-time check of the scene data; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (cameraTarget == null) Log.Error("cameraTarget is null", this);
        if (player == null) Log.Error("player is null", this);
        if (animator == null) Log.Error("animator is null", this);
        else if (animator!.enabled) Log.Error("This animator must be disabled", this);
        if (fadeOutImage == null) Log.Error("fadeOutImage is null", this);
        if (tutorialInstance == null) Log.Error("tutorialInstance is null", this);
        if (headSelectButton == null) Log.Error("headSelectButton is null", this);
        if (creditsVideoButton == null) Log.Error("creditsVideoButton is null", this);
        if (startWithTutorialButton == null) Log.Error("startWithTutorialButton is null", this);
    }

    internal static void ResetStatics()
    {
        isActive = false;
        isFirstStartInThisSession = true;
    }
}
