namespace Burrow.Engine.Raylib;

/// <summary>The desktop backend over raylib.</summary>
public static class RaylibInfo
{
    public const string Backend = "raylib";
}
