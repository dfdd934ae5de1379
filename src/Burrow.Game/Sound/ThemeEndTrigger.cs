namespace Burrow.Game.Sound;

/// <summary>Where the end theme takes over: once each time something enters (a body of several colliders once).</summary>
public sealed class ThemeEndTrigger : Component
{
    private readonly CharacterEntries _entries = new();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!_entries.Enter(other)) return;
        if (Missing.Check(MusicController.instance, nameof(MusicController))) MusicController.instance!.StartEndTheme();
    }

    protected override void OnTriggerExit(Collider2D other) => _entries.Exit(other);
}
