using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The second skip: behind a black screen of its own the title sequence is cut to the quick intro. Never offered
/// while the tutorial is on.
/// </summary>
public sealed class MainMenuSecondSkip : MainMenuSkipButton
{
    public GameObject? blackScreen;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (blackScreen != null) blackScreen!.SetActive(false);
    }

    protected override bool CanShow() => mainMenuInstance != null && !mainMenuInstance!.tutorial;

    protected override IEnumerator Skip(float d)
    {
        if (mainMenuInstance != null && mainMenuInstance!.mainMenuSounds != null) mainMenuInstance.mainMenuSounds!.IntroSkipPress();
        // A little longer than the wait, so the overlay is still on when the black screen takes over.
        if (FadeIn.instance != null) FadeIn.instance!.PlayAnimation(false, Color.black, d + 0.05f, 0f, false);
        yield return Wait.Seconds(d);
        if (blackScreen != null) blackScreen!.SetActive(true);
        while (Time.timeScale < float.Epsilon) yield return null;
        yield return Wait.EndOfFrame;
        if (blackScreen != null) blackScreen!.SetActive(false);
        ShowButton(false);
        if (mainMenuInstance != null) mainMenuInstance!.SecondSkip();
    }
}
