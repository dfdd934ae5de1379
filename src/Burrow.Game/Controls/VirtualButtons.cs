namespace Burrow.Game.Controls;

/// <summary>
/// Registers the game's four named buttons for each game scene. Readers query the registry by the names of
/// <see cref="ButtonNames"/>, so the scene must keep the defaults; <see cref="AppControl.LoadScene"/> removes them
/// before every load. Keys and pad buttons press them through the project file's bindings of the same names.
/// </summary>
public sealed class VirtualButtons : Component
{
    public string normalJumpButtonName = ButtonNames.NormalJump;
    public string flipJumpButtonName = ButtonNames.FlipJump;
    public string punchButtonName = ButtonNames.Punch;
    public string menuOkButtonName = ButtonNames.MenuOk;
    public bool matchToInputSettings = true;

    public static VirtualButton? normalJumpButton { get; private set; }
    public static VirtualButton? flipJumpButton { get; private set; }
    public static VirtualButton? punchButton { get; private set; }
    public static VirtualButton? menuOkButton { get; private set; }

    protected override void OnCreate()
    {
        normalJumpButton = VirtualInput.RegisterButton(normalJumpButtonName, matchToInputSettings);
        flipJumpButton = VirtualInput.RegisterButton(flipJumpButtonName, matchToInputSettings);
        punchButton = VirtualInput.RegisterButton(punchButtonName, matchToInputSettings);
        menuOkButton = VirtualInput.RegisterButton(menuOkButtonName, matchToInputSettings);
    }

    internal static void ResetStatics()
    {
        normalJumpButton = flipJumpButton = punchButton = menuOkButton = null;
    }
}
