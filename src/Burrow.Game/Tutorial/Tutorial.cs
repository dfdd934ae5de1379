using System.Collections;
using Burrow.Game.Camera;

namespace Burrow.Game.Tutorial;

/// <summary>
/// The tutorial mini-scene: a stand-alone character on top of a round hill, and obstacles that travel over the hill
/// toward it. Three lessons (small jump, flip jump, punch) each show a picture, switch on and highlight their control
/// and send obstacles of their kind until three are dodged; then the tutorial fades out and the intro starts.
/// Positions on the hill are one number, the ratio along its arc, and a hit is a comparison of ratios.
/// </summary>
public sealed class Tutorial : Component
{
    public const string SkipEnabledKey = "tutorialSkipEnabled";

    /// <summary>The hill's arc. Angles grow counter-clockwise: ratio 1 is the right end, 0 the left.</summary>
    public sealed class Ground
    {
        public Vector2 top;
        public float radius = 10f;
        public float leftAngle = 110f;
        public float rightAngle = 70f;

        public Vector2 origo => top - new Vector2(0f, radius);

        public float GetAngle(float ratio) => leftAngle + (rightAngle - leftAngle) * ratio;

        public Vector2 GetPositionFromAngle(float angle)
        {
            float a = angle * 0.017453292f;
            return origo + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        public Vector2 GetPositionFromRatio(float ratio) => GetPositionFromAngle(GetAngle(ratio));
    }

    public sealed class TutorialTexts
    {
        public Sprite? smallJumpTutorialText;
        public Sprite? flipJumpTutorialText;
        public Sprite? punchTutorialText;
    }

    public CameraTarget? cameraTarget;
    public Animator? animator;
    public TutorialPlayer? tutorialPlayer;
    public SpriteRenderer? tutorialText;
    public Image? skipButton;
    public float obstacleSpeed = 0.65f;
    public float obstacleSize = 0.3f;
    public float obstacleSpawnTime = 2.5f;
    public float obstacleSpawnRandom = 0.5f;
    public Ground ground = new();
    public TutorialTexts mobileTexts = new();
    // Held for other platforms; the game shows the touch pictures everywhere.
    public TutorialTexts pcTexts = new();
    public TutorialTexts appleTvTexts = new();
    public float firstTextDelay = 2f;
    public float buttonHighlightDelay = 1f;
    public float firstObstacleDelay = 1f;
    public float timeBetweenTutorialTypes = 1f;
    public float tutorialEndDelay = 0.2f;
    public float waitAfterLastObstacleSpawn = 2f;
    public List<TutorialObstacle> smallObstacles = [];
    public List<TutorialObstacle> bigObstacles = [];
    public List<TutorialObstacle> barrelObstacles = [];
    public AudioEventEmitter? tutorialReverbSnapshot;
    public float maxReverbValue = 1f;
    public bool placeHolderTutorial;
    public PlaceholderTutorial? placeHolderTutorialInstance;
    public AudioEventEmitter? achievementEmitter;
    public AudioEventEmitter? strikeEmitter;

    public MainMenu? menuScript;
    public CameraTarget? previousCameraTarget;
    public bool isfadedOut;
    public Dictionary<TutorialObstacle.Type, int> dodgedCount = [];
    public bool smallJumpButtonEnabled, flipJumpButtonEnabled, punchButtonEnabled;
    public bool skipPressed;
    public bool skipEnabled;
    public bool normalJumpButtonPressed, flipJumpButtonPressed, punchButtonPressed;
    public bool prevNormalJumpButtonPressed, prevFlipJumpButtonPressed, prevPunchButtonPressed;
    public float prevNormalJumpButtonPressTime, prevFlipJumpButtonPressTime, prevPunchButtonPressTime;

    /// <summary>True from the start of the end sequence on; it runs once per tutorial.</summary>
    public bool isEnding { get; private set; }

    private Routine? _lessons, _highlight, _text, _skipFade;

    protected override void OnCreate()
    {
        foreach (var list in Pools())
            foreach (var o in list)
            {
                if (o == null) continue;
                o.tutorial = this;
                o.gameObject.SetActive(false);
            }
        if (tutorialPlayer != null) tutorialPlayer!.tutorial = this;
        gameObject.SetActive(false);
        dodgedCount = [];
        skipEnabled = SettingsStore.GetInt(SkipEnabledKey, 0) == 1;
    }

