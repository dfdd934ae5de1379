namespace Burrow.Game.Sound;

/// <summary>Sets the end theme's "outro" and "loop2" the first time the player passes (a negative value leaves one as it is).</summary>
public sealed class OutroMusicTrigger : Component
{
    public float outroValue = -1f;
    public float loop2Value = -1f;
    public bool isActive = true;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!isActive || !other.CompareTag("Player")) return;
        isActive = false;
        if (Missing.Check(MusicController.instance, nameof(MusicController))) MusicController.instance!.SetEndThemeParameter(outroValue, loop2Value);
    }
}
