using System.Collections;

namespace Burrow.Game.Core;

/// <summary>
/// The loading screen: reports itself, plays its animation, checks the expansion files, runs the quality bootstrap and
/// loads the game scene in the background, letting it become active no earlier than <see cref="loadDelay"/> seconds
/// after <see cref="StartLoading"/>. The loading scene's data calls <see cref="StartLoading"/> (an animation event).
/// </summary>
public sealed class SceneLoad : Component
{
    public const string GameSceneName = "SCENES/mainScene";

    /// <summary>The scene the loading screen hands over to.</summary>
    public string sceneToLoad = GameSceneName;
    public float loadDelay = 4f;
    public bool ignorePatchFiles;
    public Benchmark? benchmark;
    public GameObject? obbLoadingScreen;
    public HeadphonesFadeOut? headphonesFadeOut;
    /// <summary>Set by the loading animation while it must not be cut short.</summary>
    public bool isAnimationRunning;
    public SceneLoadOperation? operation;

    protected override void OnCreate()
    {
        if (obbLoadingScreen != null) obbLoadingScreen!.SetActive(false);
        // The game scene's files and images are read on worker threads while this screen plays; the load below
        // then only builds it.
        if (!string.IsNullOrEmpty(sceneToLoad)) SceneLoader.ReadAhead(sceneToLoad);
    }

    public void StartLoading()
    {
        AnalyticsControl.LoadingScreenStart();
        StartRoutine(LoadRoutine(loadDelay));
        var animator = GetComponent<Animator>();
        if (animator != null) animator.SetTrigger("start");
        else Log.Warning("SceneLoad has no Animator to start", this);
    }

    private IEnumerator LoadRoutine(float delay)
    {
        float startTime = Time.time;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        while (isAnimationRunning) yield return Wait.EndOfFrame;

        LoadObbFromPlayStore(ignorePatchFiles);
        yield return Wait.PhysicsStep;

        if (benchmark != null) yield return benchmark!.ApplyQuality();

        try
        {
            // An empty name would reload the loading scene itself, over and over.
            if (string.IsNullOrEmpty(sceneToLoad)) throw new InvalidOperationException("SceneLoad.sceneToLoad is empty");
            operation = SceneLoader.LoadAsync(sceneToLoad);
            operation.allowSceneActivation = false;
        }
        catch (Exception ex)
        {
            operation = null;
            // The exception's text goes out as a red plain message; the stop below is the error.
            Log.Message("<color=red>" + ex.Message + "</color>", this);
        }

        float wait = delay - (Time.time - startTime);
        if (wait > 0f) yield return Wait.Seconds(wait);

        if (Missing.Check(headphonesFadeOut, nameof(HeadphonesFadeOut))) headphonesFadeOut!.Activate();
        // A load that never started (or could not read the scene, already reported) has nothing to wait for: the
        // loading screen ends here rather than waiting forever.
        if (operation == null || operation.failed)
        {
            Log.Error("the game scene '" + sceneToLoad + "' could not be loaded; the loading screen stops here", this);
            yield break;
        }
        operation.allowSceneActivation = true;
        yield return operation;
        if (operation.failed) Log.Error("the game scene '" + sceneToLoad + "' could not be loaded; the loading screen stops here", this);
    }

    /// <summary>On Android with the data in an expansion file: fetches the main or patch file when one is missing.</summary>
    public void LoadObbFromPlayStore(bool ignorePatchFiles)
    {
        if (!ExpansionFiles.runningOnAndroid) return;
        string dataPath = EngineSettings.dataPath.ToLowerInvariant();
        Log.Message("Application.dataPath: " + dataPath);
        if (!dataPath.Contains(".obb", StringComparison.Ordinal)) return;

        string expansionPath = ExpansionFiles.GetExpansionFilePath();
        if (string.IsNullOrEmpty(expansionPath))
        {
            Log.Message("<color=red>External storage is not available!</color>\npath: ");
            return;
        }
        string main = ExpansionFiles.GetMainOBBPath(expansionPath);
        string patch = ExpansionFiles.GetPatchOBBPath(expansionPath);
        Log.Message("Main = ..." + ShortPath(main, expansionPath));
        Log.Message("Patch = ..." + ShortPath(patch, expansionPath));
        if (string.IsNullOrEmpty(main) || (string.IsNullOrEmpty(patch) && !ignorePatchFiles))
        {
            Log.Message("Fetching OBBs");
            StartRoutine(FetchObb());
        }
    }

    private static string ShortPath(string path, string expansionPath)
    {
        if (string.IsNullOrEmpty(path)) return " <color=orange>NOT AVAILABLE</color>";
        return path.Length >= expansionPath.Length ? path[expansionPath.Length..] : path;
    }

    private IEnumerator FetchObb()
    {
        if (obbLoadingScreen != null) obbLoadingScreen!.SetActive(true);
        yield return Wait.EndOfFrame;
        ExpansionFiles.FetchOBB();
        yield return Wait.EndOfFrame;
        if (obbLoadingScreen != null) obbLoadingScreen!.SetActive(false);
    }
}
