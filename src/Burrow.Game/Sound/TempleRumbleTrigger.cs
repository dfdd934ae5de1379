namespace Burrow.Game.Sound;

/// <summary>Where the temple rumble fades in: once each time something enters (a body of several colliders once).</summary>
public sealed class TempleRumbleTrigger : Component
{
    public float fadeDuration = 1f;
    private readonly CharacterEntries _entries = new();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!_entries.Enter(other)) return;
        if (Missing.Check(MusicController.instance, nameof(MusicController))) MusicController.instance!.StartTempleRumble(fadeDuration);
    }

    protected override void OnTriggerExit(Collider2D other) => _entries.Exit(other);
}
