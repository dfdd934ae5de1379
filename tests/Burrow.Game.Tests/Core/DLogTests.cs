/*
 * Exercises the category switches of DLog, which are static and take their values from a DLog
 * component when a scene loads. The tests load a small YAML scene through host, call the static
 * Log and read the outcome back from host.log.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests.Core;

public sealed class DLogTests : GameTest
{
    [Fact]
    public void BeforeAnyComponentEverySwitchIsOff()
    {
        DLog.Log("hello", "other");
        DLog.Log("x", "nope");
        Assert.Empty(host.log.Entries);
    }

    [Theory]
    [InlineData("analytics", "analytics", "m", LogKind.Message)]
    [InlineData("unimplemented", "unimplemented", "unimplemented: m", LogKind.Message)]
    [InlineData("warning", "warning", "m", LogKind.Warning)]
    [InlineData("other", "other", "other log: m", LogKind.Message)]
    [InlineData("unknown", "Warning", "unknown(Warning) log: m", LogKind.Message)]
    [InlineData("unknown", null, "unknown() log: m", LogKind.Message)]
    [InlineData("playerDie", "playerDie", "m", LogKind.Message)]
    public void EachSwitchGatesItsCategory(string field, string? category, string expected, LogKind kind)
    {
        // The entry for the tested field comes last so that it overrides a false set before it:
        // for "other" the map ends as other=true, unknown=false.
        var switches = new Dictionary<string, bool> { ["other"] = false, ["unknown"] = false, [field] = true };
        host.LoadSceneFromYaml("scene: s\nobjects:\n  - name: D\n    components:\n      - type: DLog\n"
            + string.Concat(switches.Select(kv => "        _" + kv.Key + ": " + (kv.Value ? "true" : "false") + "\n")));
        // Categories match by case: "Warning" misses the warning switch and is logged as unknown,
        // as a null category is.
        DLog.Log("m", category);
        var e = Assert.Single(host.log.Entries, x => x.Message == expected);
        Assert.Equal(kind, e.Kind);

        host.log.Clear();
        DLog.disabledInBuilds = true;
        DLog.Log("m", category);
        Assert.Empty(host.log.Entries);
    }

    [Fact]
    public void ASecondComponentRemovesItselfAndKeepsTheSwitches()
    {
        host.LoadSceneFromYaml("""
            scene: s
            objects:
              - name: First
                components: [{ type: DLog, _warning: true }]
              - name: Second
                components: [{ type: DLog, _warning: false, _disabledInBuilds: true }]
            """);
        // The second component's values are dropped whole: its false leaves warning on, and its
        // true leaves disabledInBuilds off.
        Assert.True(DLog.warning);
        Assert.False(DLog.disabledInBuilds);
        Assert.NotNull(GameObject.Find("Second"));
        Assert.Null(GameObject.Find("Second")!.GetComponent<DLog>());
    }
}
