/*
 * Claims a scene-wide slot on creation and caches its transform, then gives the slot up when the
 * game-over scene ends or the object is destroyed.
 */
namespace Burrow.Game.Camera;

/// <summary>An older marker of the game-over camera position that scenes may still hold; nothing reads it.</summary>
public sealed class GameOverCameraPosition : Component
{
    public static GameOverCameraPosition? instance => SceneSingleton<GameOverCameraPosition>.instance;
    public Transform? cachedTransform;

    protected override void OnCreate()
    {
        Log.Warning("_obsolete code", this);
        // A copy whose claim fails stops here, so its cachedTransform stays null.
        if (!SceneSingleton<GameOverCameraPosition>.Claim(this)) return;
        cachedTransform = transform;
    }

    protected override void OnFirstFrame()
    {
        // Subscribes only as the slot's holder, so a refused copy never handles the scene's end.
        if (ReferenceEquals(instance, this)) AppControl.onGameOverSceneEnd += OnGameOverSceneEnd;
    }

    private void OnGameOverSceneEnd(object? sender, EventArgs e)
    {
        SceneSingleton<GameOverCameraPosition>.Release(this);
        cachedTransform = null;
    }

    protected override void OnDestroyed() => SceneSingleton<GameOverCameraPosition>.Release(this);
}
