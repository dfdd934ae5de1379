/*
 * Holds the opening YAML of a test scene as one constant, which SequencingTests puts in front of
 * its own objects before it loads the scene.
 */
namespace Burrow.Game.Tests.World;

/// <summary>The head the set-piece tests share: a stand-in character the test moves by hand, the worm and a camera rig.</summary>
internal static class SequencingScenes
{
    /// <summary>
    /// The blank last line ends the text with a line break, so a test can append its objects
    /// directly, indented by two spaces to join the objects list. With PlatformerCharacter2D off
    /// and gravity at 0, the character stays where a test puts it.
    /// </summary>
    public const string Head = """
        objects:
          - name: Player
            tag: Player
            layer: Characters
            position: [-20, 0, 0]
            components:
              - { type: Rigidbody2D, gravityScale: 0 }
              - { type: CircleCollider2D, radius: 0.3 }
              - { type: PlatformerCharacter2D, enabled: false, footstepsOn: true, footstepsGroundType: Stone }
          # The character's sound set follows the camera, so it has an object of its own here.
          - name: Sounds
            components: [ { type: CharacterSounds } ]
          - name: Worm
            position: [-32, 0, 0]
            components: [ { type: WormControl } ]
          - name: Cam
            components:
              - type: CameraMovement
                cameraShakeController: { ref: Shakes }
                target: { ref: /CamTarget }
                wobbling: false
            children:
              - name: Shakes
                components:
                  - type: CameraShakeController
                    baseShake: { ref: Base }
                children: [ { name: Base } ]
          - name: CamTarget
            components: [ { type: BasicCameraTarget } ]

        """;
}
