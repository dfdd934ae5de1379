/*
 * Looks for MainMenu on the animator's own object when the state is entered and calls its
 * TutorialStart, or logs an error without one.
 */
namespace Burrow.Game.Screens;

/// <summary>Tells the menu that its tutorial state began.</summary>
public sealed class TutorialAnimatorBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        var menu = animator.GetComponent<MainMenu>();
        if (menu != null) menu!.TutorialStart();
        else Log.Error("TutorialAnimatorBehaviour: no MainMenu on the animator's object", animator);
    }
}
