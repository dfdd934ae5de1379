namespace Burrow.Game;

/// <summary>Facts about the game shared by the executable and the tests.</summary>
public static class GameInfo
{
    public const string Title = "Burrow";
}
