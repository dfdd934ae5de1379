/*
 * Checks how the camera target places itself from the player's position and the tagged lines
 * around it. Each test passes its lines as short strings to Load, which turns them into a scene;
 * it then moves the player, steps the host and reads the target's position, limits and distance. A
 * step has to follow each move, because the target updates only as frames run. Lines cover the
 * height band, the distance, the lead ahead of the player and the roll.
 */
using System.Text;
using Burrow.Game.Camera;

namespace Burrow.Game.Tests.Camera;

public sealed class PlayerCameraTargetTests : GameTest
{
    /// <summary>A scene with a player, the target and one line per tag given as "tag: x,v x,v ...".</summary>
    private PlayerCameraTarget Load(params string[] lines)
    {
        // The blank last line of the literal leaves a line break after "children:", so the first
        // appended node starts on its own line.
        var sb = new StringBuilder("""
            objects:
              - name: Player
                position: [0, 0, 0]
              - name: Target
                components:
                  - type: PlayerCameraTarget
                    player: { ref: /Player }
              - name: Lines
                components:
                  - type: CameraLineContainerScript
                children:
                  - name: Set
                    children:

            """);
        int n = 0;
        foreach (var line in lines)
        {
            var parts = line.Split(':');
            string tag = parts[0].Trim();
            // Distance lines carry their value in Z, the others in Y. The prefix test also takes
            // in numbered tags such as cam_z_line2.
            bool z = tag.StartsWith("cam_z_line", StringComparison.Ordinal);
            foreach (var node in parts[1].Trim().Split(' '))
            {
                var xv = node.Split(',');
                string pos = z ? $"[{xv[0]}, 0, {xv[1]}]" : $"[{xv[0]}, {xv[1]}, 0]";
                // The counter runs on across lines, so node names stay unique in the scene.
                sb.Append($"          - {{ name: N{n++}, tag: {tag}, position: {pos} }}\n");
            }
        }
        host.LoadSceneFromYaml(sb.ToString(), "targetTest");
        return PlayerCameraTarget.instance!;
    }

    private static readonly string[] Set1 =
    [
        "cam_max_y_line: 0,3 50,3 100,3",
        "cam_min_y_line: 0,1 50,1 100,1",
        "cam_z_line: 0,-12 50,-12 100,-12",
        "cam_offset_line: 0,2 50,2 100,2",
        "cam_rotate_line: 0,0 10,10 20,0",
    ];

    private static Transform Player => GameObject.Find("Player")!.transform;

    [Fact]
    public void The_target_rides_ahead_of_the_player_inside_the_band()
    {
        var t = Load(Set1);
        Player.position = new Vector3(3, 0, 0);
        host.Step();
        // Player x 3 plus offset 2 gives 5, and height 0 is lifted to the lower line at 1. The
        // roll of 5 shows that the rotate line is read at the target's x, not the player's, where
        // it would be 3.
        Assert.Equal(new Vector3(5, 1, 0), t.transform.position);
        Assert.Equal(12f, t.GetCameraDistance());
        Assert.Equal(5f, t.transform.localEulerAngles.Z, 3);
        Player.position = new Vector3(3, 2.2f, 0);
        host.Step();
        Assert.Equal(2.2f, t.transform.position.Y, 4);
        Player.position = new Vector3(3, 9f, 0);
        host.Step();
        Assert.Equal(3f, t.transform.position.Y, 4);
        Assert.Equal(1f, t.cameraMinLimit);
        Assert.Equal(3f, t.cameraMaxLimit);
    }

    /// <summary>
    /// With the upper line at 4 and the lower at 6 the band shrinks to the single height 6, whether
    /// the player is below or above it.
    /// </summary>
    [Fact]
    public void A_max_line_below_the_min_line_is_raised_to_it_and_the_min_wins()
    {
        var t = Load("cam_max_y_line: 0,4 50,4 100,4", "cam_min_y_line: 0,6 50,6 100,6",
                     "cam_z_line: 0,-12 50,-12 100,-12", "cam_offset_line: 0,0 50,0 100,0");
        foreach (float y in new[] { 0f, 10f })
        {
            Player.position = new Vector3(10, y, 0);
            host.Step(3);
            Assert.Equal(6f, t.cameraMaxLimit);
            Assert.Equal(6f, t.transform.position.Y, 4);
        }
    }

