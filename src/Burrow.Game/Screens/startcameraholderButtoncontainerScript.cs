/*
 * Freezes its animator by setting the speed to 0, resumes it at the speed found at creation, and
 * destroys its object at the end.
 */
namespace Burrow.Game.Screens;

/// <summary>A button container whose animation holds still while its buttons are in, until they go out.</summary>
public sealed class startcameraholderButtoncontainerScript : Component
{
    private Animator? buttonContainerAnim;
    /// <summary>
    /// Read once in OnCreate, before ButtonAnimIn can zero the speed; reading it later could record
    /// 0 and the animation would never resume.
    /// </summary>
    private float buttonAnimatorStartSpeed = 1f;

    protected override void OnCreate()
    {
        buttonContainerAnim = GetComponent<Animator>();
        if (buttonContainerAnim == null) Log.Error("Animator component is missing", gameObject);
        else buttonAnimatorStartSpeed = buttonContainerAnim.speed;
    }

    public void ButtonAnimIn()
    {
        if (buttonContainerAnim != null) buttonContainerAnim!.speed = 0f;
    }

    public void ButtonAnimOut()
    {
        if (buttonContainerAnim != null) buttonContainerAnim!.speed = buttonAnimatorStartSpeed;
    }

    public void ButtonAnimEnd() => Destroy(gameObject);
}
