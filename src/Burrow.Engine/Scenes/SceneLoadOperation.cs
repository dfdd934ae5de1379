using System.Collections;

namespace Burrow.Engine;

/// <summary>
/// A scene loading in the background. The data is read over the next frames; the scene becomes active at the end
/// of the first frame after that in which <see cref="allowSceneActivation"/> is true. A routine may yield the
/// operation to wait until it is done.
/// </summary>
public sealed class SceneLoadOperation : IEnumerator
{
    internal enum Stage { Read, Templates, Ready, Activating, Done }

    internal Stage stage;
    internal DataFile? file;
    internal ScenePrefetch? ahead;

    internal SceneLoadOperation(string sceneName, string contentPath)
    {
        this.sceneName = sceneName;
        this.contentPath = contentPath;
    }

    public string sceneName { get; }
    internal string contentPath { get; }

    /// <summary>0 to 0.9 while reading; 0.9 while activation is held back; 1 when done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>False holds the finished load back from becoming the active scene.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>True when the scene could not be read (reported); the operation is then done without a switch.</summary>
    public bool failed { get; internal set; }

    /// <summary>Raised once when the operation is done.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void Finish(bool ok)
    {
        failed = !ok;
        stage = Stage.Done;
        progress = 1f;
        isDone = true;
        var handlers = completed;
        completed = null;
        Events.Raise(ref handlers, this);
    }

    // Yielded from a routine: waits frame by frame until done.
    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !isDone;
    void IEnumerator.Reset() { }
}
