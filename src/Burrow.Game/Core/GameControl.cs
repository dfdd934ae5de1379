/*
 * Measures the run every frame and holds the values other components read, such as the
 * wormDistance that DeathControl kills on. OnCreate decides between a first load and a restart,
 * OnFirstFrame clears the distances, finds the player and applies the stored head, and OnFrame
 * then updates distances, frame rate and the one-time start event. The static properties survive a
 * scene reload, while instance fields start afresh with each new component. The static helpers at
 * the end stand apart from this cycle: they read ground types from tags and build smoothed camera
 * lines.
 */
using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// The state of the current run: distances of the player and the worm, the score distance, the frame rate, the chosen
/// head, and whether this load starts from the main menu or is a restart. Static state outlives the reload where it must.
/// </summary>
public sealed class GameControl : Component
{
    public static GameControl? instance => SceneSingleton<GameControl>.instance;

    public GameObject? root;
    public Transform? zeroDistancePosition;
    public bool isWormAvailable = true;
    /// <summary>
    /// The furthest the player has been from the start, never below 0; walking back does not lower
    /// it.
    /// </summary>
    public float scoreDistance;
    public event EventHandler? playerInValidPosition = delegate { };
    public bool wormAutoShowRunnable = true;
    public Transform? player;
    /// <summary>
    /// Length of one frame-rate window in real seconds, so slowed or frozen time does not distort
    /// the count.
    /// </summary>
    public float fpsMeasurePeriod = 0.5f;
    public int fpsAccumulator;
    public float fpsNextPeriod;
    public int currentFps;
    public bool minimumFpsAnalyticsActive;

    /// <summary>
    /// Gap along x from the worm's mouth to the player; negative once the mouth is past the player.
    /// </summary>
    public static float wormDistance { get; set; }
    public static float playerDistanceFromStartPosition { get; set; }
    public static bool startFromMainMenu { get; set; }
    public static float minimumFps { get; set; }
    public static int characterIndex { get; set; }
    public static int gameSessionCount { get; set; }
    public static bool canWormKill { get; set; } = true;
    public static bool restartWithTutorial { get; set; }
    /// <summary>
    /// Carries the scene's isWormAvailable from the first load over to restarts, where OnCreate
    /// reads it back.
    /// </summary>
    public static bool isWormAvailableDebug { get; set; }
    private static GameObject? _eventSystem;

    protected override void OnCreate()
    {
        SceneSingleton<GameControl>.Claim(this);

        // A sprintNumber of 0 marks the start from the main menu. That load saves the scene's worm
        // setting in the static; later loads take the static's value in place of the scene's.
        if (AppControl.sprintNumber != 0)
        {
            startFromMainMenu = false;
            isWormAvailable = isWormAvailableDebug;
        }
        else
        {
            startFromMainMenu = true;
            isWormAvailableDebug = isWormAvailable;
        }

        if (zeroDistancePosition == null) Log.Error("zeroScorePosition is null", this);
        if (root == null) Log.Error("root is null", this);

        // Runs with each creation of this component, so restarts count as sessions too.
        gameSessionCount = SettingsStore.IncrementInt("gameSessionCount");
    }

    protected override void OnDestroyed() => SceneSingleton<GameControl>.Release(this);

