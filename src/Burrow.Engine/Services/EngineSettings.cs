namespace Burrow.Engine;

/// <summary>Where the game runs. The desktop build is the only one there is; the others exist so game code can ask.</summary>
public enum EnginePlatform
{
    LinuxDesktop,
    Android,
    iOS,
}

/// <summary>
/// The engine's quality and frame-rate settings, the platform and the game's folders. Game code writes them; the desktop
/// host reads them every frame (<see cref="FrameRateLimit"/>, <see cref="useVSync"/>, <see cref="textureScale"/>,
/// <see cref="runInBackground"/>). The screen's size, DPI, full-screen flag and sleep time-out are <see cref="Screen"/>'s;
/// on the desktop a resolution request becomes a render scale of the window (<see cref="WindowScreen"/>).
/// Misuse (a level out of range) throws.
/// </summary>
public static class EngineSettings
{
    /// <summary>The target frame rate that means "no limiter".</summary>
    public const int UnlimitedFrameRate = 999;
    public const int QualityLevelCount = 3;
    /// <summary>Most mip levels a texture may drop.</summary>
    public const int MaxTextureLimit = 3;

    private static int _qualityLevel = QualityLevelCount - 1;
    private static int _masterTextureLimit;
    private static int _vSyncCount = 1;
    private static string? _persistentDataPath;

    /// <summary>Quality level names, low to high.</summary>
    public static readonly string[] qualityLevelNames = ["Low", "Medium", "High"];

    /// <summary>Engine quality level, 0 (low) to 2 (high).</summary>
    public static int qualityLevel
    {
        get => _qualityLevel;
        set => SetQualityLevel(value, applyExpensiveChanges: true);
    }

    /// <summary>True when the last quality change asked for its expensive changes (re-made render targets) too.</summary>
    public static bool expensiveChangesApplied { get; private set; } = true;

    /// <summary>Goes up at every change the host may want to act on (quality, resolution, frame pacing).</summary>
    public static int version { get; private set; }

    public static void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        if ((uint)level >= QualityLevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, "quality level must be 0, 1 or 2");
        _qualityLevel = level;
        expensiveChangesApplied = applyExpensiveChanges;
        version++;
    }

    /// <summary>Mip levels every texture drops (0: full size). The renderer draws textures at <see cref="textureScale"/>.</summary>
    public static int masterTextureLimit
    {
        get => _masterTextureLimit;
        set
        {
            if ((uint)value > MaxTextureLimit)
                throw new ArgumentOutOfRangeException(nameof(value), value, "master texture limit must be 0 to " + MaxTextureLimit);
            _masterTextureLimit = value;
            version++;
        }
    }

    /// <summary>The size factor of textures after the master texture limit: 1, 1/2, 1/4, 1/8.</summary>
    public static float textureScale => 1f / (1 << _masterTextureLimit);

    /// <summary>Frames per second the host paces to while vertical sync is off; <see cref="UnlimitedFrameRate"/> or 0 and less: no limit.</summary>
    public static int targetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            version++;
        }
    }

    private static int _targetFrameRate = 60;

    /// <summary>0: no vertical sync; 1: every refresh; 2: every second refresh (the host paces to half the refresh rate).</summary>
    public static int vSyncCount
    {
        get => _vSyncCount;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "vsync count must be 0, 1 or 2");
            _vSyncCount = value;
            version++;
        }
    }

    /// <summary>Whether the host turns the display's vertical sync on.</summary>
    public static bool useVSync => _vSyncCount > 0;

    /// <summary>
    /// The frame rate the host paces to on a display refreshing at <paramref name="refreshRate"/> Hz; 0 means none
    /// (vertical sync 1 paces by itself, and an unlimited target runs free). Vertical sync wins over the target rate.
    /// </summary>
    public static float FrameRateLimit(float refreshRate)
    {
        if (!(refreshRate > 0f)) refreshRate = 60f;
        switch (_vSyncCount)
        {
            case 1: return 0f;
            case 2: return refreshRate * 0.5f;
        }
        int target = targetFrameRate;
        return target <= 0 || target >= UnlimitedFrameRate ? 0f : target;
    }

    /// <summary>Keep running frames while the window has no focus.</summary>
    public static bool runInBackground { get; set; } = true;

    public static EnginePlatform platform => EnginePlatform.LinuxDesktop;
    public static bool isAndroid => platform == EnginePlatform.Android;

    /// <summary>The game's data folder (<c>content/</c>, see <see cref="ContentPaths"/>); <c>content</c> in the working folder when none was found.</summary>
    public static string dataPath => ContentPaths.root ?? Path.GetFullPath(ContentPaths.FolderName);

    /// <summary>The user's data folder for this game (<see cref="UserPaths.dataDir"/>: <c>$XDG_DATA_HOME/burrow</c>). Settable (tests); null goes back to it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string persistentDataPath
    {
        get => _persistentDataPath ?? UserPaths.dataDir;
        set => _persistentDataPath = value;
    }

    /// <summary>Back to the defaults (hosts call it at start so one run's changes never leak into the next).</summary>
    public static void Reset()
    {
        _qualityLevel = QualityLevelCount - 1;
        expensiveChangesApplied = true;
        _masterTextureLimit = 0;
        targetFrameRate = 60;
        _vSyncCount = 1;
        runInBackground = true;
        _persistentDataPath = null;
        version++;
    }
}
