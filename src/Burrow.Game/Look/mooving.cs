namespace Burrow.Game.Look;

#pragma warning disable CS8981 // the name old scene data knows it by
/// <summary>Empty: kept so that old scene data still loads; it does nothing at any moment.</summary>
public sealed class mooving : Component
{
}
