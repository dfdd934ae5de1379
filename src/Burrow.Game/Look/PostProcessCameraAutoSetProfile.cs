using System.Globalization;

namespace Burrow.Game.Look;

/// <summary>Gives the camera's post-processing the low, medium or high profile of the engine's quality level, now and at every announced change.</summary>
public sealed class PostProcessCameraAutoSetProfile : Component
{
    public PostProcessingBehaviour? behaviour;
    public PostProcessingProfile? lowProfile;
    public PostProcessingProfile? mediumProfile;
    public PostProcessingProfile? highProfile;

    protected override void OnCreate()
    {
        if (behaviour == null) behaviour = GetComponent<PostProcessingBehaviour>();
        if (behaviour == null) Log.Error("PostProcessingBehaviour is missing", this);
    }

    protected override void OnEnable() => Benchmark.OnResolutionAmdQualityChanged += ResolutionAndQualityChanged;

    protected override void OnDisable() => Benchmark.OnResolutionAmdQualityChanged -= ResolutionAndQualityChanged;

    protected override void OnFirstFrame() => ResolutionAndQualityChanged();

    public void ResolutionAndQualityChanged() => SetProfile(EngineSettings.qualityLevel);

    /// <summary>The profile of engine level <paramref name="level"/>: 0 low, 1 medium, 2 high; any other level high, logged.</summary>
    public PostProcessingProfile? ProfileFor(int level)
    {
        switch (level)
        {
            case 0: return lowProfile;
            case 1: return mediumProfile;
            case 2: return highProfile;
            default:
                Log.Error("unsupported quality level: " + level.ToString(CultureInfo.InvariantCulture), this);
                return highProfile;
        }
    }

    public void SetProfile(int level)
    {
        var p = ProfileFor(level);
        if (behaviour != null) behaviour!.profile = p;
    }
}
