namespace Burrow.Game.Tests.World;

/// <summary>The collapsing bridge's sweep and the shifting wall's beat, in small scenes with a stand-in character.</summary>
public sealed class BridgeAndWallTests : GameTest
{
    // A bridge whose edge runs from -3 to 11 (a 2 s sweep at 7 per second): one plank left of the line's first step,
    // one exactly on it, one for the shake; a sound whose fades do not fit in 2 s says so with the duration.
    private const string Bridge = SequencingScenes.Head + """
          - name: Bridge
            position: [0, 5, 0]
            components:
              - { type: BoxCollider2D, isTrigger: true, size: [1, 1] }
              - type: CollapsingBridge
                collapseLine: { ref: /Line }
                wiggleLine: { ref: /Line/Wiggle }
                collapseObjectRoot: { ref: /Planks }
                collapseObjectOther: { ref: /Other }
                collapseParticleSystemTransform: { ref: /Dust }
          - name: Line
            children:
              - { name: Wiggle, position: [3, 0, 0] }
              - name: Sound
                components:
                  - { type: AudioEventEmitter, eventPath: event:/LEVEL/bridge_collapse }
                  - { type: BridgeSound, fadeInTime: 1.5, fadeOutTime: 1 }
          - name: Planks
            components: [ { type: EdgeCollider2D, points: [[-3, 0], [0, 0], [2, 0], [5, 0], [11, 0]] } ]
            children:
              - { name: P0, position: [0.5, 0, 0] }
              - { name: P1, position: [0.7, 0, 0] }
              - { name: P2, position: [3, 0, 0], components: [ { type: Wiggle, distance: [0, 0, 5] } ] }
          - name: Other
            children:
              - { name: Stone, position: [0.6, 0, 0] }
              - { name: Post, position: [9, 0, 0], components: [ { type: StartParticles, timeToLive: 1 } ] }
          - name: Dust
            children: [ { name: Puff, components: [ { type: ParticleSystem, main: { playOnAwake: false } } ] } ]
          - name: Bare
            position: [0, -5, 0]
            components:
              - { type: BoxCollider2D, isTrigger: true, size: [1, 1] }
              - type: CollapsingBridge
        """;

    private GameObject player = null!;

    private void Enter(string bridge)
    {
        var p = GameObject.Find(bridge)!.transform.position;
        player.GetComponent<Rigidbody2D>()!.position = new Vector2(p.X, p.Y);
    }

    [Fact]
    public void TheSweepDropsWhatItPasses_OnlyStrictlyLeftOfItsLine_StepByStep_AndEndsWithTheEdgeOff()
    {
        host.LoadSceneFromYaml(Bridge);
        player = GameObject.Find("Player")!;
        host.Step(2);
        Assert.Contains(host.log.Messages(LogKind.Error), m => m.Contains("collapseLine is null", StringComparison.Ordinal));
        var bridge = GameObject.Find("Bridge")!.GetComponent<CollapsingBridge>()!;
        var edge = GameObject.Find("Planks")!.GetComponent<EdgeCollider2D>()!;
        var planks = GameObject.Find("Planks")!.transform;
        Enter("Bridge");
        host.Step(2);
        Assert.Contains(host.log.Messages(LogKind.Error), m => m.Contains("estimated duration is 2)", StringComparison.Ordinal));
        Assert.True(bridge.wiggling);
        // First step, line at 0.7: the plank at 0.5 and the stone at 0.6 fall; the plank at exactly 0.7 stays.
        Assert.Equal(0.7f, GameObject.Find("Line")!.transform.position.X, 4);
        Assert.Null(planks.Find("P0"));
        Assert.NotNull(planks.Find("P1"));
        Assert.Null(GameObject.Find("Other/Stone"));
        Assert.Equal(4, edge.pointCount);
        Assert.True(planks.Find("P2")!.GetComponent<Wiggle>()!.enabled, "ahead of the line, behind the wiggle line");
        host.StepSeconds(0.1f);
        Assert.Null(planks.Find("P1"));
        Assert.Equal(3, edge.pointCount);
        // The post bursts when the line passes 9, and leaves the list at once.
        Assert.True(host.StepUntil(() => GameObject.Find("Other/Post")!.GetComponent<StartParticles>()!.isPlayed, 120));
        Assert.True(host.StepUntil(() => !bridge.wiggling, 30));
        Assert.False(edge.enabled);
        Assert.Empty(bridge.collapseObjectStartParticlesList);
        // A second entry starts nothing; the bridge without its parts logged them and takes an entry quietly.
        Enter("Bare");
        host.Step(5);
        Enter("Bridge");
        host.Step(5);
        Assert.Empty(host.log.Messages(LogKind.Exception));
    }

