namespace Burrow.Engine;

/// <summary>
/// A host's devices. At each frame's input poll the engine calls <see cref="Poll"/>, which feeds
/// <see cref="DeviceInput"/> what happened since the previous poll (<see cref="DeviceInput.KeyPressed"/>,
/// <see cref="DeviceInput.InjectTouch"/>, <see cref="DeviceInput.mousePosition"/>, sensors...).
/// Feed every press and release seen, even both within one frame: the model keeps the tap.
/// </summary>
public interface IInputSource
{
    void Poll();
}
