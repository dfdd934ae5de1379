/*
 * Checks that a CameraLineTrigger switches the player camera's line set by counting the tagged
 * colliders inside it. The runner has two colliders, so the zone sees up to two enters and two
 * exits for one passage, and only the first enter and the last exit may act. Each test loads the
 * scene, moves the runner through MoveTo, and then reads enterNumber on the zone and lineIndex on
 * the target.
 */
using Burrow.Game.Camera;

namespace Burrow.Game.Tests.Camera;

public sealed class CameraLineTriggerTests : GameTest
{
    /// <summary>
    /// The zone spans x -0.1 to 0.1, and the two 0.4 wide colliders sit 0.15 to each side of the
    /// runner. This gives positions where one is inside and the other is not. Gravity is off so the
    /// runner stays at the height it is put at.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Target
            components:
              - type: PlayerCameraTarget
          - name: Zone
            position: [0, 0, 0]
            components:
              - type: BoxCollider2D
                isTrigger: true
                size: [0.2, 10]
              - type: CameraLineTrigger
                leftLinesIndex: 1
                rightLinesIndex: 2
          - name: Runner
            position: [-3, 0, 0]
            components:
              - type: Rigidbody2D
                gravityScale: 0
            children:
              - name: Back
                tag: Player
                position: [-0.15, 0, 0]
                components:
                  - type: BoxCollider2D
                    size: [0.4, 0.4]
              - name: Front
                tag: Player
                position: [0.15, 0, 0]
                components:
                  - type: BoxCollider2D
                    size: [0.4, 0.4]
        """;

    /// <summary>
    /// Counts playerEnter. The event is static, but the counter belongs to the test instance, and
    /// xUnit makes a new one for each test.
    /// </summary>
    private int _raised;

    private (PlayerCameraTarget target, CameraLineTrigger zone, Transform runner) Load()
    {
        host.LoadSceneFromYaml(Scene, "triggerTest");
        CameraLineTrigger.playerEnter += (_, _) => _raised++;
        host.Step();
        return (PlayerCameraTarget.instance!, GameObject.Find("Zone")!.GetComponent<CameraLineTrigger>()!, GameObject.Find("Runner")!.transform);
    }

    private void MoveTo(Transform runner, float x)
    {
        runner.position = new Vector3(x, 0, 0);
        // Contacts are only found while the host steps, so the position alone changes nothing
        // until these frames have run.
        host.Step(2);
    }

    [Fact]
    public void A_player_of_two_colliders_switches_once_on_the_first_in_and_once_on_the_last_out()
    {
        var (target, zone, runner) = Load();
        target.lineIndex = 1;
        // Front spans -0.35 to 0.05 and overlaps the zone; back ends at -0.25 and does not.
        MoveTo(runner, -0.3f); // the front collider is inside
        Assert.Equal(1, zone.enterNumber);
        Assert.Equal(2, target.lineIndex);
        Assert.Equal(1, _raised);
        // 3 is neither of the zone's two indexes, so any unwanted switch would overwrite it
        // visibly.
        target.lineIndex = 3; // a second collider entering must not switch again
        MoveTo(runner, 0f); // both inside
        Assert.Equal(2, zone.enterNumber);
        Assert.Equal(3, target.lineIndex);
        // Front now starts at 0.25, past the zone, while back spans -0.05 to 0.35.
        MoveTo(runner, 0.3f); // the back one is still inside
        Assert.Equal(1, zone.enterNumber);
        Assert.Equal(3, target.lineIndex);
        MoveTo(runner, 3f);
        Assert.Equal(0, zone.enterNumber);
        // The last exit happens on the right, so the right index 2 replaces the 3, and the event
        // has fired a second time.
        Assert.Equal(2, target.lineIndex);
        Assert.Equal(2, _raised);
    }

    [Fact]
    public void Going_back_out_the_side_it_came_in_restores_the_left_set()
    {
        var (target, zone, runner) = Load();
        MoveTo(runner, -0.3f);
        Assert.Equal(2, target.lineIndex);
        MoveTo(runner, -3f);
        Assert.Equal(0, zone.enterNumber);
        Assert.Equal(1, target.lineIndex);
    }

    [Fact]
    public void Colliders_not_tagged_Player_do_not_count()
    {
        var (target, zone, runner) = Load();
        GameObject.Find("Runner/Back")!.tag = "Untagged";
        GameObject.Find("Runner/Front")!.tag = "Untagged";
        // At 0 both colliders overlap the zone, so only the tag can keep the count at zero.
        MoveTo(runner, 0f);
        Assert.Equal(0, zone.enterNumber);
        Assert.Equal(1, target.lineIndex);
    }
}
