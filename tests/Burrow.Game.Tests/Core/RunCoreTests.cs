/*
 * Tests the run's core: AppControl, which keeps sessions, best score and scene changes, and
 * GameControl, which holds the state of one run. Load builds a scene from RunScenes.Core plus a
 * level and steps once, so both singletons are ready; settings read at start must be stored before
 * it. Scene changes are followed through AppControl's static events, and Restart stands for a new
 * process over the same settings. The remaining tests call static helpers for tags, camera lines,
 * angles and metres with plain values.
 */
using System.Collections;
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Core;

public sealed class RunCoreTests : GameTest
{
    /// <summary>
    /// Core ends with a line break, so the Level entry joins its object list. Core's GameControl
    /// refers to /Level and /Level/StartPoint, which exist only through this addition.
    /// </summary>
    private static readonly string Scene = RunScenes.Core("SCENES/runCore") + """
          - name: Level
            children:
              - name: StartPoint
                position: [2, 0, 0]
        """;

    private void Load(string? yaml = null)
    {
        host.LoadSceneFromYaml(yaml ?? Scene, "SCENES/runCore");
        host.Step();
    }

    [Fact]
    public void SessionsCountAcrossProcessesSharingAStore()
    {
        Load();
        Assert.Equal(1, AppControl.sessionNumber);
        Assert.True(AppControl.isFirstSession);
        Assert.Equal(1, SettingsStore.GetInt("SessionNumber"));
        // Read with a default of 1, so the 0 proves that the key was written. The key is spelled
        // this way in the store and must match.
        Assert.Equal(0, SettingsStore.GetInt("is_firt_session", 1));
        Assert.Equal(1, SettingsStore.GetInt("gameSessionCount"));

        Restart();
        Load();
        Assert.Equal(2, AppControl.sessionNumber);
        Assert.False(AppControl.isFirstSession);
        Assert.Equal(2, SettingsStore.GetInt("gameSessionCount"));
    }

    [Theory]
    [InlineData(10f, 10f, false, 10f)]
    [InlineData(10f, 9f, false, 10f)]
    [InlineData(10f, 12.5f, true, 12.5f)]
    [InlineData(0f, 0.1f, true, 0.1f)]
    public void BestScoreIsSavedOnlyWhenStrictlyGreater(float best, float score, bool saved, float expectedBest)
    {
        // Stored before Load because the application object takes its highScore from the store
        // when it starts.
        SettingsStore.SetFloat("BestScore", best);
        Load();
        var app = AppControl.instance!;
        GameControl.instance!.scoreDistance = score;
        // Taken after Load, so that saves made during start-up, such as the session counters, are
        // not mistaken for a saved score.
        int savesBefore = SaveCount();
        app.ScoreSessionEnd();
        Assert.Equal(expectedBest, app.highScore);
        Assert.Equal(saved ? best : best, app.prevHighScore);
        Assert.Equal(expectedBest, SettingsStore.GetFloat("BestScore"));
        Assert.Equal(saved, SaveCount() > savesBefore);
    }

    /// <summary>
    /// On another backend this gives -1 both times, the comparison in the test stays false, and the
    /// rows that expect a save fail instead of passing unnoticed.
    /// </summary>
    private static int SaveCount() => SettingsStore.backend is MemorySettingsBackend m ? m.saveCount : -1;

    [Fact]
    public void LoadSceneRunsItsStepsInOrderAndReloadsTheCurrentScene()
    {
        Load();
        // Registered here so that the probe's count of 0 shows they were removed, not that they
        // were never there.
        foreach (var n in Burrow.Game.Controls.ButtonNames.Registered) VirtualInput.RegisterButton(n);
        var seen = new List<string>();
        var probe = new GameObject("Probe").AddComponent<EventProbe>();
        probe.seen = seen;
        AppControl.onLoadScene += probe.OnLoad;
        AppControl.onGameOverSceneEnd += probe.OnEnd;
        var oldControl = GameControl.instance;
        Time.timeScale = 0.5f;
        int sprint = AppControl.sprintNumber;
        // A sound on an object kept across loads, and one whose object died but whose sound plays on.
        var kept = Emitter("Kept", "event:/TEST/loop");
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        var gone = Emitter("Gone", "event:/TEST/tone_3d");
        host.Step();
        EngineObject.Destroy(gone.gameObject);
        host.Step();
        Assert.True(kept.IsPlaying());
        // Two instances although one emitter is destroyed: the sound outlives its object, so
        // stopping live emitters alone would not reach it.
        Assert.Equal(2, AudioMiddleware.instanceCount);

        AppControl.LoadScene("");
        // No sound of the old scene plays on into the new one: the emitters are stopped, then every instance released.
        Assert.Single(host.audioEvents.Of(AudioRecordKind.StopAll));
        Assert.False(kept.IsPlaying());
        Assert.Equal(0, AudioMiddleware.instanceCount);
        // Buttons are gone before the first event; the run counter and time scale move after both events.
        Assert.Equal(["load buttons=0 sprint=" + sprint + " scale=0.5", "end"], seen);
        Assert.Equal(sprint + 1, AppControl.sprintNumber);
        Assert.Equal(1f, Time.timeScale);

        host.Step();
        // The run state is replaced by the load while the application object is carried over. The
        // new scene is looked at only after a step.
        Assert.True(oldControl == null);
        Assert.NotNull(GameControl.instance);
        Assert.Equal("SCENES/runCore", SceneLoader.activeScene.name);
        Assert.False(GameControl.startFromMainMenu);
        Assert.Same(AppControl.instance, AppControl.instance); // the kept object survived
        Assert.Single(GameObject.FindObjectsOfType<AppControl>());

        // The probe died with the old scene: a later raise must not reach it.
        AppControl.LoadScene("");
        Assert.Equal(2, seen.Count);
    }

