namespace Burrow.Game.DevTools;

/// <summary>
/// Debug-console properties for trying the quality settings by hand. Values are checked for type and range before
/// they reach the engine, so a bad one is refused with a message and the setting keeps its value.
/// </summary>
public sealed class ManualQualityCommandHandler : Component
{
    /// <summary>Highest screen height "Resolution" takes, in pixels.</summary>
    public const int MaxResolution = 8640;

    protected override void OnCreate() => DebugConsole.Register(this);

    protected override void OnDestroyed() => DebugConsole.Unregister(this);

    [ConsoleCommand("QualityLevel", "You can change the quality level here")]
    [ConsoleRange(0, EngineSettings.QualityLevelCount - 1)]
    public int QualityLevel
    {
        get => EngineSettings.qualityLevel;
        set => EngineSettings.SetQualityLevel(value, applyExpensiveChanges: true);
    }

    [ConsoleCommand("Resolution", "You can change the resolution here")]
    [ConsoleRange(1, MaxResolution)]
    public float Resolution
    {
        get => Screen.height;
        set
        {
            // Keeps the aspect ratio; a very narrow screen still gets a width of one pixel.
            int h = Math.Max(1, (int)value);
            int w = Math.Max(1, (int)(Screen.width * value / Screen.height));
            Screen.SetResolution(w, h, true);
        }
    }

    [ConsoleCommand("MasterTetureLimit", "You can change the MasterTetureLimit here")]
    [ConsoleRange(0, EngineSettings.MaxTextureLimit)]
    public int MasterTetureLimit
    {
        get => EngineSettings.masterTextureLimit;
        set => EngineSettings.masterTextureLimit = value;
    }

    /// <summary>-1 (and 0) run without a limiter, as the engine reads them.</summary>
    [ConsoleCommand("TargetFrameRate", "You can change the TargetFrameRate here")]
    [ConsoleRange(-1, EngineSettings.UnlimitedFrameRate)]
    public int TargetFrameRate
    {
        get => EngineSettings.targetFrameRate;
        set => EngineSettings.targetFrameRate = value;
    }

    [ConsoleCommand("vSyncLevel", "You can change the vSyncCount here")]
    [ConsoleRange(0, 2)]
    public int vSyncLevel
    {
        get => EngineSettings.vSyncCount;
        set => EngineSettings.vSyncCount = value;
    }
}
