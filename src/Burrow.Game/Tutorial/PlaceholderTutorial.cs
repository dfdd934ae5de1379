namespace Burrow.Game.Tutorial;

/// <summary>
/// A one-screen tutorial panel a scene can use in place of the mini-scene: it stops time and the intro music until
/// its skip starts the intro.
/// </summary>
public sealed class PlaceholderTutorial : Component
{
    public enum PlatformType { Mobile = 0, Pc = 1 }

    public const string IntroMusicBus = "bus:/INTRO/INTRO_MUSIC";

    public GameObject? container;
    public List<GameObject> mobile = [];
    public List<GameObject> pc = [];
    public MainMenu? mainMenuInstance;
    public AudioBus bus;

    protected override void OnCreate()
    {
        if (container != null) container!.SetActive(false);
    }

    public void Activate(MainMenu instance)
    {
        Time.timeScale = 0f;
        mainMenuInstance = instance;
        InputType.TurnOnSmallJumpButton();
        InputType.TurnOnFlipJumpButton();
        InputType.TurnOnPunchButton();
        bus = AudioMiddleware.GetBus(IntroMusicBus);
        bus.SetPaused(true);
        ApplyPlatform(PlatformType.Mobile);
        if (container != null) container!.SetActive(true);
    }

    public void ApplyPlatform(PlatformType p)
    {
        foreach (var o in mobile)
            if (o != null) o.SetActive(p == PlatformType.Mobile);
        foreach (var o in pc)
            if (o != null) o.SetActive(p == PlatformType.Pc);
    }

    /// <summary>The panel's button: time runs again and the intro starts. The panel counts as no finished tutorial.</summary>
    public void Skip()
    {
        Time.timeScale = 1f;
        if (mainMenuInstance != null) mainMenuInstance!.StartIntro();
        bus.SetPaused(false);
        if (container != null) container!.SetActive(false);
    }
}
