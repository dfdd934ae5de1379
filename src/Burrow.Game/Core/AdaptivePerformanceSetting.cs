namespace Burrow.Game.Core;

/// <summary>The device's adaptive performance is left alone: the quality bootstrap decides instead.</summary>
public sealed class AdaptivePerformanceSetting : Component
{
    protected override void OnFirstFrame() => Log.Message("AdaptivePerformanceSetting disabled");
}
