/*
 * Links the animator's state entry to MainMenu.IntroStartCallback, which opens head select when
 * that is due; the MainMenu must sit on the animator's own object.
 */
namespace Burrow.Game.Screens;

/// <summary>Tells the menu that its intro state began.</summary>
public sealed class MenuIntroBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        var menu = animator.GetComponent<MainMenu>();
        if (menu != null) menu!.IntroStartCallback();
        else Log.Error("MenuIntroBehaviour: no MainMenu on the animator's object", animator);
    }
}
