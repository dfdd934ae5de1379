namespace Burrow.Engine.Raylib;

/// <summary>The UI's pointers from the device-input model: its touches (none on the desktop) and the left mouse button.</summary>
public sealed class DevicePointers : IUiPointerSource
{
    public int touchCount => DeviceInput.touchCount;

    public UiTouch GetTouch(int index)
    {
        var t = DeviceInput.GetTouch(index);
        return new UiTouch(t.fingerId, t.position, (PointerPhase)(int)t.phase);
    }

    public bool mousePresent => DeviceInput.mousePresent;
    public Vector2 mousePosition => DeviceInput.mousePosition;
    public bool mouseHeld => DeviceInput.GetMouseButton(0);
    public bool mouseDown => DeviceInput.GetMouseButtonDown(0);
    public bool mouseUp => DeviceInput.GetMouseButtonUp(0);
}
