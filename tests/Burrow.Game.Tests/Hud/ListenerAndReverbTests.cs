/*
 * Covers two parts of the positional sound: where the audio listener sits between the camera and
 * its target, and how a ReverbTrigger zone sets the reverb from the player's position. The zone
 * tests move a player with two colliders through a box and read the intensity from the recorded
 * audio events. The zone's enter count and the written values are checked together, as the count
 * decides when the side's final value is due.
 */
using Burrow.Game.Camera;
using Burrow.Game.Sound;

namespace Burrow.Game.Tests.Hud;

public sealed class ListenerAndReverbTests : GameTest
{
    private const string Camera = """
          - name: Target
            components: [{ type: BasicCameraTarget, cameraDistance: 20 }]
          - name: Main Camera
            position: [0, 0, -20]
            components: [{ type: CameraMovement, target: { ref: /Target } }]
            children:
              - name: Listener
                components: [{ type: AudioListener }, { type: AudioListenerHandler }]
        """;

    /// <summary>
    /// The screen size is static, so it is reset for the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Screen.Reset();
    }

    /// <summary>
    /// The factor falls linearly by 0.185625 per unit of aspect ratio: from 0.67 at 16:9 to 0.62875
    /// at 2:1. At 6000 × 720 the line would go below zero, and the factor stops at 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.67f)]
    [InlineData(2000, 1000, 0.62875f)]
    [InlineData(1024, 768, 0.7525f)]
    [InlineData(6000, 720, 0f)]
    public void TheListenerSitsOnTheLineOfSightByTheAspect(int w, int h, float factor)
    {
        Screen.HostUpdate(w, h, 96f, false);
        host.LoadSceneFromYaml(HudScene.Scene(Camera));
        host.Step();
        var handler = AudioListenerHandler.instance!;
        Assert.NotNull(handler.studioListener);
        // The listener is a child of the camera, 20 units from the target, so a factor of 0.67
        // means a local z of 13.4.
        Assert.Equal(new Vector3(0, 0, 20f * factor), handler.transform.localPosition, new Vec3Near(1e-3f));
    }

    /// <summary>
    /// The box spans x 0 to 10. The body reaches 0.25 to either side of the player's x, and the
    /// head covers 0.4 to 0.8 ahead of it, so the two colliders cross an edge at different times.
    /// </summary>
    private const string Zone = """
          - name: Player
            tag: Player
            position: [-10, 0, 0]
            components:
              - { type: Rigidbody2D, gravityScale: 0 }
            children:
              - { name: Body, tag: Player, components: [{ type: BoxCollider2D, size: [0.5, 1] }] }
              - { name: Head, tag: Player, position: [0.6, 0, 0], components: [{ type: CircleCollider2D, radius: 0.2 }] }
          - name: Cave
            position: [5, 0, 0]
            components:
              - { type: BoxCollider2D, size: [10, 4], isTrigger: true }
              - { type: ReverbTrigger, leftValue: 0.2, rightValue: 0.8 }
        """;

    private ReverbTrigger LoadZone()
    {
        host.LoadSceneFromYaml(HudScene.Scene(HudScene.Audio, Zone));
        host.StepSeconds(0.15f);
        return GameObject.Find("Cave")!.GetComponent<ReverbTrigger>()!;
    }

    private static void MovePlayer(float x) => GameObject.Find("Player")!.transform.position = new Vector3(x, 0, 0);

    private float Reverb() => host.audioEvents.LastParameter("snapshot:/REVERB", "reverb_intensity")!.Value;

    [Fact]
    public void TheZoneInterpolatesByThePlayersPositionAndKeepsTheSideLeftThrough()
    {
        var zone = LoadZone();
        // As if an earlier zone had left the reverb at this zone's left value.
        AudioController.instance!.SetReverbIntensity(0.2f);
        // Drops the values written during the setup, so the readings below come from the zone.
        host.audioEvents.Clear();
        // The head collider reaches the zone first (x 0.05), the body a little later; one routine, counted twice.
        MovePlayer(-0.55f);
        host.Step(3);
        Assert.Equal(1, zone.enterNumber);
        Assert.True(zone.entered);
        Assert.Equal(0.2f, Reverb(), 4);
        MovePlayer(0.1f);
        host.Step(3);
        Assert.Equal(2, zone.enterNumber);

        MovePlayer(2.5f);
        host.StepSeconds(0.4f);
        // A quarter of the way through: 0.2 + 0.6 × 2.5 / 10 = 0.35.
        Assert.Equal(0.35f, Reverb(), 4);
        Assert.False(host.log.Contains("GameControl.reverbSize is invalid"));

        // Out through the right side: the head leaves first and changes nothing, the body's exit writes the right value.
        MovePlayer(10.05f);
        host.Step(3);
        Assert.Equal(1, zone.enterNumber);
        Assert.True(zone.entered);
        MovePlayer(11f);
        host.Step(3);
        Assert.Equal(0, zone.enterNumber);
        Assert.False(zone.entered);
        Assert.Equal(0.8f, Reverb(), 4);
        // No routine may still be writing after the exit, so the value has to hold.
        host.StepSeconds(1f);
        Assert.Equal(0.8f, Reverb(), 4);
    }

    [Fact]
    public void EnteringOnTheOtherSideThanTheLastValueWarns()
    {
        LoadZone();
        MovePlayer(9f);
        host.Step(3);
        Assert.True(host.log.Contains("GameControl.reverbSize is invalid"));
        // The warning does not stop the zone: x 9 still gives 0.2 + 0.6 × 0.9 = 0.74.
        Assert.Equal(0.74f, Reverb(), 3);
    }

    [Fact]
    public void AZoneWithoutABoxStaysInert()
    {
        // The searched text must match Zone exactly; otherwise Replace changes nothing and the box
        // stays.
        host.LoadSceneFromYaml(HudScene.Scene(HudScene.Audio, Zone.Replace("BoxCollider2D, size: [10, 4], isTrigger: true", "CircleCollider2D, radius: 5, isTrigger: true")));
        host.StepSeconds(0.15f);
        MovePlayer(5f);
        host.Step(3);
        Assert.True(host.log.Contains("ReverbTrigger needs a BoxCollider2D"));
        Assert.Equal(0, GameObject.Find("Cave")!.GetComponent<ReverbTrigger>()!.enterNumber);
    }

    private sealed class Vec3Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
