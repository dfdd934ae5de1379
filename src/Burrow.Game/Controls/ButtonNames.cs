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
    /// <summary>The remote's stand-in: its surface is touched while this is held, at the two surface axes.</summary>
    public const string RemoteTouch = "RemoteTouch";
    public const string RemoteSurfaceX = "RemoteSurfaceX";
    public const string RemoteSurfaceY = "RemoteSurfaceY";
    /// <summary>The remote's select click: presses the focused menu button.</summary>
    public const string RemoteSelect = "RemoteSelect";
    /// <summary>The swipe axes the menu focus follows.</summary>
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    /// <summary>Starts the title cube's full animation.</summary>
    public const string TitleCubeStart = "TitleCubeStart";

    /// <summary>The four virtual buttons every game scene registers.</summary>
    public static readonly string[] Registered = [NormalJump, FlipJump, Punch, MenuOk];
}
