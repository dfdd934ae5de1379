using Burrow.Game.Core;
using Burrow.Game.Core.Player;
using Burrow.Game.Sound;

namespace Burrow.Game.World.Sequencing;

/// <summary>On the outro's animator object: its animation event lets go of the character's sounds.</summary>
public sealed class OutroScript : Component
{
    public void DisableFootsteps()
    {
        var sounds = CharacterSounds.instance;
        if (Missing.Check(sounds, nameof(CharacterSounds))) sounds!.DetachPlayer();
        var player = PlatformerCharacter2D.instance;
        if (player == null) return;
        player!.footstepsGroundType = PlatformerCharacter2D.GroundTypes.None;
        player.footstepsOn = false;
    }
}
