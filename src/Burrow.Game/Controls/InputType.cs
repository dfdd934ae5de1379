namespace Burrow.Game.Controls;

/// <summary>Picks the live control layout at creation and forwards the tutorial's and the menu's calls to it.</summary>
public sealed class InputType : Component
{
    public GameObject? verticalInput;
    public GameObject? tvOsInput;
    public GameObject? pcInput;

    /// <summary>While the tutorial runs, the jump buttons press in the air too. Lives for the whole process.</summary>
    public static bool ignorePlayerBehaviour { get; set; }
    public static InputInterface? inputInstance { get; private set; }

    protected override void OnCreate()
    {
        if (tvOsInput != null) tvOsInput!.SetActive(false);
        if (verticalInput == null)
        {
            Log.Error("'verticalInput' is not set", this);
            return;
        }
        verticalInput!.SetActive(false);
        inputInstance = verticalInput.GetComponent<InputInterface>();
        verticalInput.SetActive(true);
    }

    public static void TurnOnSmallJumpButton() { if (inputInstance != null) inputInstance!.TurnOnSmallJumpButton(); }
    public static void TurnOnFlipJumpButton() { if (inputInstance != null) inputInstance!.TurnOnFlipJumpButton(); }
    public static void TurnOnPunchButton() { if (inputInstance != null) inputInstance!.TurnOnPunchButton(); }
    public static void HighLightSmallJump(bool on) { if (inputInstance != null) inputInstance!.HighLightSmallJump(on); }
    public static void HighLightFlipJump(bool on) { if (inputInstance != null) inputInstance!.HighLightFlipJump(on); }
    public static void HighLightPunch(bool on) { if (inputInstance != null) inputInstance!.HighLightpunch(on); }

    internal static void ResetStatics()
    {
        ignorePlayerBehaviour = false;
        inputInstance = null;
    }
}
