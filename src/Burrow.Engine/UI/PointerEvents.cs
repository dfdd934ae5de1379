namespace Burrow.Engine;

/// <summary>What the event system tells a handler about one pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of a touch, or <see cref="MouseId"/> for the primary mouse button.</summary>
    public int pointerId { get; internal set; }
    public const int MouseId = -1;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object whose graphic is under the pointer, or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object the pointer is over (its enter handler), or null.</summary>
    public GameObject? pointerEnter { get; internal set; }
    public bool eligibleForClick { get; internal set; }

    // The object whose click handler took the press, and the frame the pointer was last reported.
    internal GameObject? clickTarget;
    internal int seenFrame;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface ISubmitHandler { void OnSubmit(); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
}
