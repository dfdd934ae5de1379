using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// The one application object of the process: the first copy survives every scene load, later copies destroy
/// themselves. Counts sessions and runs, keeps the last and best scores, loads the digit sheets and performs the two
/// transitions the rest of the game listens to: <see cref="LoadScene"/> and <see cref="GoToGameOver"/>.
/// </summary>
public sealed class AppControl : Component
{
    public static AppControl? instance => SceneSingleton<AppControl>.instance;

    public string _numbers = "ARTASSETS/numbers";
    public string _numbersBold = "ARTASSETS/numbersBold";
    public static Sprite[] numbers { get; private set; } = [];
    public static Sprite[] numbersBold { get; private set; } = [];

    public bool isSoundOn = true;
    public GameObject? fade;
    public GameObject? errorHandlerTemplate;
    public string gameScene = "";
    public bool skipGameoverMenu;
    public float score;
    public float highScore;
    public float prevHighScore;

    public static int sessionNumber { get; private set; }
    public static int sprintNumber { get; private set; }
    public static bool? isFirstSession { get; private set; }
    public static bool firstStart { get; private set; } = true;

    // Nothing in the game unsubscribes from these; raising goes through Events.Raise, which drops handlers whose
    // component died with an earlier scene, so a stale handler never runs against a dead object.
    public static event EventHandler? onLoadScene = delegate { };
    public static event EventHandler? onGameOverScene = delegate { };
    public static event EventHandler? onGameOverSceneEnd = delegate { };

    protected override void OnCreate()
    {
        if (!SceneSingleton<AppControl>.Claim(this, SecondCopy.DestroyObject)) return;
        gameScene = gameObject.scene?.name ?? "";

        if (fade == null) Log.Error("'fade' parameter is null", this);
        else fade!.SetActive(false);

        sessionNumber = SettingsStore.IncrementInt("SessionNumber");

        if (isFirstSession is null)
        {
            isFirstSession = SettingsStore.GetInt("is_firt_session", 1) == 1;
            SettingsStore.SetInt("is_firt_session", 0);
        }

        DontDestroyOnLoad(gameObject);

        if (errorHandlerTemplate != null) SceneLoader.Instantiate(errorHandlerTemplate!, transform);

        // The one surviving object hears the system's low-memory warnings for the whole process.
        AppEvents.lowMemory += OnLowMemory;
    }

    private void OnLowMemory() => ReceivedMemoryWarning("");

    protected override void OnFirstFrame()
    {
        if (firstStart)
        {
            firstStart = false;
            AnalyticsControl.GameScreenStart();
        }
        numbers = LoadSprites(_numbers);
        numbersBold = LoadSprites(_numbersBold);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    private static Sprite[] LoadSprites(string path) => Resources.LoadSprites(path);

    protected override void OnDestroyed() => SceneSingleton<AppControl>.Release(this);

    public void ScoreSessionStart()
    {
        score = 0f;
        highScore = prevHighScore = SettingsStore.GetFloat("BestScore", 0f);
    }

    public void ScoreSessionEnd()
    {
        score = GameControl.instance != null ? GameControl.instance!.scoreDistance : 0f;
        if (score > highScore)
        {
            prevHighScore = highScore;
            highScore = score;
            SettingsStore.SetFloat("BestScore", score);
            SettingsStore.Save();
        }
    }

    /// <summary>Opens the game-over screen after a death; the death sequence runs it on its own component.</summary>
    public IEnumerator GoToGameOver(string reason)
    {
        yield return Wait.EndOfFrame;
        if (Missing.Check(GameOverScreen.instance, nameof(GameOverScreen))) GameOverScreen.instance!.Activate(reason);
        Events.Raise(ref onLoadScene, null);
        Events.Raise(ref onGameOverScene, null);
        if (skipGameoverMenu) LoadScene("");
    }

    public void ReceivedMemoryWarning(string message)
    {
        Log.Message("LOW MEMORY WARNING!");
        DebugTexts.AddDebugLog("LOW MEMORY WARNING!");
    }

    /// <summary>Leaves the game scene and loads <paramref name="name"/> (empty: the scene loaded now) in its place.</summary>
    public static void LoadScene(string name)
    {
        foreach (var b in ButtonNames.Registered) VirtualInput.RemoveButton(b);
        // An empty name reloads the scene loaded now; the loader's own reload also covers scenes not read from a file.
        bool reload = name.Length == 0 || name == SceneLoader.activeScene.name;
        if (name.Length == 0) name = SceneLoader.activeScene.name;
        Events.Raise(ref onLoadScene, null);
        Events.Raise(ref onGameOverSceneEnd, null);
        sprintNumber++;
        Time.timeScale = 1f;
        if (Missing.Check(MusicController.instance, nameof(MusicController))) MusicController.instance!.StopMusic();
        if (Missing.Check(AudioController.instance, nameof(AudioController))) AudioController.instance!.SetDefaults();
        AudioMiddleware.StopAllEmitters(allowFadeOut: false);
        AudioMiddleware.ReleaseAllInstances();
        SceneLoader.Load(reload ? "" : name);
    }

    /// <summary>"/Root/Child/Obj": the object's path from the root down.</summary>
    public static string GetObjectPath(object? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c when c != null => c.gameObject,
            _ => null,
        };
        if (go == null) return "";
        var path = "/" + go!.name;
        for (var t = go.transform.parent; t != null; t = t!.parent) path = "/" + t!.gameObject.name + path;
        return path;
    }

    public static int floatToMeter(float value) => (int)MathF.Floor(value * 1.5f);

    public static int FloatToLocalisedDistance(float value) => floatToMeter(value);

    public static Vector3 Rotate(Vector3 v, float angle)
    {
        float r = angle * 0.017453292f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, 0f);
    }

    public static Vector2 Rotate(Vector2 v, float angle)
    {
        float r = angle * 0.017453292f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static float GetAngle180(float a)
    {
        if (a > 180f) return a - MathF.Ceiling((a - 180f) / 360f) * 360f;
        if (a < -180f) return a - MathF.Floor((a + 180f) / 360f) * 360f;
        return a;
    }

    public static float GetAngle(Vector2 v) => MathF.Atan2(v.X, -v.Y) * 57.29578f - 90f;

    internal static void ResetStatics()
    {
        numbers = numbersBold = [];
        sessionNumber = sprintNumber = 0;
        isFirstSession = null;
        firstStart = true;
        onLoadScene = delegate { };
        onGameOverScene = delegate { };
        onGameOverSceneEnd = delegate { };
    }
}
