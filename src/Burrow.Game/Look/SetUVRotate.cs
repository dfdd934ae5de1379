namespace Burrow.Game.Look;

/// <summary>Marks a sprite whose texture coordinates turn; the turning itself is the shader's.</summary>
public sealed class SetUVRotate : Component
{
}
