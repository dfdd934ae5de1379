/*
 * Runs the camera scene with a moving runner and repeated shakes, and checks that a frame puts
 * nothing on the managed heap. A first run warms up code and caches, then a second, longer run
 * continues the frame count between two readings of the thread's allocation counter.
 */
using Burrow.Game.Camera;

namespace Burrow.Game.Tests.Camera;

public sealed class CameraSteadyPlayTests : GameTest
{
    [Fact]
    public void Following_and_shaking_allocate_nothing_per_frame()
    {
        host.LoadSceneFromYaml("""
            objects:
              - template: templates/cameraRig.yaml
                override:
                  children:
                    PlayerCameraTarget:
                      PlayerCameraTarget: { player: { ref: /Runner } }
              - name: Runner
                position: [0, 0, 0]
            """, "steady");
        var runner = GameObject.Find("Runner")!.transform;
        var shakes = CameraMovement.instance!.cameraShakeController!;
        GameControl.wormDistance = 4f;

        void Play(int from, int frames)
        {
            for (int f = from; f < from + frames; f++)
            {
                // Height climbs from 0 to 3.9 and drops back every 40 frames, so the camera meets
                // sudden falls too.
                runner.position = new Vector3(f * 0.5f, (f % 40) * 0.1f, 0);
                if (f % 60 == 0)
                {
                    shakes.SetBaseShake(1f + f, 0.3f);
                    shakes.SetDirectionalShake(1f + f, f);
                    shakes.SetImpactShake(1f + f, 1.5f);
                }
                host.Step();
            }
        }

        Play(0, 180); // warm: every path taken at least twice
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(180, 240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Rules out an empty pass: the shake must still be live and the camera must have followed
        // the runner, who ends at x = 209.5.
        Assert.NotEqual(Vector2.Zero, shakes.shakeVector);
        Assert.True(CameraMovement.instance.transform.position.X > 150f);
    }
}
