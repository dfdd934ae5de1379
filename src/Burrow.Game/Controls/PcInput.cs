/*
 * Answers each layout call to show or highlight a button with a "NotImplemented" warning and
 * nothing else, so a caller that runs on this layout leaves a log entry but changes no state.
 */
namespace Burrow.Game.Controls;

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