    private List<TutorialObstacle>[] Pools() => [smallObstacles, bigObstacles, barrelObstacles];

    /// <summary>Starts the tutorial for <paramref name="menu"/>; the menu's tutorial state calls it.</summary>
    public void Begin(MainMenu menu)
    {
        if (placeHolderTutorial)
        {
            if (placeHolderTutorialInstance != null) placeHolderTutorialInstance!.Activate(menu);
            else Log.Error("placeHolderTutorialInstance is null", this);
            return;
        }
        menuScript = menu;
        gameObject.SetActive(true);
        isfadedOut = false;
        InputType.ignorePlayerBehaviour = true;
        var cam = CameraMovement.instance;
        previousCameraTarget = cam != null ? cam!.target : null;
        Log.Message("camraTarget fade anim is unimplemented", this);
        if (Missing.Check(cam, nameof(CameraMovement))) cam!.SetTarget(cameraTarget, false);
        _lessons = StartRoutine(Lessons());
    }

    private IEnumerator Lessons()
    {
        yield return Wait.Seconds(firstTextDelay);
        if (skipEnabled) _skipFade = StartRoutine(FadeSkipButton(true, 0.5f));
        yield return SmallJumpLesson();
        yield return Wait.Seconds(timeBetweenTutorialTypes);
        yield return Lesson(TutorialObstacle.Type.Big);
        yield return Wait.Seconds(timeBetweenTutorialTypes);
        yield return Lesson(TutorialObstacle.Type.Barrel);
        StartEndSequence();
    }

    private IEnumerator SmallJumpLesson()
    {
        ChangeText(mobileTexts.smallJumpTutorialText);
        InputType.TurnOnSmallJumpButton();
        smallJumpButtonEnabled = true;
        float t0 = prevNormalJumpButtonPressTime;
        yield return Wait.Seconds(buttonHighlightDelay);
        InputType.HighLightSmallJump(true);
        // A press during the delay counts too, whether or not the character could act on it.
        while (!(prevNormalJumpButtonPressTime > t0 + float.Epsilon)) yield return null;
        InputType.HighLightSmallJump(false);
        yield return Wait.Seconds(firstObstacleDelay);
        yield return SendObstacles(TutorialObstacle.Type.Small);
    }

    // The flip-jump and punch lessons: the highlight waits for the press beside the obstacles, not before them.
    private IEnumerator Lesson(TutorialObstacle.Type type)
    {
        bool flip = type == TutorialObstacle.Type.Big;
        ChangeText(flip ? mobileTexts.flipJumpTutorialText : mobileTexts.punchTutorialText);
        if (flip)
        {
            InputType.TurnOnFlipJumpButton();
            flipJumpButtonEnabled = true;
        }
        else
        {
            InputType.TurnOnPunchButton();
            punchButtonEnabled = true;
        }
        yield return Wait.Seconds(buttonHighlightDelay);
        _highlight = StartRoutine(HighlightUntilPressed(flip));
        yield return Wait.Seconds(firstObstacleDelay);
        yield return SendObstacles(type);
    }

    private IEnumerator HighlightUntilPressed(bool flip)
    {
        Highlight(flip, true);
        float t0 = flip ? prevFlipJumpButtonPressTime : prevPunchButtonPressTime;
        while (!((flip ? prevFlipJumpButtonPressTime : prevPunchButtonPressTime) > t0 + float.Epsilon)) yield return null;
        Highlight(flip, false);
    }

    private static void Highlight(bool flip, bool on)
    {
        if (flip) InputType.HighLightFlipJump(on);
        else InputType.HighLightPunch(on);
    }

    // Ends at the first sending moment after the third dodge; obstacles already on their way travel on.
    private IEnumerator SendObstacles(TutorialObstacle.Type type)
    {
        while (true)
        {
            if (dodgedCount.TryGetValue(type, out int n) && n > 2)
            {
                ChangeText(null);
                yield break;
            }
            ActivateObsticle(type);
            yield return Wait.Seconds(obstacleSpawnTime + GameRandom.Range(-obstacleSpawnRandom, obstacleSpawnRandom));
        }
    }