    protected override void OnFirstFrame()
    {
        _eventSystem = GameObject.Find("EventSystem");
        if (_eventSystem == null) Log.Error("there is no EventSystem in the scene");

        if (Missing.Check(AppControl.instance, nameof(AppControl))) AppControl.instance!.gameScene = SceneLoader.activeScene.name;
        // Both distances are cleared before the score session starts;
        // playerDistanceFromStartPosition is static and would otherwise still hold the last run's
        // value.
        scoreDistance = 0f;
        playerDistanceFromStartPosition = 0f;
        if (AppControl.instance != null) AppControl.instance!.ScoreSessionStart();
        var character = PlatformerCharacter2D.instance;
        player = Missing.Check(character, nameof(PlatformerCharacter2D)) ? character!.transform : null;
        fpsNextPeriod = Time.realtimeSinceStartup + fpsMeasurePeriod;

        int head = SettingsStore.GetInt("headIndex", 0);
        // The stored head can be out of range: 7 becomes 3 and -2 becomes 0. SetCharacterIndex
        // then writes the corrected value back, so the warning does not return on the next load.
        if (head is < 0 or > 3)
        {
            int clamped = Math.Clamp(head, 0, 3);
            Log.Warning("stored 'headIndex' " + head.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is outside 0..3; using " + clamped.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            head = clamped;
        }
        SetCharacterIndex(head);

        StartRoutine(ActivateMinimumFps());
        if (Missing.Check(AudioController.instance, nameof(AudioController))) AudioController.instance!.SetDefaults();
    }

    /// <summary>
    /// Leaves the first 5 seconds out of the minimum. Starting from infinity lets the first
    /// measured rate replace it, where a start at 0 would stay the minimum for good.
    /// </summary>
    private IEnumerator ActivateMinimumFps()
    {
        yield return Wait.Seconds(5f);
        minimumFps = float.PositiveInfinity;
        minimumFpsAnalyticsActive = true;
    }

    protected override void OnFrame()
    {
        // With no zero point set, distances are measured from x = 0.
        float startX = zeroDistancePosition != null ? zeroDistancePosition!.position.X : 0f;
        if (player != null)
        {
            float px = player!.position.X;
            playerDistanceFromStartPosition = px - startX;
            scoreDistance = MathF.Max(MathF.Max(px - startX, 0f), scoreDistance);
        }

        // With no worm in the level the distance stays as it was: there is nobody to catch up.
        var worm = WormControl.instance;
        // The start cancels out, leaving player x minus mouth x. With start 10, player 50, worm 30
        // and mouth offset 5, it is 40 - (35 - 10) = 15.
        if (worm != null)
            wormDistance = playerDistanceFromStartPosition - (worm!.transform.position.X + worm.wormMouthOffset - startX);

        fpsAccumulator++;
        // Closes a window: 30 frames in 0.5 s give 60. The deadline moves on by a whole period
        // rather than from the current time, so small overruns do not add up.
        if (Time.realtimeSinceStartup > fpsNextPeriod)
        {
            currentFps = (int)(fpsAccumulator / fpsMeasurePeriod);
            fpsAccumulator = 0;
            fpsNextPeriod += fpsMeasurePeriod;
        }

        // Runs once, on the first frame update. A restart moves the player to the start position
        // unless a PlayerDebugPosition is present; the event follows the jump, so listeners are
        // told only after the player has been placed.
        if (wormAutoShowRunnable)
        {
            wormAutoShowRunnable = false;
            if (!startFromMainMenu && PlayerDebugPosition.instance == null && PlatformerCharacter2D.instance != null)
                PlatformerCharacter2D.instance!.JumpToStartPosition();
            Events.Raise(ref playerInValidPosition, this);
        }

        // currentFps changes once per window, so this is the lowest window average, not the
        // slowest single frame.
        if (minimumFpsAnalyticsActive) minimumFps = MathF.Min(minimumFps, currentFps);
    }

    public void StartGame()
    {
        Time.timeScale = 1f;
        HudScoreScript.TurnOn();
        PauseAndRestartButtonController.TurnOn();
        MusicController.StartMusic();
    }

    /// <summary>
    /// Each of the three is checked by itself, so a missing sound component does not keep the worm
    /// from starting.
    /// </summary>
    public static void ForceStartWorm()
    {
        if (Missing.Check(WormControl.instance, nameof(WormControl))) WormControl.instance!.StartWorm();
        if (Missing.Check(WormSoundsController.instance, nameof(WormSoundsController))) WormSoundsController.instance!.StartWorm();
        if (Missing.Check(CharacterSounds.instance, nameof(CharacterSounds))) CharacterSounds.instance!.StartWorm();
    }

    /// <summary>
    /// Stores the index and passes it to the character and both sound classes, which keeps them in
    /// step; change the head through here rather than by setting characterIndex. The 0..3 check is
    /// made only on load, so callers must pass a valid index.
    /// </summary>
    public static void SetCharacterIndex(int index)
    {
        SettingsStore.SetInt("headIndex", index);
        characterIndex = index;
        PlatformerCharacter2D.SetCharacterIndex(index);
        DeathSoundController.UpdateCharacterIndex(index);
        IntroCharacterSounds.SetCharacteIndex(index);
    }

    public void OutroRestartButtonPress()
    {
        Log.Message("OutroRestartButtonPress");
        AppControl.LoadScene("");
    }

    /// <summary>The kind of ground a collider's object stands for, read from the object's tag.</summary>
    public static PlatformerCharacter2D.GroundTypes GetGroundType(Component? collider, bool canBeNone) =>
        GetGroundType(collider != null ? collider!.gameObject : null, canBeNone);

    /// <summary>
    /// The order of the tests decides, as tags overlap. "oil_stone" must come before "oil" and
    /// "stone", or an oily stone would be read as plain oil; "oil_treasure" is matched whole, ahead
    /// of "oil" and "treasure". A tag such as "wood_box" counts as Wood. canBeNone only silences
    /// the log for an unknown tag; the result is None either way.
    /// </summary>
    public static PlatformerCharacter2D.GroundTypes GetGroundType(GameObject? collider, bool canBeNone)
    {
        if (collider == null) return PlatformerCharacter2D.GroundTypes.None;
        string tag = collider!.tag;
        if (tag == "oil_treasure") return PlatformerCharacter2D.GroundTypes.OilTreasure;
        if (tag.Contains("oil_stone", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.OilStone;
        if (tag.Contains("wood", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Wood;
        if (tag.Contains("dirt", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Earth;
        if (tag.Contains("grass", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Grass;
        if (tag.Contains("trunk", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Trunk;
        if (tag.Contains("oil", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Oil;
        if (tag.Contains("box", StringComparison.Ordinal) || tag.Contains("physics", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Box;
        if (tag.Contains("stone", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Stone;
        if (tag.Contains("treasure", StringComparison.Ordinal)) return PlatformerCharacter2D.GroundTypes.Treasure;
        if (!canBeNone) DLog.Log("unknown ground type (tag: " + tag + ")", "warning", collider);
        return PlatformerCharacter2D.GroundTypes.None;
    }

    /// <summary>The world positions of the nodes tagged <paramref name="tag"/> under the container, sorted by x (stable).</summary>
    public static List<Vector3> ReadCameraLines(string? tag, Transform? lineContainer, bool destroyOriginal)
    {
        if (tag == null) Log.Error("'tag' is null");
        if (lineContainer == null)
        {
            Log.Error("'lineContainer' is null");
            return [];
        }
        var nodes = new List<Transform>();
        Collect(lineContainer!, tag, nodes);
        // List.Sort is not stable: keep hierarchy order among equal x with an explicit index.
        var keyed = new List<(float x, int i, Transform t)>(nodes.Count);
        for (int i = 0; i < nodes.Count; i++) keyed.Add((nodes[i].position.X, i, nodes[i]));
        keyed.Sort(static (a, b) => a.x != b.x ? a.x.CompareTo(b.x) : a.i.CompareTo(b.i));
        var result = new List<Vector3>(keyed.Count);
        foreach (var k in keyed)
        {
            // The position is copied out before the node is destroyed, so the returned list does
            // not depend on the nodes.
            result.Add(k.t.position);
            if (destroyOriginal) Destroy(k.t.gameObject);
        }
        // Two nodes or fewer are logged as an error, but the short list is still returned, so
        // callers must cope with it.
        if (result.Count <= 2) Log.Error("Only " + result.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " camera node tagged as '" + tag + "'");
        return result;
    }

    /// <summary>
    /// Walks depth first, parent before children, which gives the hierarchy order the sort falls
    /// back on. An inactive object hides its whole subtree, and the container itself is included if
    /// it has the tag.
    /// </summary>
    private static void Collect(Transform t, string? tag, List<Transform> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.tag == tag) into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), tag, into);
    }

    /// <summary>
    /// Turns n points into 2n - 1: the originals land on even indexes with midpoints between them,
    /// then each inner original is pulled towards its neighbours. Heights 0, 8, 0 become 0, 4, 8,
    /// 4, 0 and then 0, 4, 6, 4, 0.
    /// </summary>
    public static List<Vector3> MakeItSmoother(List<Vector3> points)
    {
        int n = points.Count;
        // An empty list must leave here, because the capacity 2n - 1 below would be -1 and throw.
        if (n == 0) return [];
        var q = new List<Vector3>(2 * n - 1);
        for (int i = 0; i < n; i++)
        {
            q.Add(points[i]);
            if (i < n - 1) q.Add((points[i] + points[i + 1]) * 0.5f);
        }
        // Only even indexes are written and only odd neighbours are read, so working in place is
        // sound. The bounds leave both end points fixed, and with one or two points the loop does
        // not run.
        for (int i = 2; i <= 2 * n - 4; i += 2) q[i] = q[i] * 0.5f + q[i - 1] * 0.25f + q[i + 1] * 0.25f;
        return q;
    }

    /// <summary>
    /// GameStatics finds this by its name and signature through reflection, so keep both. A new
    /// static property needs its starting value here as well, or it will carry over from one test
    /// to the next.
    /// </summary>
    internal static void ResetStatics()
    {
        wormDistance = playerDistanceFromStartPosition = minimumFps = 0f;
        startFromMainMenu = restartWithTutorial = isWormAvailableDebug = false;
        characterIndex = gameSessionCount = 0;
        canWormKill = true;
        _eventSystem = null;
    }
}
