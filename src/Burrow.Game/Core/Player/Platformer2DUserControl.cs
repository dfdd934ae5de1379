namespace Burrow.Game.Core.Player;

/// <summary>
/// Turns the three virtual buttons into the character's actions on their rising edges: punch first, otherwise the
/// small jump and then the big jump. Input stays off while an air vent or trampoline shot carries the character
/// (until the next contact) and after death.
/// </summary>
public sealed class Platformer2DUserControl : Component
{
    public static Platformer2DUserControl? instance => SceneSingleton<Platformer2DUserControl>.instance;

    public PlatformerCharacter2D? character;
    public bool normalJumpButtonPressed, flipJumpButtonPressed, punchButtonPressed;
    public bool prevJumpButtonPressed, prevFlipJumpButtonPressed, prevPunchButtonPressed;
    public bool disableImpacts;
    public bool waitingForCamera;
    public event EventHandler? jumpButtonHandler = delegate { };
    public bool jumpStart, jumpEnd;

    protected override void OnCreate()
    {
        SceneSingleton<Platformer2DUserControl>.Claim(this);
        character = GetComponent<PlatformerCharacter2D>();
        if (character == null) Log.Error("'PlatformerCharacter2D' component is missing", this);
    }

    protected override void OnDestroyed() => SceneSingleton<Platformer2DUserControl>.Release(this);

    protected override void OnFrame()
    {
        // Held, or pressed and released again since the last frame: a tap shorter than a frame still counts once.
        normalJumpButtonPressed = Read(ButtonNames.NormalJump);
        flipJumpButtonPressed = Read(ButtonNames.FlipJump);
        punchButtonPressed = Read(ButtonNames.Punch);

        // After death nothing the player presses acts, not only while an impact carries the character.
        if (!disableImpacts && !waitingForCamera && character != null)
        {
            if (punchButtonPressed && !prevPunchButtonPressed) character!.Punch();
            else
            {
                if (normalJumpButtonPressed && !prevJumpButtonPressed)
                {
                    character!.NormalJump();
                    Events.Raise(ref jumpButtonHandler, this);
                }
                if (flipJumpButtonPressed && !prevFlipJumpButtonPressed) character!.BigJump();
            }
        }
        prevJumpButtonPressed = normalJumpButtonPressed;
        prevFlipJumpButtonPressed = flipJumpButtonPressed;
        prevPunchButtonPressed = punchButtonPressed;
    }

    private static bool Read(string name) => VirtualInput.GetButton(name) || VirtualInput.GetButtonDown(name);

    protected override void OnPhysicsStep()
    {
        if ((disableImpacts || waitingForCamera) && character != null) character!.HandleNoControl(disableImpacts);
    }

    protected override void OnContactBegin(Collision2D contact)
    {
        if (!contact.collider.isTrigger) disableImpacts = false;
    }
}
