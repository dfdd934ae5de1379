namespace Burrow.Engine;

/// <summary>Saves the settings store when the loop ends normally (the loop disposes its systems after the last destroy calls).</summary>
public sealed class SettingsExitSave : IEngineSystem, IDisposable
{
    public void Dispose() => SettingsStore.SaveIfChanged();
}
