/*
 * Covers the on-screen developer aids: the text readout, the movable camera target and the tool
 * that adds terrain points with the mouse. The first two share the Readout scene, while the
 * terrain test builds its own with a camera. Input is queued for the next frame through the host
 * and takes effect as frames are stepped, so the order of key presses, steps and position readings
 * matters.
 */
using Burrow.Game.DevTools;

namespace Burrow.Game.Tests.DevTools;

public sealed class OverlayTests : GameTest
{
    /// <summary>
    /// The readout's object starts inactive, so it can only be reached through the reference that
    /// DevOverlays holds.
    /// </summary>
    private const string Readout = """
        scene: test
        objects:
          - name: Readout
            active: false
            components:
              - type: Text
              - type: DebugTexts
                text: { ref: ., component: Text }
          - name: Overlays
            components:
              - type: DevOverlays
                debugTexts: { ref: /Readout }
          - name: Target
            components: [{ type: DebugCameraTarget, speed: 6 }]
        """;

    [Fact]
    public void TheReadoutIsSwitchedFromTheConsoleAndShowsTheNewestTenLogLines()
    {
        host.LoadSceneFromYaml(Readout);
        host.Step();
        DebugTexts.AddDebugLog("before"); // no readout yet: dropped
        Assert.True(DebugConsole.Execute("ShowDebugTexts"));
        Assert.Equal("DebugTexts is enabled", DebugConsole.lines[^1].text);
        var d = DebugTexts.instance!;
        // Of 25 lines the newest ten are 16 to 25, shown oldest first below the separator. The
        // step is needed before reading, as the text is refreshed by a frame.
        for (int i = 1; i <= 25; i++) DebugTexts.AddDebugLog("log " + i);
        host.Step();
        string[] lines = d.text!.text.Split('\n');
        Assert.Equal("health: 0", lines[0]);
        Assert.StartsWith("QualityLevel: ", lines[7]);
        int sep = Array.IndexOf(lines, DebugTexts.Separator);
        Assert.Equal(Enumerable.Range(16, 10).Select(i => "log " + i), lines[(sep + 1)..]);
        // A disabled readout takes no new lines though its object is still active. The command
        // goes by the object, so the next call switches it off.
        d.enabled = false;
        DebugTexts.AddDebugLog("while off");
        Assert.DoesNotContain("while off", d.previousLogs);
        Assert.True(DebugConsole.Execute("ShowDebugTexts"));
        Assert.False(d.gameObject.activeSelf);
    }

    /// <summary>
    /// With opposite keys held, up beats down and right beats left. The last row presses one key on
    /// each axis and expects full speed on both, so a diagonal is not shortened.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.UpArrow, Key.DownArrow }, 0f, 1f)]
    [InlineData(new[] { Key.LeftArrow, Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow, Key.DownArrow }, -1f, -1f)]
    public void TheDebugCameraTargetPrefersUpAndRight(Key[] keys, float dx, float dy)
    {
        host.LoadSceneFromYaml(Readout);
        host.Step();
        var t = GameObject.Find("Target")!.transform;
        foreach (var k in keys) host.PressKey(host.nextFrame, k);
        host.Step(); // the keys are held from the next poll on
        // Taken after the step that delivers the keys, so exactly ten frames of movement are
        // measured: speed 6 times ten frame times.
        var start = t.position;
        host.Step(10);
        float d = 6f * 10f * host.frameTime;
        Assert.Equal(dx * d, t.position.X - start.X, 3);
        Assert.Equal(dy * d, t.position.Y - start.Y, 3);
    }

    [Fact]
    public void TheTerrainTestAddsAPointWhereTheMouseMeetsTheGround()
    {
        host.LoadSceneFromYaml("""
            scene: test
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [3, 2, -10]
                components: [{ type: Camera }]
              - name: Terrain
                position: [1, 0, 0]
                components: [{ type: TerrainRenderer }]
              - name: Insert
                components: [{ type: ProceduralInsert, terrain: { ref: /Terrain } }]
            """);
        host.Step();
        // The middle of the screen looks straight along the camera's axis, so the click lands at
        // world (3, 2). With the terrain at x = 1 the stored point is (2, 2).
        host.PressMouse(host.nextFrame, 0, new Vector2(Screen.width / 2f, Screen.height / 2f));
        host.Step(2);
        var terrain = GameObject.Find("Terrain")!.GetComponent<TerrainRenderer>()!;
        var p = Assert.Single(terrain.points);
        Assert.Equal(2f, p.X, 3); // the camera's x, relative to the terrain
        Assert.Equal(2f, p.Y, 3);
    }
}
