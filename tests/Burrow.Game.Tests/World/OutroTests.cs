/*
 * Runs the outro trigger on a small scene, where positions are round numbers and the effects can
 * be checked one by one. The character is moved first to a spot outside the trigger and then onto
 * it; after that the test looks at the character, camera, worm and animator, steps on to see the
 * footsteps released, and finally reloads the scene to see what outlives it.
 */
using Burrow.Game.Camera;
using Burrow.Game.Core;
using Burrow.Game.World.Sequencing;

namespace Burrow.Game.Tests.World;

public sealed class OutroTests : GameTest
{
    /// <summary>
    /// The closing quotes' indentation is stripped, which leaves the End entry two spaces in; it
    /// has to line up with the list that Head leaves open. Outro starts inactive with its animator
    /// disabled, so the trigger must turn both on. WormSpot is rotated by 20 degrees so that a
    /// copied rotation can be told from an untouched one.
    /// </summary>
    private const string Scene = SequencingScenes.Head + """
          - name: End
            position: [0, 0, 0]
            layer: trigger
            components:
              - { type: BoxCollider2D, isTrigger: true, size: [1, 8] }
              - type: OutroTrigger
                animator: { ref: Outro }
                cameraTarget: { ref: OutroTarget, component: BasicCameraTarget }
                wormTarget: { ref: WormSpot }
            children:
              - name: Outro
                active: false
                components:
                  - { type: Animator, controller: animators/outro.controller.yaml, enabled: false }
                  - { type: OutroScript }
                children:
                  - name: Runner
                    children: [ { name: Body } ]
              - name: OutroTarget
                position: [8, 2, 0]
                components: [ { type: BasicCameraTarget } ]
              - name: WormSpot
                position: [-9, -3, 0]
                rotation: [0, 0, 20]
        """;

    [Fact]
    public void The_outro_hides_the_character_turns_the_camera_pins_the_worm_and_lets_go_of_the_footsteps()
    {
        host.LoadSceneFromYaml(Scene);
        host.Step();
        var player = PlatformerCharacter2D.instance!;
        var outro = GameObject.Find("End")!.GetComponent<OutroTrigger>()!;
        Assert.False(outro.isTriggered);
        Assert.True(GameControl.canWormKill);
        // The trigger is 1 unit wide around x 0, so it reaches from -0.5 to 0.5 and -5 is well
        // outside.
        player.transform.position = new Vector3(-5, 0, 0);
        host.Step(3);
        Assert.False(outro.isTriggered);
        player.transform.position = Vector3.Zero;
        host.Step(3);

        Assert.True(outro.isTriggered);
        Assert.False(GameControl.canWormKill);
        Assert.False(player.gameObject.activeSelf);
        var anim = GameObject.Find("End/Outro")!.GetComponent<Animator>()!;
        Assert.True(anim.enabled);
        Assert.Same(GameObject.Find("End/OutroTarget")!.GetComponent<BasicCameraTarget>(), CameraMovement.instance!.target);
        var worm = WormControl.instance!.transform;
        Assert.Equal(new Vector3(-9, -3, 0), worm.position);
        Assert.Equal(20f, worm.eulerAngles.Z, 3);

        // The footsteps are let go once the outro animation is under way, so they are checked a
        // little later than the rest.
        host.StepSeconds(0.3f);
        Assert.Equal("Run", anim.GetCurrentStateName(0));
        Assert.False(player.footstepsOn);
        Assert.Equal(PlatformerCharacter2D.GroundTypes.None, player.footstepsGroundType);
        // The worm stays where the outro put it, and cannot kill the hidden character into the next run.
        worm.position = new Vector3(3, 0, 0);
        host.Step();
        // One step brings the worm back, so the outro keeps applying the position after the moment
        // it fires.
        Assert.Equal(new Vector3(-9, -3, 0), worm.position);
        host.LoadSceneFromYaml(Scene);
        host.Step();
        // The flag is static and outlives the scene: loading the scene again does not set it back
        // to true.
        Assert.False(GameControl.canWormKill);
    }
}
