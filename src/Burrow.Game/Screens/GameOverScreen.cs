using Burrow.Game.Camera;
using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The screen after every death: a small set placed where the camera looks, the score counted up in digit sprites,
/// the best score and hint, and the retry choices. The scene's animator drives its transitions and calls back into it
/// through animation events; the first retry request fades it out toward the reload.
/// </summary>
public sealed class GameOverScreen : GyroTiltedComponent
{
    public static GameOverScreen? instance => SceneSingleton<GameOverScreen>.instance;

    public GameOverHint? gameOverHint;
    /// <summary>The retry button: "MenuOk" retries unless the remote's focus is on another button.</summary>
    public GameObject? retryButton;
    public GameOverScreenScaler? gameOverScreenScaler;
    public Animator? animator;
    public GameObject? container;
    public GyroscopeHandler? gyroscopeHandler;
    public Transform? horizontalAxis;
    public Transform? verticalAxis;
    public Canvas? interfaceCanvas;
    public RectTransform? gameOverCanvasRectTransform;
    public Engine.Camera? gameOverCamera;
    public Transform? characterBody;
    /// <summary>The button that opens head select; not shown while the scene has no head select to open.</summary>
    public GameObject? headSelectButton;
    public Vector3 characterTargetPosition = new(0f, 0f, 10f);
    public Vector3 characterTargetScale = Vector3.One;
    public AudioListener? studioListener;
    public float matchWidth;
    public float referenceScorePerSeconds = 100f;
    public float timeLimit = 3f;
    public SpriteRenderer? numb0;
    public SpriteRenderer? numb1;
    public SpriteRenderer? numb2;
    public SpriteRenderer? numb3;
    public Transform? scoreContainer;
    public float[] offsetByDigitCount = new float[4];
    public float characterPositionFadeRatio;

    public Transform? containerCachedTransform { get; private set; }

    /// <summary>The value the digits show now.</summary>
    public int shownScore { get; private set; } = -1;

    /// <summary>True while no retry request has acted yet.</summary>
    public bool enableInput => _enableInput;

    private Vector3 _characterStartPosition;
    private Vector3 _characterStartScale;
    private bool _enableInput = true;
    private float _tiltXAngle;
    private float _tiltYAngle;
    private string? _deathReason;
    private bool _digitsReported;

    protected override void OnCreate()
    {
        SceneSingleton<GameOverScreen>.Claim(this, SecondCopy.Replace);
        if (container != null)
        {
            containerCachedTransform = container!.transform;
            container.SetActive(false);
        }
        else Log.Error("container is null", this);
        if (animator != null) animator!.enabled = false;
        enabled = false;
    }

    protected override void OnDestroyed() => SceneSingleton<GameOverScreen>.Release(this);