    private const string Wall = SequencingScenes.Head + """
          - name: Wall
            position: [0, 20, 0]
            components:
              - { type: BoxCollider2D, isTrigger: true, size: [1, 1] }
              - type: ShiftingWallController
                randomStartPosition: false
                loopCount: 1
                elements:
                  - { animator: { ref: Up }, upper: true }
                  - { animator: { ref: Down }, upper: false }
            children:
              - { name: Up, components: [ { type: Animator, controller: animators/world_shiftingWallUpper.controller.yaml, enabled: false } ] }
              - { name: Down, components: [ { type: Animator, controller: animators/world_shiftingWallLower.controller.yaml, enabled: false } ] }
        """;

    private ShiftingWallController StartWall(float startMaxSpeed = 1f)
    {
        host.LoadSceneFromYaml(Wall);
        player = GameObject.Find("Player")!;
        player.GetComponent<PlatformerCharacter2D>()!.startMaxSpeed = startMaxSpeed;
        host.Step(2);
        return GameObject.Find("Wall")!.GetComponent<ShiftingWallController>()!;
    }

    private void Away(float seconds) => player.transform.position = new Vector3(-seconds, 0f, 0f);

    [Fact]
    public void TheWallsBeatHoldsToTheCharactersArrival_ByAtMostHalfAUnit()
    {
        var wall = StartWall();
        // At speed 1 the distance is the time to the wall. The first call fixes the offset at 0.3.
        (float away, float wait)[] calls = [(10.3f, 1f), (9.3f, 1f), (9.5f, 1.2f), (9.2f, 0.9f), (8.8f, 1.5f), (9.8f, 0.5f), (0.2f, 1f), (-3f, 1f)];
        foreach (var (away, wait) in calls)
        {
            Away(away);
            Assert.Equal(wait, wall.HeadShiftWait(1f), 4);
        }
        Assert.Equal(0.3f, wall.offsetDelay!.Value, 4);
    }

    [Fact]
    public void ACharacterThatCannotRunLeavesTheBeatAtPlainUnits()
    {
        var wall = StartWall(startMaxSpeed: 0f);
        Away(10.3f);
        Assert.Equal(1f, wall.HeadShiftWait(1f));
        Assert.Null(wall.offsetDelay);
    }

    [Fact]
    public void TheWallStartsFromItsFixedSide_MovesAndComesBack_AndSwitchesItsPiecesOff()
    {
        var wall = StartWall();
        var up = GameObject.Find("Wall/Up")!.GetComponent<Animator>()!;
        var down = GameObject.Find("Wall/Down")!.GetComponent<Animator>()!;
        Away(0f);
        player.transform.position = new Vector3(0f, 20f, 0f);
        host.Step(2);
        Assert.True(wall.triggered);
        Assert.True(up.enabled && down.enabled);
        // One cycle: the first move is at once, so the upper piece is already down and the lower one up.
        Assert.False(up.GetBool("up"));
        Assert.True(down.GetBool("up"));
        host.StepSeconds(0.4f);
        Assert.True(up.transform.localPosition.Y < 2f, "the upper block came down");
        host.StepSeconds(0.65f);
        Assert.True(up.GetBool("up"));
        Assert.False(down.GetBool("up"));
        host.StepSeconds(1.05f);
        Assert.False(up.gameObject.activeSelf);
    }
}
