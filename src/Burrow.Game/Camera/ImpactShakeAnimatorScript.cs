namespace Burrow.Game.Camera;

/// <summary>Sits on the impact animator's object so the end event of the impact shape reaches the controller.</summary>
public sealed class ImpactShakeAnimatorScript : Component
{
    public CameraShakeController? controller;

    public void AnimationEnd()
    {
        if (controller != null) controller!.ImpactShakeAnimEnd();
        else Log.Error("controller is null", this);
    }
}
