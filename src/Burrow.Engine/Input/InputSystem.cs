namespace Burrow.Engine;

/// <summary>
/// Step 1 of the frame: asks each input source for its news, then makes the presses and releases since the previous
/// poll this frame's edges, for devices and for virtual buttons. Created once per loop; it starts from no input and
/// an empty virtual-input registry.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly List<IInputSource> _sources = [];

    public InputSystem()
    {
        DeviceInput.Reset();
        VirtualInput.Clear();
    }

    public IReadOnlyList<IInputSource> sources => _sources;

    public void AddSource(IInputSource source) => _sources.Add(source ?? throw new ArgumentNullException(nameof(source)));

    public bool RemoveSource(IInputSource source) => _sources.Remove(source);

    public void InputPoll()
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            try { _sources[i].Poll(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        DeviceInput.Poll(Time.unscaledDeltaTime);
        VirtualInput.Poll();
    }
}
