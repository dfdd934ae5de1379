namespace Burrow.Game.Core;

/// <summary>Marks an object that only groups others in the hierarchy.</summary>
public sealed class Folder : Component
{
}
