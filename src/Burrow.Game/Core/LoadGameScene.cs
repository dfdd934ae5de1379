namespace Burrow.Game.Core;

/// <summary>Starts the game scene from the start-up scene on its first frame.</summary>
public sealed class LoadGameScene : Component
{
    public string sceneName = "SCENES/mainScene";

    protected override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Error("LoadGameScene.sceneName is empty", this);
            return;
        }
        SceneLoader.Load(sceneName);
    }
}
