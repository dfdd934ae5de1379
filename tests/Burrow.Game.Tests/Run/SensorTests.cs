/*
 * Checks how the wall and ground sensors keep their contact state when contacts end normally and
 * when a collider is switched off, for which no ordinary exit can be relied on. The wall tests
 * place the player just before a wall in the real level, while the ground test builds its own
 * small scene from TwoFeet and WalkerScene.Children.
 */
namespace Burrow.Game.Tests.Run;

public sealed class SensorTests : LevelTest
{
    [Fact]
    public void TheWallStateOutlivesANormalExitByItsDelay()
    {
        StartLevel();
        StopWorm();
        var wall = player.wallCheck!;
        player.transform.position = new Vector3(157f, 0.05f, 0f);
        Assert.True(host.StepUntil(() => wall.isBesideWall, 120));
        host.TapButton(host.nextFrame, "NormalJump");
        Assert.True(host.StepUntil(() => !wall.isEntered, 120));
        float left = wall.lastOnTriggerExitTime;
        Assert.True(wall.isBesideWall);
        Assert.True(host.StepUntil(() => !wall.isBesideWall, 120));
        // The state is held for about 0.3 seconds of fixed time after the exit; the upper bound
        // leaves room for whole steps. Once it clears, the exit time returns to infinity, meaning
        // no exit is pending.
        Assert.InRange(Time.fixedTime - left, 0.3f, 0.36f);
        Assert.Equal(float.PositiveInfinity, wall.lastOnTriggerExitTime);
    }

    [Fact]
    public void AWallSwitchedOffClearsTheStateOnTheNextStep()
    {
        StartLevel();
        StopWorm();
        var wall = player.wallCheck!;
        player.transform.position = new Vector3(157f, 0.05f, 0f);
        // Waiting for near-zero speed makes sure the wall is really blocking the player, so the
        // later speed of 7 shows that running resumed.
        Assert.True(host.StepUntil(() => wall.isBesideWall && MathF.Abs(body.velocity.X) < 0.01f, 120));
        GameObject.Find("/Level/Ground/WoodWall")!.SetActive(false);
        Assert.True(host.StepUntil(() => !wall.isBesideWall, 3));
        Assert.Empty(wall.colliderList);
        host.StepSeconds(0.3f);
        Assert.Equal(7f, body.velocity.X, 2);
    }

    /// <summary>
    /// Each circle's lowest point is 0.5 - 0.25 - 0.25 = 0, level with the ground's top, so both
    /// feet touch the same collider.
    /// </summary>
    private const string TwoFeet = """
        scene: feet
        objects:
          - name: Ground
            tag: stone
            layer: Ground
            position: [0, -0.5, 0]
            components:
              - type: BoxCollider2D
                size: [40, 1]
          - name: Walker
            layer: Characters
            position: [0, 0.5, 0]
            components:
              - type: Rigidbody2D
                freezeRotation: true
              - type: CircleCollider2D
                radius: 0.25
                offset: [-0.3, -0.25]
              - type: CircleCollider2D
                radius: 0.25
                offset: [0.3, -0.25]
              - type: PlatformerCharacter2D
                startMaxSpeed: 0
            children:
        """ + "\n" + WalkerScene.Children;

    [Fact]
    public void GroundContactsCountPerColliderPair()
    {
        host.LoadSceneFromYaml(TwoFeet);
        var c = PlatformerCharacter2D.instance!;
        Assert.True(host.StepUntil(() => c.currentlyEnteredGrounds.Count == 2, 120));
        Assert.True(c.preciseGrounded);
        var feet = c.GetComponents<CircleCollider2D>();
        feet[0].enabled = false;
        host.Step(3);
        Assert.Single(c.currentlyEnteredGrounds);
        Assert.True(c.preciseGrounded);
        feet[1].enabled = false;
        host.Step(3);
        Assert.Empty(c.currentlyEnteredGrounds);
        Assert.False(c.preciseGrounded);
    }
}
