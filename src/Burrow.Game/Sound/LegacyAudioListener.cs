namespace Burrow.Game.Sound;

/// <summary>The older sound data's listener; the listener is <see cref="AudioListenerHandler"/>'s now.</summary>
public sealed class LegacyAudioListener : Component
{
    public string[] pluginPaths = [];
}
