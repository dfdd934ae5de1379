/*
 * Puts two copies of a singleton component in a scene, A first and B second, and checks which one
 * holds the static instance slot, whether B's object survives and what is logged. The types are
 * named by text in the test data, so the slot is reached by reflection on SceneSingleton closed
 * over the found type. The last test covers the slot after its owner is destroyed.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Core;

/// <summary>Each way a second copy of a scene singleton is treated, seen from the scene.</summary>
public sealed class SceneSingletonTests : GameTest
{
    [Theory]
    // type, error the second copy logs (null: none), the second copy's object survives, the first stays the instance
    [InlineData("WormControl", "There is an another 'WormControl' script in the scene", true, true)]
    [InlineData("HighscoreChewControl", "instance kis not null", true, true)]
    [InlineData("KelvornBiteScript", "There is an another 'B' script in the scene(/Root/A)", true, true)]
    [InlineData("DLog", null, true, true)]
    [InlineData("AnalyticsControl", null, false, true)]
    [InlineData("GameOverScreen", null, true, false)]
    public void ASecondCopyIsTreatedAsItsClassSays(string type, string? error, bool secondObjectLives, bool firstStays)
    {
        // The double dollar sign keeps single braces as plain YAML, and only the double ones
        // insert the type. A sits under Root so that an error naming the first copy shows a full
        // path, /Root/A.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Root
                children:
                  - { name: A, components: [{ type: {{type}} }] }
              - { name: B, components: [{ type: {{type}} }] }
            """);
        // Single throws if the name is missing from the game assembly or is used by two types
        // there, so a renamed class fails here and not in a later check.
        var gameType = typeof(SceneSingleton<>).Assembly.GetTypes().Single(t => t.Name == type);
        var slot = typeof(SceneSingleton<>).MakeGenericType(gameType).GetProperty("instance")!;
        var live = (Component?)slot.GetValue(null);
        Assert.NotNull(live);
        Assert.Equal(firstStays ? "A" : "B", live!.name);

        var b = GameObject.Find("B");
        Assert.Equal(secondObjectLives, b != null);
        // DLog drops only its own component: B stays in the scene without it.
        if (b != null && type == "DLog") Assert.Null(b!.GetComponent(gameType));
        if (error != null) Assert.True(host.log.Contains(error, LogKind.Error), string.Join("\n", host.log.Messages()));
        else Assert.False(host.log.Contains("There is an another"));
    }

    [Fact]
    public void ADestroyedInstanceCountsAsNoneAndANewCopyTakesTheSlot()
    {
        host.LoadSceneFromYaml("objects:\n  - { name: A, components: [{ type: KelvornBiteScript }] }\n");
        // Takes effect at once, so the slot is read and refilled with no frame in between.
        EngineObject.DestroyImmediate(GameObject.Find("A")!);
        Assert.True(KelvornBiteScript.instance == null);
        host.LoadSceneFromYaml("objects:\n  - { name: C, components: [{ type: KelvornBiteScript }] }\n");
        Assert.Equal("C", KelvornBiteScript.instance!.name);
    }
}
