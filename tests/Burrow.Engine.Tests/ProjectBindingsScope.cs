namespace Burrow.Engine.Tests;

/// <summary>Project settings with the given key bindings while it lives; the settings before it come back at its end.</summary>
public sealed class ProjectBindingsScope : IDisposable
{
    private readonly ProjectSettings _saved = ProjectSettings.current;

    public ProjectBindingsScope(params (string name, string[] keys)[] bindings)
    {
        var s = new ProjectSettings();
        foreach (var (name, keys) in bindings) s.keyBindings[name] = [.. keys];
        ProjectSettingsFile.Apply(s);
    }

    public void Dispose() => ProjectSettingsFile.Apply(_saved);
}
