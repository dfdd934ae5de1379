namespace Burrow.Game.Screens;

/// <summary>Shown when a run starts.</summary>
public sealed class PauseAndRestartButtonController : Component
{
    public static PauseAndRestartButtonController? instance { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void TurnOn()
    {
        if (!Missing.Check(instance, nameof(PauseAndRestartButtonController))) return;
    }
}
