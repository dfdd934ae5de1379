namespace Burrow.Game.Controls;

/// <summary>A control layout: shows its three buttons and highlights them for the tutorial.</summary>
[ExecutionOrder(FrameOrder.ControlLayouts)]
public abstract class InputInterface : Component
{
    /// <summary>The layout that reached its first frame last.</summary>
    public static InputInterface? instance { get; protected set; }

    public abstract void TurnOnSmallJumpButton();
    public abstract void TurnOnFlipJumpButton();
    public abstract void TurnOnPunchButton();
    public abstract void HighLightSmallJump(bool on);
    public abstract void HighLightFlipJump(bool on);
    public abstract void HighLightpunch(bool on);

    protected override void OnFirstFrame() => instance = this;

    internal static void ResetStatics() => instance = null;
}

/// <summary>A keyboard layout that has nothing to show.</summary>
public sealed class PcInput : InputInterface
{
    public override void TurnOnSmallJumpButton() => Log.Warning("NotImplemented", this);
    public override void TurnOnFlipJumpButton() => Log.Warning("NotImplemented", this);
    public override void TurnOnPunchButton() => Log.Warning("NotImplemented", this);
    public override void HighLightSmallJump(bool on) => Log.Warning("NotImplemented", this);
    public override void HighLightFlipJump(bool on) => Log.Warning("NotImplemented", this);
    public override void HighLightpunch(bool on) => Log.Warning("NotImplemented", this);
}