    [Fact]
    public void A_jump_of_a_line_moves_the_smoothed_limit_by_at_most_its_speed_cap()
    {
        // The upper line leaps from 3 to 13 between x = 9.9 and x = 10, almost a step.
        var t = Load("cam_max_y_line: 0,3 9.9,3 10,13 100,13", "cam_min_y_line: 0,1 50,1 100,1",
                     "cam_z_line: 0,-12 50,-12 100,-12", "cam_offset_line: 0,0 50,0 100,0");
        host.Step();
        Assert.Equal(3f, t.cameraMaxLimitActual, 4);
        Player.position = new Vector3(20, 0, 0);
        float before = t.cameraMaxLimitActual;
        host.Step();
        Assert.Equal(13f, t.cameraMaxLimit);
        // The raw limit is 13 at once, while the smoothed one climbs at most 22 units a second, or
        // about 0.367 in a frame of 1/60 s. Ten more seconds bring it home.
        Assert.Equal(22f / 60f, t.cameraMaxLimitActual - before, 3);
        host.Step(600);
        Assert.Equal(13f, t.cameraMaxLimitActual, 2);
    }

    [Fact]
    public void The_band_freezes_while_time_stands()
    {
        var t = Load("cam_max_y_line: 0,3 9.9,3 10,13 100,13", "cam_min_y_line: 0,1 50,1 100,1",
                     "cam_z_line: 0,-12 50,-12 100,-12", "cam_offset_line: 0,0 50,0 100,0");
        host.Step();
        Player.position = new Vector3(20, 0, 0);
        Time.timeScale = 0f;
        // Scaled time gives frames of zero length, so the smoothed limit cannot start its climb
        // from 3 to 13.
        host.Step(10);
        Assert.Equal(3f, t.cameraMaxLimitActual, 4);
    }

    [Fact]
    public void The_active_set_chooses_the_lines_and_a_bad_index_keeps_the_last_place_and_logs_once()
    {
        var t = Load([.. Set1,
            "cam_max_y_line2: 0,8 50,8 100,8", "cam_min_y_line2: 0,5 50,5 100,5",
            "cam_z_line2: 0,-20 50,-20 100,-20", "cam_offset_line2: 0,4 50,4 100,4"]);
        host.Step();
        t.lineIndex = 2;
        Player.position = new Vector3(10, 6, 0);
        host.Step();
        // Set 2 has offset 4, so 10 + 4 = 14; set 1 would give 12.
        Assert.Equal(14f, t.transform.position.X, 4);
        Assert.Equal(20f, t.GetCameraDistance());
        var kept = t.transform.position;
        // No line carries the suffix 4, so the target must stay put although the player moves on,
        // and twenty frames may log one error only.
        t.lineIndex = 4;
        Player.position = new Vector3(30, 6, 0);
        host.Step(20);
        Assert.Equal(kept, t.transform.position);
        Assert.Equal(1, host.log.Count("invalid lineIndex (4)", LogKind.Error));
    }

    [Fact]
    public void A_distance_line_at_or_behind_zero_keeps_the_last_distance()
    {
        var t = Load("cam_max_y_line: 0,3 50,3 100,3", "cam_min_y_line: 0,1 50,1 100,1",
                     "cam_z_line: 0,-12 50,-12 60,2 100,2", "cam_offset_line: 0,0 50,0 100,0");
        host.Step();
        Assert.Equal(12f, t.GetCameraDistance());
        // At x = 80 the line lies at z = 2, which would be a distance of -2. The target keeps 12
        // and logs once over five frames.
        Player.position = new Vector3(80, 0, 0);
        host.Step(5);
        Assert.Equal(12f, t.GetCameraDistance());
        Assert.Equal(1, host.log.Count("the distance line gives", LogKind.Error));
    }

    [Fact]
    public void Reading_the_lines_destroys_their_nodes_and_the_container_checks_its_children()
    {
        Load(Set1);
        var set = GameObject.Find("Lines/Set")!;
        // Moves the set off the origin before the first frame, which the container reports with
        // the set's path.
        set.transform.position = new Vector3(0, 1, 0);
        host.Step(2);
        Assert.Equal(0, set.transform.childCount);
        Assert.True(host.log.Contains("invalid position(/Lines/Set)", LogKind.Error));
    }
}
