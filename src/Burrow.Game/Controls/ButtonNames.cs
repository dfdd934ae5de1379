namespace Burrow.Game.Controls;

/// <summary>
/// The names of the game's input buttons, written once. Keys and pad buttons reach them only through the key bindings
/// of content/project.yaml; the on-screen layouts and the input-file replay press them by these names.
/// </summary>
public static class ButtonNames
{
    public const string NormalJump = "NormalJump";
    public const string FlipJump = "FlipJump";
    public const string Punch = "Punch";
    public const string MenuOk = "MenuOk";
    /// <summary>A device mapping only, registered by no scene: the game-over screen's retry click listens for it.</summary>
    public const string Jump = "Jump";

    /// <summary>The four virtual buttons every game scene registers.</summary>
    public static readonly string[] Registered = [NormalJump, FlipJump, Punch, MenuOk];
}
