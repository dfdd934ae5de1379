namespace Burrow.Game.Sound;

/// <summary>The older sound data's live-editing switch, always off in the game.</summary>
public sealed class SoundLiveUpdate : Component
{
    public static bool isLiveUpdateEnabled { get; private set; }

    protected override void OnCreate() => isLiveUpdateEnabled = false;

    internal static void ResetStatics() => isLiveUpdateEnabled = false;
}
