/*
 * Builds one small run scene from YAML text and checks what the run holds on to at its edges. Load
 * fills in the worm switch and runs one frame, so a test that needs stored values writes them to
 * SettingsStore before calling it. The tests then read the results from the singletons and statics
 * the scene's components have set. The restart test loads a second time within the same process,
 * so that statics left by the first load are in play.
 */
using System.Globalization;
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Core;

/// <summary>Run state at the edges: restarts, the start point, the frame-rate window and odd stored values.</summary>
public sealed class RunStateEdgeTests : GameTest
{
    /// <summary>
    /// WORM is a mark that gets replaced before the YAML is parsed. The positions are tied
    /// together: the worm at -3 with a mouth offset of 5 has its mouth at 2, just where the player
    /// stands, and Begin at 40 is far enough away to tell a placed player from an unplaced one.
    /// </summary>
    private static readonly string Scene = RunScenes.Core("SCENES/runState", "isWormAvailable: WORM") + """
          - name: Level
            children:
              - name: StartPoint
                position: [2, 0, 0]
              - name: Begin
                position: [40, 1, 0]
          - name: Player
            tag: Player
            position: [2, 0, 0]
            components:
              - type: PlatformerCharacter2D
                playerStartPosition: { ref: /Level/Begin }
          - name: Worm
            position: [-3, 0, 0]
            components:
              - type: WormControl
                wormMouthOffset: 5
        """;

    private void Load(bool worm = true)
    {
        host.LoadSceneFromYaml(Scene.Replace("WORM", worm ? "true" : "false"), "SCENES/runState");
        host.Step();
    }

    [Fact]
    public void ARestartPlacesThePlayerAndKeepsTheFirstLoadsWormSwitch()
    {
        SettingsStore.SetFloat("BestScore", 7f);
        Load(worm: false);
        var app = AppControl.instance!;
        Assert.Equal((0f, 7f, 7f), (app.score, app.highScore, app.prevHighScore));
        // The worm's mouth stands exactly at the player: not caught yet.
        Assert.Equal(0f, GameControl.wormDistance);
        // The first load starts from the menu: the player stays where the scene put it.
        Assert.Equal(2f, PlatformerCharacter2D.instance!.transform.position.X, 3);

        AppControl.LoadScene("");
        host.Step();
        // The next load's scene data asks for the worm; the restart keeps what the first load of the process said.
        host.LoadSceneFromYaml(Scene.Replace("WORM", "true"), "SCENES/runState");
        int placed = 0;
        // Subscribed after the load but before the first frame, since the placement happens in
        // that frame. The three further frames below show that the event is not raised again.
        GameControl.instance!.playerInValidPosition += (_, _) => placed++;
        host.Step();
        Assert.False(GameControl.startFromMainMenu);
        Assert.False(GameControl.instance!.isWormAvailable);
        Assert.Equal(40f, PlatformerCharacter2D.instance!.transform.position.X, 3);
        host.Step(3);
        Assert.Equal(1, placed);
    }

    [Fact]
    public void ThirtyOneFramesInAHalfSecondWindowAre62AndMovingBackNeverLowersTheScore()
    {
        // A frame of 0.5/31 s puts 31 frames in each half second, and 31 / 0.5 = 62 frames per
        // second. The 2.1 s run covers four whole windows.
        host.frameTime = 0.5f / 31f;
        Load();
        host.StepSeconds(2.1f);
        Assert.Equal(62, GameControl.instance!.currentFps);

        var player = PlatformerCharacter2D.instance!.transform;
        // Distances count from the start x of 2: 12 gives 10, and -5 gives -7, while the score
        // distance stays at its highest value, 10.
        player.position = new Vector3(12, 0, 0);
        host.Step();
        Assert.Equal(10f, GameControl.instance!.scoreDistance, 3);
        player.position = new Vector3(-5, 0, 0);
        host.Step();
        Assert.Equal(-7f, GameControl.playerDistanceFromStartPosition, 3);
        Assert.Equal(10f, GameControl.instance!.scoreDistance, 3);
    }

    [Fact]
    public void AStoredHeadOutOfRangeIsLoggedWithInvariantNumbers()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // With "~" as the negative sign, a message formatted in the current culture would read
            // ~2 and miss the text expected below.
            odd.NumberFormat.NegativeSign = "~";
            CultureInfo.CurrentCulture = odd;
            SettingsStore.SetInt("headIndex", -2);
            Load();
            Assert.Equal(0, GameControl.characterIndex);
            Assert.True(host.log.Contains("stored 'headIndex' -2 is outside 0..3; using 0", LogKind.Warning));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
