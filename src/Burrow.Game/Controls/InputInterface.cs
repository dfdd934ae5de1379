namespace Burrow.Game.Controls;

/// <summary>A control layout: shows its three buttons and highlights them for the tutorial.</summary>
[ExecutionOrder(FrameOrder.ControlLayouts)]
public abstract class InputInterface : Component
{
    /// <summary>The layout that reached its first frame last.</summary>
    public static InputInterface? instance => SceneSingleton<InputInterface>.instance;

    public abstract void TurnOnSmallJumpButton();
    public abstract void TurnOnFlipJumpButton();
    public abstract void TurnOnPunchButton();
    public abstract void HighLightSmallJump(bool on);
    public abstract void HighLightFlipJump(bool on);
    public abstract void HighLightpunch(bool on);

    protected override void OnFirstFrame() => SceneSingleton<InputInterface>.Claim(this, SecondCopy.Replace);
}
