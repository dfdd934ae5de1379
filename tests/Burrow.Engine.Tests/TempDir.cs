/*
 * Creates a uniquely named folder on construction and deletes it with its contents on dispose,
 * letting an IOException during deletion pass.
 */
namespace Burrow.Engine.Tests;

/// <summary>A temporary folder removed at dispose.</summary>
public sealed class TempDir : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("burrow-test-").FullName;

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}
