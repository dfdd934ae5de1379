namespace Burrow.Engine;

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch as the UI sees it: finger id, position in screen pixels (origin bottom-left, +y up) and phase.</summary>
public readonly record struct UiTouch(int fingerId, Vector2 position, PointerPhase phase);

/// <summary>
/// Where the event system reads pointers from: the frame's touches and the primary mouse button. It only reads;
/// the same touches and clicks stay visible to every component that reads the devices itself.
/// </summary>
public interface IUiPointerSource
{
    int touchCount { get; }
    UiTouch GetTouch(int index);
    /// <summary>False where there is no mouse (then the mouse fields are ignored).</summary>
    bool mousePresent { get; }
    Vector2 mousePosition { get; }
    bool mouseHeld { get; }
    /// <summary>The primary button went down this frame.</summary>
    bool mouseDown { get; }
    /// <summary>The primary button went up this frame (may be the same frame as the press).</summary>
    bool mouseUp { get; }
}