    /// <summary>Sends the first free obstacle of <paramref name="type"/> over the hill.</summary>
    public void ActivateObsticle(TutorialObstacle.Type type)
    {
        if (isfadedOut) return;
        List<TutorialObstacle>? pool = type switch
        {
            TutorialObstacle.Type.Small => smallObstacles,
            TutorialObstacle.Type.Big => bigObstacles,
            TutorialObstacle.Type.Barrel => barrelObstacles,
            _ => null,
        };
        if (pool == null)
        {
            Log.Error("Unknown TutorialObstacle.Type(" + type + ")", this);
            return;
        }
        foreach (var o in pool)
            if (o != null && !o.active && !o.gameObject.activeSelf)
            {
                o.Activate();
                return;
            }
        Log.Warning("Tutorial obsticle pool is empty", this);
    }

    protected override void OnFrame()
    {
        normalJumpButtonPressed = VirtualInput.GetButton("NormalJump");
        flipJumpButtonPressed = VirtualInput.GetButton("FlipJump");
        punchButtonPressed = VirtualInput.GetButton("Punch");
        // One action a frame, small jump first; an edge not taken in its frame is lost.
        if (normalJumpButtonPressed && !prevNormalJumpButtonPressed && smallJumpButtonEnabled)
        {
            if (tutorialPlayer != null) tutorialPlayer!.Jump();
            prevNormalJumpButtonPressTime = Time.time;
        }
        else if (flipJumpButtonPressed && !prevFlipJumpButtonPressed && flipJumpButtonEnabled)
        {
            if (tutorialPlayer != null) tutorialPlayer!.FlipJump();
            prevFlipJumpButtonPressTime = Time.time;
        }
        else if (punchButtonPressed && !prevPunchButtonPressed && punchButtonEnabled)
        {
            if (tutorialPlayer != null) tutorialPlayer!.Punch();
            prevPunchButtonPressTime = Time.time;
        }
        prevNormalJumpButtonPressed = normalJumpButtonPressed;
        prevFlipJumpButtonPressed = flipJumpButtonPressed;
        prevPunchButtonPressed = punchButtonPressed;
    }

    // A new picture change replaces the one that runs, so a skip's fade-out never fights a lesson's fade-in.
    private void ChangeText(Sprite? spr)
    {
        StopRoutine(_text);
        _text = StartRoutine(ChangeTextRoutine(spr, 1f));
    }

    private IEnumerator ChangeTextRoutine(Sprite? spr, float duration)
    {
        if (duration < float.Epsilon) Log.Error("invalid duration", this);
        var r = tutorialText;
        if (r == null) yield break;
        float step = duration > float.Epsilon ? 1f / duration : float.PositiveInfinity;
        if (r!.sprite != null)
        {
            float a = MathUtil.Clamp01(r.color.a);
            while (a > 0f)
            {
                a = MathUtil.Clamp01(a - Time.deltaTime * step);
                SetAlpha(r, a);
                if (a > 0f) yield return null;
            }
            r.sprite = null;
        }
        if (spr == null) yield break;
        r.sprite = spr;
        float b = 0f;
        SetAlpha(r, 0f);
        while (b < 1f)
        {
            yield return null;
            b = MathUtil.Clamp01(b + Time.deltaTime * step);
            SetAlpha(r, b);
        }
    }

    internal static void SetAlpha(SpriteRenderer r, float a)
    {
        var c = r.color;
        r.color = new Color(c.r, c.g, c.b, a);
    }

    /// <summary>Counts a dodge of <paramref name="type"/> and plays the achievement sound.</summary>
    public void Dodge(TutorialObstacle.Type type)
    {
        dodgedCount[type] = dodgedCount.TryGetValue(type, out int n) ? n + 1 : 1;
        if (achievementEmitter != null) achievementEmitter!.Play();
    }

    public void SuccessfulPunchSound()
    {
        if (strikeEmitter != null) strikeEmitter!.Play();
        if (achievementEmitter != null) achievementEmitter!.Play();
    }

