/*
 * Checks the thrower with its pool of pots, the boulders and the mine carts. The level tests go
 * through HoldAt, which starts the run and pins the character at a chosen distance into the
 * throwers' stretch; Move then shifts it by hand to cross a threshold. The others load small YAML
 * scenes, where a set-up can be faulty or bare enough to measure. Two of those compare
 * allocations, so they load their scene twice and measure the second time. Track records a stone's
 * path so that two stones can be compared.
 */
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.World;

/// <summary>The pot thrower and its pool, the boulders and the mine carts: in the level, and in small scenes for the set-up faults.</summary>
public sealed class ThrownAndRollingTests : LevelTest
{
    /// <summary>
    /// The x at which a stretch of the level begins, so that tests can give places relative to it.
    /// </summary>
    private static float Section(string name) => GameObject.Find("Level/" + name)!.transform.position.X;

    /// <summary>
    /// Set by HoldAt, and null until that has run.
    /// </summary>
    private ItemThrowBase thrower = null!;

    /// <summary>The run with the character held still dx into the thrower's stretch.</summary>
    private void HoldAt(float dx)
    {
        // The run has to be started first, as the thrower is looked up in the loaded level. With a
        // maximum speed of 0 and the worm stopped, the character stays where Move puts it, which
        // the distance thresholds depend on.
        StartLevel();
        StopWorm();
        player.SetMaxSpeed(0f, 0f);
        thrower = GameObject.Find("Level/throwers/Thrower")!.GetComponent<ItemThrowBase>()!;
        Move(Section("throwers") + dx);
    }

    private void Move(float x)
    {
        // Goes through the body and clears its velocity, so no speed from before carries the
        // character over a threshold it was placed just short of.
        body.position = new Vector2(x, 0.05f);
        body.velocity = Vector2.Zero;
    }

    /// <summary>
    /// The search passes over objects that are switched off, so pots waiting in the pool are not
    /// counted, just those in play.
    /// </summary>
    private static PoolableItem[] Thrown() => GameObject.FindObjectsOfType<PoolableItem>();

    [Fact]
    public void TheThrowerStartsInsideItsBand_ThrowsAtOnceAndEachPeriod_AndStopsForGoodPastIt()
    {
        // The thrower stands at 60 in its stretch; it starts 45 before it, throws every 4 s and stops 4 before it.
        HoldAt(14.9f);
        // 14.9 is 45.1 before the thrower, just outside the band, so a second passes without a
        // throw; 44.9 before is just inside.
        float own = thrower.transform.position.X;
        host.StepSeconds(1f);
        Assert.False(thrower.isSynced);
        Assert.Empty(Thrown());
        Move(own - 44.9f);
        Assert.True(host.StepUntil(() => thrower.isSynced, 3));
        Assert.Single(Thrown());
        // One pot leaves on entering the band. After 3.9 s the 4 s period is not over and there is
        // still one; 0.2 s later there are two.
        host.StepSeconds(3.9f);
        Assert.Single(Thrown());
        host.StepSeconds(0.2f);
        Assert.Equal(2, Thrown().Length);
        Move(own - 3.9f);
        Assert.True(host.StepUntil(() => thrower.isTooFar, 3));
        host.StepSeconds(5f);
        // An upper bound and not exactly two, because a pot already out may go back to the pool
        // during the 5 s, which are longer than a period.
        Assert.True(Thrown().Length <= 2, "no throw after the stop");
    }

    /// <summary>
    /// The pool has five slots, thrown from 4 down to 0 and then from 4 again. The first pot leaves
    /// by itself, as 15.5 is 44.5 before the thrower and so inside the band; the later ones are
    /// thrown by hand.
    /// </summary>
    [Fact]
    public void CaughtItemsGoBackIntoTheSlotsJustThrownFrom_InTheOrderCaught_AndAnEmptySlotEndsTheThrower()
    {
        HoldAt(15.5f);
        Assert.True(host.StepUntil(() => thrower.isSynced, 3));
        var first = Thrown()[0].gameObject;    // slot 4
        thrower.Throw();                          // slot 3
        var second = Only(Thrown(), first);
        var catcher = GameObject.Find("Level/throwers/PotCatcher")!.transform.position;
        // Caught second, then first: they fill slots 4 and 3 in that order.
        foreach (var pot in new[] { second, first })
        {
            // Waiting until one pot has gone back before moving the next fixes the order in which
            // they are caught.
            pot.GetComponent<Rigidbody2D>()!.position = new Vector2(catcher.X, catcher.Y);
            Assert.True(host.StepUntil(() => !pot.activeSelf, 5));
        }
        for (int i = 0; i < 3; i++) thrower.Throw(); // slots 2, 1, 0
        // The count has come round to slot 4, which now holds the pot that left slot 3 the first
        // time: slots are refilled in the order of the catches, not with the pots they held
        // before.
        thrower.Throw();
        Assert.True(second.activeSelf && !first.activeSelf, "slot 4 holds the item caught first");
        thrower.Throw();
        Assert.True(first.activeSelf);
        // Five out and none back: the next slot is empty, and the thrower is done.
        thrower.Throw();
        Assert.True(thrower.isTooFar);
        // A stopped thrower takes nothing back.
        first.GetComponent<Rigidbody2D>()!.position = new Vector2(catcher.X, catcher.Y);
        host.Step(5);
        Assert.True(first.activeSelf);
    }