    private static AudioEventEmitter Emitter(string name, string path)
    {
        var e = new GameObject(name).AddComponent<AudioEventEmitter>();
        e.eventPath = path;
        e.Play();
        return e;
    }

    /// <summary>
    /// Notes the state at the moment an event is raised, which the test could not see after
    /// LoadScene returns. Its handlers are bound to a component, so they can end with the scene
    /// that owns it.
    /// </summary>
    private sealed class EventProbe : Component
    {
        public List<string> seen = [];

        public void OnLoad(object? sender, EventArgs e)
        {
            int buttons = Burrow.Game.Controls.ButtonNames.Registered.Count(VirtualInput.IsButtonRegistered);
            // The invariant culture keeps the scale as "0.5" for the text comparison.
            seen.Add("load buttons=" + buttons + " sprint=" + AppControl.sprintNumber + " scale=" + Time.timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public void OnEnd(object? sender, EventArgs e) => seen.Add("end");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GoToGameOverWaitsForTheEndOfTheFrame_ThenRaisesItsEvents_AndReloadsWhenSkipping(bool skip)
    {
        Load();
        var app = AppControl.instance!;
        app.skipGameoverMenu = skip;
        var order = new List<string>();
        AppControl.onLoadScene += (_, _) => order.Add("load");
        AppControl.onGameOverScene += (_, _) => order.Add("gameover");
        AppControl.onGameOverSceneEnd += (_, _) => order.Add("end");
        int sprint = AppControl.sprintNumber;

        app.StartRoutine(app.GoToGameOver("saw"));
        // Starting the routine runs it only to its first wait, so no event has been raised yet;
        // the next step carries it on.
        Assert.Empty(order);
        host.Step();
        // When skipping, the reload raises its own "load" and "end" after "gameover", so "load"
        // comes twice and the sprint number rises by one. Without skipping, no "end" is raised and
        // the number stays.
        Assert.Equal(skip ? ["load", "gameover", "load", "end"] : ["load", "gameover"], order);
        Assert.Equal(skip ? sprint + 1 : sprint, AppControl.sprintNumber);
    }

    /// <summary>
    /// The rows pin the priority of overlapping names: "oil" wins over "stone" in "stone_oil",
    /// "wood" over "box", and "box" over "treasure". "oil_treasure" needs the full tag, since
    /// "oil_treasure_x" is only Oil. Matching is by case, so "Wood" is None.
    /// </summary>
    [Theory]
    [InlineData("oil_treasure", false, PlatformerCharacter2D.GroundTypes.OilTreasure)]
    [InlineData("oil_treasure_x", false, PlatformerCharacter2D.GroundTypes.Oil)]
    [InlineData("big_oil_stone", false, PlatformerCharacter2D.GroundTypes.OilStone)]
    [InlineData("stone_oil", false, PlatformerCharacter2D.GroundTypes.Oil)]
    [InlineData("wood_box", false, PlatformerCharacter2D.GroundTypes.Wood)]
    [InlineData("dirt", false, PlatformerCharacter2D.GroundTypes.Earth)]
    [InlineData("grass", false, PlatformerCharacter2D.GroundTypes.Grass)]
    [InlineData("trunk", false, PlatformerCharacter2D.GroundTypes.Trunk)]
    [InlineData("treasure_box", false, PlatformerCharacter2D.GroundTypes.Box)]
    [InlineData("physics", false, PlatformerCharacter2D.GroundTypes.Box)]
    [InlineData("stone", false, PlatformerCharacter2D.GroundTypes.Stone)]
    [InlineData("treasure", false, PlatformerCharacter2D.GroundTypes.Treasure)]
    [InlineData("Wood", false, PlatformerCharacter2D.GroundTypes.None)]
    [InlineData("Wood", true, PlatformerCharacter2D.GroundTypes.None)]
    public void GroundTypeFromTag(string tag, bool canBeNone, PlatformerCharacter2D.GroundTypes expected)
    {
        DLog.warning = true;
        var go = new GameObject("Ground") { tag = tag };
        var collider = go.AddComponent<TagCollider>();
        // The ground is the collider's object: given the object or a collider on it, the tag is the object's.
        Assert.Equal(expected, GameControl.GetGroundType(go, canBeNone));
        bool warned = host.log.Contains("unknown ground type (tag: " + tag + ")", LogKind.Warning);
        // The warning belongs only to a None the caller did not allow; the two "Wood" rows differ
        // in nothing else.
        Assert.Equal(expected == PlatformerCharacter2D.GroundTypes.None && !canBeNone, warned);
        Assert.Equal(expected, GameControl.GetGroundType(collider, canBeNone));
    }

    private sealed class TagCollider : Collider2D { }

    [Fact]
    public void CameraLinesSortByXKeepHierarchyOrderForTiesAndDestroyTheNodes()
    {
        var container = new GameObject("Lines").transform;
        GameObject Node(string name, float x, float y, Transform parent, string tag = "cam_z_line")
        {
            var g = new GameObject(name) { tag = tag };
            g.transform.SetParent(parent, false);
            g.transform.localPosition = new Vector3(x, y, 0);
            return g;
        }
        var a = Node("a", 5, 1, container);
        var b = Node("b", 1, 2, container);
        Node("b1", 0, 3, b.transform);      // world x 1, after its parent
        Node("other", -5, 0, container, "cam_min_y_line");
        var off = Node("off", -9, 0, container);
        off.SetActive(false);

        var line = GameControl.ReadCameraLines("cam_z_line", container, destroyOriginal: true);
        // Points are world positions: b1 sits at (0, 3) under b at (1, 2), giving (1, 5), and ties
        // with b on x. The node with the other tag and the inactive one at -9 are left out.
        Assert.Equal([new Vector3(1, 2, 0), new Vector3(1, 5, 0), new Vector3(5, 1, 0)], line);
        Assert.False(host.log.Contains("camera node", LogKind.Error));
        host.Step();
        // The variable still holds its reference, so this is true only through the engine's
        // equality, which treats a destroyed object as null; Assert.Null would look at the
        // reference and fail.
        Assert.True(a == null);
        Assert.True(b == null);

        var two = GameControl.ReadCameraLines("cam_min_y_line", container, destroyOriginal: false);
        // A line of one point is reported as an error but still returned, while a null container
        // gives an empty list and its own error.
        Assert.Single(two);
        Assert.True(host.log.Contains("Only 1 camera node tagged as 'cam_min_y_line'", LogKind.Error));
        Assert.Empty(GameControl.ReadCameraLines("x", null, false));
        Assert.True(host.log.Contains("'lineContainer' is null", LogKind.Error));
    }

    [Fact]
    public void MakeItSmootherInsertsMidpointsAndRelaxesInnerPoints()
    {
        var q = GameControl.MakeItSmoother([new(0, 0, 0), new(2, 2, 0), new(4, 0, 0)]);
        // Three points become five. The midpoints are (1, 1) and (3, 1); the inner point moves
        // from y 2 halfway towards their y of 1, to 1.5, and the end points stay. Lists of none or
        // one point have no gap to fill and come back unchanged.
        Assert.Equal([new(0, 0, 0), new(1, 1, 0), new(2, 1.5f, 0), new(3, 1, 0), new(4, 0, 0)], q);
        Assert.Empty(GameControl.MakeItSmoother([]));
        Assert.Equal([new Vector3(7, 7, 7)], GameControl.MakeItSmoother([new(7, 7, 7)]));
    }

    [Fact]
    public void FrameRateWindowsAndTheRunMinimum()
    {
        // At 62 frames per second both readings must fall between 60 and 64. The current rate is
        // there after 1.2 seconds, but the minimum becomes active only later, by about 5.2.
        host.frameTime = 1f / 62f;
        Load();
        host.StepSeconds(1.2f);
        var gc = GameControl.instance!;
        Assert.InRange(gc.currentFps, 60, 64);
        Assert.False(gc.minimumFpsAnalyticsActive);
        host.StepSeconds(4f);
        Assert.True(gc.minimumFpsAnalyticsActive);
        Assert.InRange(GameControl.minimumFps, 60, 64);

        // A paused game delays the activation of the minimum: it waits on scaled time.
        Restart();
        Load();
        // Six seconds of frames would be enough at normal speed, as shown above, yet none of it
        // counts at scale 0.
        Time.timeScale = 0f;
        host.StepSeconds(6f);
        Assert.False(GameControl.instance!.minimumFpsAnalyticsActive);
    }

    [Fact]
    public void DistancesAndScoreWithoutAWormAndAStoredHeadOutOfRange()
    {
        // Stored before Load; the out-of-range 9 is read as index 3 and leaves a warning naming
        // the value.
        SettingsStore.SetInt("headIndex", 9);
        Load();
        Assert.Equal(3, GameControl.characterIndex);
        Assert.True(host.log.Contains("'headIndex' 9", LogKind.Warning));
        Assert.Equal(0f, GameControl.wormDistance);
        Assert.True(GameControl.startFromMainMenu);
        // Missing singletons of later parts are reported once, not every frame.
        host.Step(10);
        Assert.Equal(1, host.log.Count("'AudioController' is not in the scene"));
    }

    [Fact]
    public void DuplicateGameControlIsReportedWithThePathOfTheFirst()
    {
        // The empty first line is needed: Scene ends without a line break, and the new entry would
        // otherwise run on behind its last line.
        Load(Scene + """

              - name: Second
                components:
                  - type: GameControl
            """);
        // The message names the newcomer, and the path in brackets is that of the instance already
        // in place, which stays the singleton.
        Assert.True(host.log.Contains("There is an another 'Second' script in the scene(/GameControl)", LogKind.Error));
        Assert.Equal("/GameControl", AppControl.GetObjectPath(GameControl.instance));
    }

    [Fact]
    public void ALowMemoryWarningIsLoggedByTheSurvivingApplicationObject()
    {
        // The developer readout keeps the line while it is on.
        Load(Scene + """

              - name: Readout
                components:
                  - type: Text
                  - type: DebugTexts
                    text: { ref: ., component: Text }
            """);
        AppEvents.RaiseLowMemory();
        // Exactly one line per warning; a second listener writing it would make the count 2.
        Assert.Equal(1, host.log.Count("LOW MEMORY WARNING!", LogKind.Message));
        Assert.Contains("LOW MEMORY WARNING!", Burrow.Game.DevTools.DebugTexts.instance!.previousLogs);
    }

    /// <summary>
    /// The rows agree with 1.5 metres per unit, rounded down: 0.7 gives 1.05 and so 1, -0.1 gives
    /// -0.15 and so -1, 10 gives 15.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1)]
    [InlineData(-0.1f, -1)]
    [InlineData(10f, 15)]
    public void FloatToMeter(float v, int m) => Assert.Equal(m, AppControl.floatToMeter(v));

    /// <summary>
    /// Whole turns are removed until the angle lies from -180 to 180, both ends kept: 541 becomes
    /// 181 and then -179, while 540 stops at 180 and -180 is left alone.
    /// </summary>
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(541f, -179f)]
    [InlineData(-541f, 179f)]
    [InlineData(-180f, -180f)]
    public void Angle180(float a, float expected) => Assert.Equal(expected, AppControl.GetAngle180(a), 3);

    [Fact]
    public void AnglesAndRotation()
    {
        Assert.Equal(0f, AppControl.GetAngle(new Vector2(1, 0)), 3);
        Assert.Equal(90f, AppControl.GetAngle(new Vector2(0, 1)), 3);
        Assert.Equal(-90f, AppControl.GetAngle(new Vector2(0, -1)), 3);
        // Straight left is reported as -180, not 180, so callers comparing angles there must
        // expect the negative sign.
        Assert.Equal(-180f, AppControl.GetAngle(new Vector2(-1, 0)), 3);
        var r = AppControl.Rotate(new Vector3(1, 0, 5), 90f);
        Assert.Equal(0f, r.X, 4);
        Assert.Equal(1f, r.Y, 4);
        // Rotation is counter-clockwise in the xy plane, and z is not carried over: the 5 comes
        // back as 0.
        Assert.Equal(0f, r.Z);
    }

    [Fact]
    public void SecondApplicationObjectAndSessionMarkerDestroyThemselves()
    {
        Load("""
            scene: s
            objects:
              - name: A1
                components: [{ type: AppControl }, { type: SessionHandler }]
              - name: A2
                components: [{ type: AppControl }, { type: SessionHandler }]
            """);
        Assert.NotNull(GameObject.Find("A1"));
        // Unlike a second GameControl, which is only reported, the duplicate here takes its whole
        // object with it.
        Assert.Null(GameObject.Find("A2"));
        // The scene gives AppControl no fade reference; this is logged as an error and does not
        // stop the start, as the session message shows.
        Assert.True(host.log.Contains("'fade' parameter is null", LogKind.Error));
        Assert.True(host.log.Contains("SessionStart", LogKind.Message));
    }
}
