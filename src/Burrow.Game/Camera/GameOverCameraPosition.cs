namespace Burrow.Game.Camera;

/// <summary>An older marker of the game-over camera position that scenes may still hold; nothing reads it.</summary>
public sealed class GameOverCameraPosition : Component
{
    public static GameOverCameraPosition? instance { get; private set; }
    public Transform? cachedTransform;

    protected override void OnCreate()
    {
        Log.Warning("_obsolete code", this);
        if (instance != null)
        {
            Log.Error("There is an another '" + name + "' script in the scene(" + AppControl.GetObjectPath(instance) + ")", this);
            return;
        }
        instance = this;
        cachedTransform = transform;
    }

    protected override void OnFirstFrame()
    {
        if (ReferenceEquals(instance, this)) AppControl.onGameOverSceneEnd += OnGameOverSceneEnd;
    }

    private void OnGameOverSceneEnd(object? sender, EventArgs e)
    {
        if (ReferenceEquals(instance, this)) instance = null;
        cachedTransform = null;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