    /// <summary>Opens the screen for a death by <paramref name="deathReason"/>.</summary>
    public void Activate(string deathReason)
    {
        if (gameOverScreenScaler != null) gameOverScreenScaler!.Resize();
        _deathReason = deathReason;
        if (gameOverCanvasRectTransform != null) gameOverCanvasRectTransform!.gameObject.SetActive(false);
        if (characterBody != null) characterBody!.gameObject.SetActive(false);
        if (container != null) container!.SetActive(true);
        if (headSelectButton != null) headSelectButton!.SetActive(HeadSelect.instance != null);

        float aspect = gameOverCamera != null ? gameOverCamera!.aspect : 0f;
        // A camera without a usable aspect would give an infinite canvas height and camera distance.
        if (!(aspect > float.Epsilon) || float.IsInfinity(aspect)) aspect = 1.7777778f;
        if (gameOverCanvasRectTransform != null)
        {
            float w = gameOverCanvasRectTransform!.sizeDelta.X;
            gameOverCanvasRectTransform.sizeDelta = new Vector2(w, w / aspect);
        }
        if (gameOverCamera != null)
        {
            float d = 1f - matchWidth + matchWidth * 1.7777778f / aspect;
            gameOverCamera!.transform.localPosition = new Vector3(0f, 0f, -d);
        }

        var cam = CameraMovement.instance;
        if (containerCachedTransform != null)
        {
            if (cam != null && cam!.target != null) containerCachedTransform!.position = cam.target!.GetLookAtPosition();
            else if (Engine.Camera.main != null)
            {
                // No camera target to ask: the set stands in the level's plane straight in front of the main camera.
                var p = Engine.Camera.main!.transform.position;
                containerCachedTransform!.position = new Vector3(p.X, p.Y, 0f);
            }
        }

        ShowNumber(0);
        if (interfaceCanvas != null) interfaceCanvas!.worldCamera = gameOverCamera;
        if (animator != null) animator!.enabled = true;
        else Log.Error("animator is null", this);
        enabled = true;

        if (deathReason == "fall") PlaceCharacterAtTarget("fallDeath");
        else if (deathReason == "kelvorn") PlaceCharacterAtTarget("kelvornDeath");
        else
        {
            var player = PlatformerCharacter2D.instance;
            float r = 1f;
            if (gameOverCamera != null && cam != null && cam!.cachedTransform != null)
            {
                float mainZ = cam.cachedTransform!.position.Z;
                r = MathF.Abs(mainZ) > float.Epsilon ? gameOverCamera!.transform.position.Z / mainZ : 1f;
            }
            _characterStartPosition = player != null && containerCachedTransform != null
                ? containerCachedTransform!.InverseTransformPoint(player!.transform.position) * r
                : characterTargetPosition;
            _characterStartScale = Vector3.One * r * 1.5f;
            if (animator != null) animator!.SetTrigger("normalDeath");
        }

        var listener = AudioListenerHandler.instance;
        if (listener != null && listener!.studioListener != null) listener.studioListener!.enabled = false;
        if (studioListener != null) AudioMiddleware.SetListenerLocation(studioListener!.listenerNumber, studioListener.transform);

        Screen.sleepTimeout = SleepTimeout.SystemSetting;

        float score = GameControl.instance != null ? GameControl.instance!.scoreDistance : 0f;
        if (gameOverHint != null) gameOverHint!.ShowIfNecessary(deathReason == "kelvorn", score);
    }

    private void PlaceCharacterAtTarget(string trigger)
    {
        if (animator != null) animator!.SetTrigger(trigger);
        if (characterBody == null) return;
        characterBody!.localPosition = characterTargetPosition;
        characterBody.localScale = characterTargetScale;
    }

    protected override void OnFirstFrame()
    {
        // A press held over from the run must not retry.
        VirtualInput.Release(ButtonNames.MenuOk);
    }

    protected override void OnFrame()
    {
        if (_deathReason != null && _deathReason != "fall" && _deathReason != "kelvorn" && characterBody != null)
        {
            float p = MathUtil.Clamp01(characterPositionFadeRatio);
            characterBody!.localPosition = _characterStartPosition + (characterTargetPosition - _characterStartPosition) * p;
            characterBody.localScale = _characterStartScale + (characterTargetScale - _characterStartScale) * p;
        }

        UpdateTilt(Time.unscaledDeltaTime);
        if (horizontalAxis != null) horizontalAxis!.localEulerAngles = new Vector3(_tiltYAngle, 0f, 0f);
        if (verticalAxis != null) verticalAxis!.localEulerAngles = new Vector3(0f, -_tiltXAngle, 0f);

        // Return is both the confirm and the remote's select: with another button focused, the select alone acts.
        if (VirtualInput.GetButtonDown(ButtonNames.MenuOk) && TvOsMenuController.AllowsConfirm(retryButton)) Retry(true);
    }

    private void UpdateTilt(float dt)
    {
        var rate = gyroscopeHandler != null ? gyroscopeHandler!.GetRotationRateTreshold() : Vector3.Zero;
        StepTilt(ref _tiltXAngle, ref _tiltYAngle, rate, dt);
    }

    public void Retry(bool playSound)
    {
        if (!_enableInput) return;
        _enableInput = false;
        if (playSound && GameOverScreenSoundHandler.instance != null) GameOverScreenSoundHandler.instance!.Retry();
        FadeOut();
    }

