namespace Burrow.Game.Core;

/// <summary>
/// The few places where one component's work in a frame must come before another's, lowest first (everything else
/// runs at 0, in hierarchy order). Used through <see cref="ExecutionOrderAttribute"/>.
/// </summary>
public static class FrameOrder
{
    /// <summary>Control layouts press the virtual buttons before the user control reads them: a touch acts in its own
    /// frame, as a key does.</summary>
    public const int ControlLayouts = -200;

    /// <summary>Lightness-bake markers register at creation before the controller bakes them all in its own.</summary>
    public const int BakeMarkers = -300;

    /// <summary>The worm draws its pose before the run state measures how far behind it is: a bite is seen in the
    /// frame the mouth reaches the player.</summary>
    public const int Worm = -100;
}
