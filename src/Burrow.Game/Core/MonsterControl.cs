namespace Burrow.Game.Core;

/// <summary>A placeholder on old monster objects; it does nothing.</summary>
public sealed class MonsterControl : Component
{
    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }
}