    /// <summary>
    /// Gives the first item other than the known one, so it names the new pot clearly only while
    /// two are out. It throws if there is no other.
    /// </summary>
    private static GameObject Only(PoolableItem[] items, GameObject except)
    {
        foreach (var i in items)
            if (i.gameObject != except) return i.gameObject;
        throw new InvalidOperationException("no second item");
    }

    /// <summary>
    /// A boulder and a cart share the test and differ in the reason and in the trap number that
    /// goes to the analytics.
    /// </summary>
    [Theory]
    [InlineData("stones/Emitter/Boulder", "rollingstone", 31)]
    [InlineData("minecarts/Shed/Template", "minecart", 41)]
    public void ABoulderOrACartRollingIntoTheCharacterKillsIt_WithItsReason(string template, string reason, int trap)
    {
        // 5 into the stretch is 55 before the thrower, outside its band of 45, so no pot can
        // interfere.
        HoldAt(5f);
        // The template is switched off in the level, so it is reached through the transform of its
        // active root. Its copy starts switched off too and has to be switched on.
        var original = GameObject.Find("/Level")!.transform.Find(template)!.gameObject;
        var copy = GameObject.Instantiate(original, new Vector3(body.position.X + 4f, 0.9f, 0f), Quaternion.Identity);
        copy.SetActive(true);
        // From 4 to the right at 4 a second it arrives within about a second. Rolling back like
        // this also keeps a cart's hitbox on, which a speed of 6 or more would switch off.
        copy.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-4f, 0f);
        Assert.True(host.StepUntil(() => !death.isPlayerAlive, 120));
        Assert.Equal(reason, death.reason);
        Assert.Equal(trap.ToString(System.Globalization.CultureInfo.InvariantCulture), host.analytics.events.Single(e => e.name == "Death")["trapId"]);
    }

    /// <summary>
    /// The knock goes in steps and not in proportion: 3 and 12 both give 0.15, and 12.5 gives 0.25.
    /// At rest there is none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0.15f)]
    [InlineData(12f, 0.15f)]  // exactly at the threshold: still the small knock
    [InlineData(12.5f, 0.25f)]
    public void ABouldersKnockIsAsLoudAsItsSpeed(float speed, float intensity) =>
        Assert.Equal(intensity, RollingStoneControl.Intensity(speed, 12f));

    /// <summary>
    /// The emitter starts switched off so that the test picks the moment of the first send. One
    /// stone is made ahead, so the second has to be copied in play. The tilt of 30 and the spin of
    /// 90 give the stones a turn to compare as well as a fall.
    /// </summary>
    private const string Boulders = """
        objects:
          - name: Still
            components: [ { type: Rigidbody2D, gravityScale: 0 }, { type: CircleCollider2D, radius: 0.5 } ]
          - name: Emitter
            active: false
            components:
              - type: RollingStoneEmitter
                stone: { ref: /Stone }
                interval: 1
                preparedStones: 1
          - name: Stone
            active: false
            position: [0, 10, 0]
            rotation: [0, 0, 30]
            components: [ { type: Rigidbody2D, angularVelocity: 90 }, { type: CircleCollider2D, radius: 0.5 } ]
        """;

    [Fact]
    public void AStoneCopiedAtLoadRollsOutAsAFreshCopyDoes_AndSendingItAllocatesNothing()
    {
        // A first load and send warms what any first use in a process makes (the types' lifecycle tables, the engine's
        // shared lists); the measured send is the next scene's.
        host.LoadSceneFromYaml(Boulders).rootObjects.First(o => o.name == "Emitter").SetActive(true);
        host.Step(2);
        var scene = host.LoadSceneFromYaml(Boulders);
        host.Step(2);
        // Copies bear the template's own name, so it is told apart by reference.
        var template = scene.rootObjects.First(o => o.name == "Emitter").GetComponent<RollingStoneEmitter>()!.stone!;
        var copies = scene.rootObjects.Where(o => o.name == "Stone" && o != template).ToList();
        Assert.Single(copies);
        Assert.False(copies[0].activeSelf);
        var prepared = copies[0];

        // Looked up before the measurement, since the search allocates memory itself and would
        // spoil the count of 0.
        var emitter = scene.rootObjects.First(o => o.name == "Emitter");
        long before = GC.GetAllocatedBytesForCurrentThread();
        emitter.SetActive(true); // the first stone leaves at once
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(prepared.activeSelf);
        var first = Track(prepared);

        // The second stone, past the one made ahead, is copied as it leaves: it falls and turns as the first did.
        GameObject? fresh = null;
        // The interval is 1 s; the limit of 120 frames turns a second stone that does not come
        // into a failed test instead of an endless loop.
        for (int f = 0; f < 120 && fresh == null; f++)
        {
            host.Step();
            fresh = scene.rootObjects.FirstOrDefault(o => o.name == "Stone" && o != template && o != prepared);
        }
        Assert.NotNull(fresh);
        // Compared without any tolerance: all 20 heights and angles must be the same, so a
        // prepared stone may not differ from a fresh one in its start or its motion.
        Assert.Equal(first, Track(fresh!));
    }

    /// <summary>
    /// The second part opens with a blank line because the first ends without a line break. Its
    /// indent makes Spare a sibling of Sprite, both below Hit.
    /// </summary>
    private static string Pot(bool spareSprite) => """
        objects:
          - name: Pot
            active: false
            children:
              - name: Hit
                components:
                  - { type: CircleCollider2D, isTrigger: true, radius: 0.75 }
                  - { type: PunchObject, deleteDelay: 2 }
                children:
                  - name: Sprite
                    components: [ { type: SpriteRenderer } ]
        """ + (spareSprite ? """

                  - name: Spare
                    active: false
                    components: [ { type: SpriteRenderer } ]
        """ : "");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnObstacleFirstSwitchedOnInPlayBreaksWhatALookUpThenFinds_AndAllocatesNothingForIt(bool spareSprite)
    {
        // This first load and switch-on takes the one-time costs, so that the measured one below
        // shows just its own.
        host.LoadSceneFromYaml(Pot(spareSprite)).rootObjects.Single().SetActive(true);
        host.Step(2);
        var pot = host.LoadSceneFromYaml(Pot(spareSprite)).rootObjects.Single();
        host.Step(2);
        // Found before the measurement starts, to keep the look-up out of the count.
        var hit = pot.transform.Find("Hit")!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        pot.SetActive(true);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // A part switched off since the load is not looked up then: the switch-on looks again (and may allocate).
        if (!spareSprite) Assert.Equal(0, made);

        var obstacle = hit.GetComponent<PunchObject>()!;
        // The obstacle's lists must equal a fresh search below Hit. That search leaves out objects
        // that are switched off, so Spare is in neither.
        Assert.Equal(hit.GetComponentsInChildren<SpriteRenderer>(), obstacle.spriteRedneders);
        Assert.Equal([hit.GetComponent<Collider2D>()!], obstacle.colliders);
        obstacle.BreakApart();
        Assert.False(hit.Find("Sprite")!.GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(hit.GetComponent<Collider2D>()!.enabled);
        if (spareSprite) Assert.True(hit.Find("Spare")!.GetComponent<SpriteRenderer>()!.enabled, "a part off at the switch-on is not the obstacle's");
    }

    /// <summary>
    /// Steps first and then notes, so the first entry is the state one frame after the call. The
    /// whole scene moves on by these 20 frames, the emitter's interval included.
    /// </summary>
    private List<(float y, float angle)> Track(GameObject stone)
    {
        var path = new List<(float, float)>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            path.Add((stone.transform.position.Y, stone.transform.eulerAngles.Z));
        }
        return path;
    }

    /// <summary>
    /// One scene for two tests. Shed has three templates for ten carts, Empty has none and is there
    /// for its error, and Cart carries its hitbox on a child while the body is on the parent.
    /// </summary>
    private const string Carts = """
        objects:
          - name: Shed
            components:
              - type: MinecartThrow
                triggerMinecart: { ref: /Loose }
                distance: 4
                amount: 10
                minecartList: [ { ref: /A }, { ref: /B }, { ref: /C } ]
          - name: Loose
            position: [1, 0, 0]
            components: [ { type: Rigidbody2D, bodyType: Kinematic } ]
          - { name: A, components: [ { type: Rigidbody2D, gravityScale: 0 } ] }
          - { name: B, components: [ { type: Rigidbody2D, gravityScale: 0 } ] }
          - { name: C, components: [ { type: Rigidbody2D, gravityScale: 0 } ] }
          - name: Empty
            components: [ { type: MinecartThrow, triggerMinecart: { ref: /Loose } } ]
          - name: Cart
            components: [ { type: Rigidbody2D, gravityScale: 0 } ]
            children:
              - name: Hitbox
                components:
                  - { type: BoxCollider2D, isTrigger: true, size: [2, 1] }
                  - type: MinecartRestarterHandler
        """;

    [Fact]
    public void TheCartsFollowTheLooseCartBackFromTheirTemplatesInTurn_AndAnEmptyPoolIsReportedOnce()
    {
        host.LoadSceneFromYaml(Carts);
        host.Step(2);
        var shed = GameObject.Find("Shed")!.GetComponent<MinecartThrow>()!;
        var loose = GameObject.Find("Loose")!.GetComponent<Rigidbody2D>()!;
        // Ten copies from three templates go round three times and end on A again.
        Assert.Equal("A B C A B C A B C A", string.Join(" ", shed.copies.Select(c => c.name.Replace("(Clone)", ""))));
        Assert.False(shed.minecartList[0]!.gameObject.activeSelf);
        // Past the shed and back: armed, then on; the first copy leaves once the loose cart is 4 away.
        loose.position = new Vector2(-1f, 0f);
        host.Step(3);
        Assert.Equal(0, shed.launchedCount);
        loose.velocity = new Vector2(-20f, 0f);
        Assert.True(host.StepUntil(() => shed.launchedCount == 10, 200));
        // The last copy goes at the loose cart's own speed.
        Assert.Equal(-20f, shed.copies[9].GetComponent<Rigidbody2D>()!.velocity.X, 3);
        // Time for more attempts on the used-up pool, so that a warning repeated per attempt would
        // show.
        host.Step(60);
        Assert.Single(host.log.Messages(LogKind.Warning), m => m.Contains("ObjectPool is empty", StringComparison.Ordinal));
        // The thrower without templates said so once at creation and did nothing since.
        Assert.Single(host.log.Messages(LogKind.Error), m => m.Contains("minecartList is empty", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is 6 and itself counts as fast: 5.9 leaves the hitbox on, 6 switches it off. The
    /// direction matters, as -3 is below the limit like any speed backwards.
    /// </summary>
    [Theory]
    [InlineData(-3f, true)]
    [InlineData(5.9f, true)]
    [InlineData(6f, false)]
    [InlineData(9f, false)]
    public void ACartsHitboxIsOnOnlyWhileItIsSlowOrRollingBack(float vx, bool on)
    {
        host.LoadSceneFromYaml(Carts);
        var cart = GameObject.Find("Cart")!;
        cart.GetComponent<Rigidbody2D>()!.velocity = new Vector2(vx, 0f);
        host.Step(2);
        Assert.Equal(on, cart.transform.Find("Hitbox")!.GetComponent<BoxCollider2D>()!.enabled);
    }

    /// <summary>
    /// NoItem lacks the item, and NoSlot has one but a count of 0. Throw is called twice on each,
    /// so a message logged per call would appear twice and fail the test.
    /// </summary>
    [Fact]
    public void AThrowerWithoutAnItemOrASlotSaysSoOnceAndNeverThrows()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: NoItem
                components: [ { type: ItemThrow } ]
              - name: NoSlot
                components: [ { type: ItemThrowRandom, item: { ref: /Pot }, itemCount: 0 } ]
              - name: Pot
                components: [ { type: Rigidbody2D, gravityScale: 0 } ]
            """);
        host.Step(2);
        foreach (var name in new[] { "NoItem", "NoSlot" })
        {
            var t = GameObject.Find(name)!.GetComponent<ItemThrowBase>()!;
            t.Throw();
            t.Throw();
            Assert.True(t.actionFunctionCalled);
        }
        host.Step(2);
        Assert.Single(host.log.Messages(LogKind.Error), m => m.Contains("'item' parameter is null", StringComparison.Ordinal));
        Assert.Single(host.log.Messages(LogKind.Error), m => m.Contains("'itemCount' must be at least 1", StringComparison.Ordinal));
        Assert.Empty(host.log.Messages(LogKind.Exception));
        // The pot given to NoSlot is still on, so a thrower that cannot work leaves its item as it
        // was.
        Assert.True(GameObject.Find("Pot")!.activeSelf);
    }
}
