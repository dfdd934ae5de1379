namespace Burrow.Game.Screens;

/// <summary>The headphones splash that lasts across the first scene switch and fades out after it.</summary>
public sealed class HeadphonesFadeOut : Component
{
    /// <summary>Hands the splash over to the game scene.</summary>
    public void Activate() { }
}
