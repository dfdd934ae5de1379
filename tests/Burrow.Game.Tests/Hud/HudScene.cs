/*
 * Supplies YAML fragments for the audio controller and for the pause, restart and death objects,
 * and joins fragments into one scene. Each fragment is a run of list items at the same
 * indentation, so a test can combine them with its own in any number.
 */
namespace Burrow.Game.Tests.Hud;

/// <summary>Scene pieces the HUD and volume tests share.</summary>
internal static class HudScene
{
    /// <summary>
    /// Each snapshot field refers to a child by name, so a renamed child needs its ref changed too.
    /// </summary>
    public const string Audio = """
          - name: AudioController
            components:
              - type: AudioController
                musicVolumeSnapshot: { ref: Music }
                fxVolumeSnapshot: { ref: Fx }
                reverbSnapshot: { ref: Reverb }
                pauseFxVolumeSnapshot: { ref: PauseFx }
                gameoverVolumeSnapshot: { ref: GameOver }
            children:
              - name: Music
                components: [{ type: AudioEventEmitter, eventPath: "snapshot:/MUSIC_VOLUME" }]
              - name: Fx
                components: [{ type: AudioEventEmitter, eventPath: "snapshot:/FX_VOLUME" }]
              - name: Reverb
                components: [{ type: AudioEventEmitter, eventPath: "snapshot:/REVERB" }]
              - name: PauseFx
                components: [{ type: AudioEventEmitter, eventPath: "snapshot:/PAUSE_FX_VOLUME" }]
              - name: GameOver
                components: [{ type: AudioEventEmitter, eventPath: "snapshot:/GAMEOVER_VOLUME" }]
        """;

    public const string Pause = """
          - name: Pause
            components:
              - type: PauseScript
          - name: Restart
            components:
              - type: RestartScript
          - name: Death
            components:
              - type: DeathControl
                player: { ref: . }
        """;

    /// <summary>
    /// Puts the parts under a single "objects:" key; a part indented differently would break the
    /// list.
    /// </summary>
    public static string Scene(params string[] parts) => "objects:\n" + string.Join("\n", parts);
}
