namespace Burrow.Game.Sound;

/// <summary>The main menu's sounds.</summary>
public sealed class MainMenuSounds : Component
{
    public void PlayStartButtonPress() { }
    public void StopSpaceToLogo() { }
    public void PlayIntroAtmo() { }
    public void IntroSkipPress() { }
    public void TutorialMusicCollision() { }
}