    public void RestartWithTutorial()
    {
        if (!_enableInput) return;
        _enableInput = false;
        GameControl.restartWithTutorial = true;
        if (GameOverScreenSoundHandler.instance != null) GameOverScreenSoundHandler.instance!.Retry();
        FadeOut();
    }

    private void FadeOut()
    {
        if (animator != null) animator!.SetTrigger("fadeOut");
        // Without the animator nothing would ever call RestartScene: reload at once instead of hanging here.
        else RestartScene();
    }

    public void HeadSelectButtonPressed()
    {
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickDefaultSound();
        HeadSelect.Show();
    }

    public void DisableGamePlayer()
    {
        if (PlatformerCharacter2D.instance != null) PlatformerCharacter2D.instance!.DisableSprite();
    }

    public void DisableGameScene()
    {
        var control = GameControl.instance;
        if (control != null && control!.root != null) control.root!.SetActive(false);
        Time.timeScale = 1f;
    }

    public void StartNumberCounting()
    {
        float score = AppControl.instance != null ? AppControl.instance!.score : 0f;
        StartRoutine(CountUp((int)MathF.Floor(MathF.Max(0f, score))));
    }

    public void RestartScene()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        AppControl.LoadScene(AppControl.instance != null ? AppControl.instance!.gameScene : "");
    }

    /// <summary>How long the count-up of <paramref name="score"/> lasts, in seconds of real time.</summary>
    public float CountDuration(int score) =>
        referenceScorePerSeconds > float.Epsilon ? MathF.Min(timeLimit, score / referenceScorePerSeconds) : 0f;

    private IEnumerator CountUp(int s)
    {
        // A score of 0 has no logarithm: it counts as one digit.
        int digits = s > 0 ? Math.Clamp((int)MathF.Floor(MathF.Log10(s)), 0, 3) : 0;
        if (scoreContainer != null && offsetByDigitCount.Length > digits)
        {
            var p = scoreContainer!.localPosition;
            scoreContainer.localPosition = new Vector3(offsetByDigitCount[digits], p.Y, p.Z);
        }
        yield return null;

        // Waits for the sound handler only while there is one to wait for.
        while (GameOverScreenSoundHandler.instance != null && !GameOverScreenSoundHandler.instance!.isStarted) yield return null;

        var sound = GameOverScreenSoundHandler.instance;
        if (sound != null) sound!.Spin();
        float duration = CountDuration(s);
        float t = 0f;
        while (t < duration)
        {
            t += Time.unscaledDeltaTime;
            // The last step may overshoot the duration; the count never passes the score.
            ShowNumber((int)MathF.Floor(MathF.Min(t, duration) / duration * s));
            yield return null;
        }
        ShowNumber(s);
        if (sound != null) sound!.SpinStop();
        yield return null;

        while (HighscoreChewControl.instance != null)
        {
            if (HighscoreChewControl.instance!.gameObject.activeInHierarchy)
            {
                HighscoreChewControl.instance.Go();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Shows <paramref name="v"/> in the bold digits; higher digits appear only when the value has them.</summary>
    public void ShowNumber(int v)
    {
        if (v < 0) v = 0;
        shownScore = v;
        SetDigit(numb0, v % 10, true);
        SetDigit(numb1, v / 10 % 10, v >= 10);
        SetDigit(numb2, v / 100 % 10, v >= 100);
        SetDigit(numb3, v / 1000 % 10, v >= 1000);
    }

    private void SetDigit(SpriteRenderer? renderer, int digit, bool visible)
    {
        if (renderer == null) return;
        renderer!.enabled = visible;
        if (!visible) return;
        var sprites = AppControl.numbersBold;
        if (digit < sprites.Length) renderer.sprite = sprites[digit];
        else if (!_digitsReported)
        {
            _digitsReported = true;
            Log.Error("the bold digit sprites are missing (" + sprites.Length + " loaded); the score shows no digits", this);
        }
    }
}