    public void SetReverb(bool isEnabled)
    {
        if (tutorialReverbSnapshot == null) return;
        tutorialReverbSnapshot!.Play();
        tutorialReverbSnapshot.SetParameter("reverb_intensity", isEnabled ? maxReverbValue : 0f);
    }

    /// <summary>The skip button: straight to the end sequence.</summary>
    public void Skip()
    {
        if (skipPressed) return;
        // The lessons stop here, so nothing they were waiting for can start the end sequence a second time.
        StopRoutine(_lessons);
        StopRoutine(_highlight);
        ChangeText(null);
        InputType.TurnOnSmallJumpButton();
        InputType.TurnOnFlipJumpButton();
        InputType.TurnOnPunchButton();
        InputType.HighLightSmallJump(false);
        InputType.HighLightFlipJump(false);
        InputType.HighLightPunch(false);
        isfadedOut = true;
        foreach (var list in Pools())
            foreach (var o in list)
                if (o != null && o.active && o.gameObject.activeInHierarchy) o.SkipFade();
        StartEndSequence();
        skipPressed = true;
    }

    private void StartEndSequence()
    {
        if (isEnding) return;
        isEnding = true;
        StartRoutine(EndSequence());
    }

    private IEnumerator EndSequence()
    {
        if (skipEnabled)
        {
            StopRoutine(_skipFade);
            _skipFade = StartRoutine(FadeSkipButton(false, 0.5f));
        }
        if (menuScript != null && menuScript!.mainMenuSounds != null) menuScript.mainMenuSounds!.TutorialMusicCollision();
        if (menuScript != null) menuScript!.StartIntro();
        yield return Wait.Seconds(waitAfterLastObstacleSpawn);
        InputType.ignorePlayerBehaviour = false;
        if (animator != null) animator!.SetTrigger("fadeOut");
        yield return Wait.Seconds(tutorialEndDelay);
        SettingsStore.SetInt(SkipEnabledKey, 1);
        if (menuScript != null) menuScript!.TutorialEnd();
        yield return Wait.EndOfFrame;
        // Only a camera still on the hill goes back: a quick intro has taken it already and may have handed it to
        // the player, who must keep it.
        var cam = CameraMovement.instance;
        if (cam != null && ReferenceEquals(cam!.target, cameraTarget)) cam.SetTarget(previousCameraTarget, false);
        gameObject.SetActive(false);
    }

    private IEnumerator FadeSkipButton(bool fadeIn, float duration)
    {
        var b = skipButton;
        if (b == null) yield break;
        if (fadeIn) b!.gameObject.SetActive(true);
        float a = fadeIn ? 0f : 1f;
        while (fadeIn ? a < 1f : a > 0f)
        {
            a += (fadeIn ? 1f : -1f) * Time.deltaTime / duration;
            var c = b!.color;
            b.color = new Color(c.r, c.g, c.b, MathUtil.Clamp01(a));
            yield return null;
        }
        if (!fadeIn) b!.gameObject.SetActive(false);
    }

    /// <summary>Editor-time check of the scene data; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (cameraTarget == null) Log.Error("cameraTarget is null", this);
        if (tutorialPlayer == null) Log.Error("tutorialPlayer is null", this);
        var s = transform.lossyScale;
        if (MathF.Abs(s.X - s.Y) > float.Epsilon || MathF.Abs(s.X - s.Z) > float.Epsilon) Log.Error("invalid scale", this);
        CheckPool(smallObstacles, TutorialObstacle.Type.Small, "smallObstacles");
        CheckPool(bigObstacles, TutorialObstacle.Type.Big, "bigObstacles");
        CheckPool(barrelObstacles, TutorialObstacle.Type.Barrel, "barrelObstacles");
        if (tutorialText == null) Log.Error("tutorialText is null", this);
        if (skipButton == null) Log.Error("skipButton is null", this);
        else if (skipButton!.gameObject.activeSelf) Log.Error("This object bust be disabled", this);
    }

    private void CheckPool(List<TutorialObstacle> pool, TutorialObstacle.Type type, string name)
    {
        if (pool.Count == 0) Log.Error(name + " is empty", this);
        foreach (var o in pool)
            if (o != null && o.type != type) Log.Error("Invalid type(" + o.type + ") in the " + name + " list", this);
    }
}
