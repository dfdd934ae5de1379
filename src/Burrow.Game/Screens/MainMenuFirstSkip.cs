/*
 * Cuts the title sequence short under cover of black: the base class's SkipPress starts the
 * routine once with d = 1, and the jump waits out that one-second fade.
 */
using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>The first skip: to black, the menu animation jumps ahead, and the black clears again.</summary>
public sealed class MainMenuFirstSkip : MainMenuSkipButton
{
    protected override IEnumerator Skip(float d)
    {
        if (FadeIn.instance != null) FadeIn.instance!.PlayAnimation(false, Color.black, d, 0f, false);
        yield return Wait.Seconds(d);
        if (mainMenuInstance != null) mainMenuInstance!.FirstSkip();
        ShowButton(false);
        var sounds = mainMenuInstance != null ? mainMenuInstance!.mainMenuSounds : null;
        if (sounds != null)
        {
            sounds!.StopSpaceToLogo();
            sounds.PlayIntroAtmo();
        }
        // The clearing is held back 0.3 s, then takes d seconds again.
        if (FadeIn.instance != null) FadeIn.instance!.PlayAnimation(true, Color.black, d, 0.3f, true);
    }
}
