/*
 * Covers reading project settings from YAML: Parse turns text into a settings object and logs what
 * it can't use, Apply puts such an object in force, and LoadFromContent reads the shipped project
 * file. Good input must arrive in full, while a bad entry must be logged with its line and leave
 * the defaults alone. The last tests load the shipped settings and a sample scene and expect a log
 * free of errors and warnings.
 */
namespace Burrow.Engine.Tests.Scenes;

public sealed class ProjectSettingsFileTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // Apply replaces the static current settings, so fresh ones are put back for the tests
        // that follow.
        ProjectSettings.current = new ProjectSettings();
    }

    [Fact]
    public void EverySettingIsRead()
    {
        var s = ProjectSettingsFile.Parse("""
            fixedDeltaTime: 0.01
            gravity: [0, -20]
            layers: { 0: Default, 8: Characters, 9: Ground, 5: UI }
            collidesWith:
              UI: [UI]
            ignoreCollisions:
              - [Characters, Characters]
            tags: [saw, Player]
            sortingLayers:
              - { name: Front, value: 10 }
              - { name: Back, value: -10 }
            keyBindings:
              NormalJump: [space, up]
              Menu: escape
            """);
        Assert.Empty(_host.log.Messages(LogKind.Error));
        Assert.Equal(0.01f, s.fixedDeltaTime);
        Assert.Equal(new Vector2(0, -20), s.gravity);
        Assert.Equal(9, s.LayerFromName("Ground"));
        // The collidesWith entry for UI is the full list of layers it meets, so 5 hits only
        // itself, and the rule holds in both directions. The ignoreCollisions pair takes out 8
        // against 8 but leaves 8 against 9.
        Assert.False(s.LayersCollide(5, 0));
        Assert.False(s.LayersCollide(0, 5));
        Assert.True(s.LayersCollide(5, 5));
        Assert.False(s.LayersCollide(8, 8));
        Assert.True(s.LayersCollide(8, 9));
        Assert.Contains("saw", s.tags);
        Assert.Single(s.tags, t => t == "Player");
        // Layers come out ordered by value and not as written: Back at -10, then Default, which
        // the file doesn't list, then Front at 10.
        Assert.Equal(["Back", "Default", "Front"], s.sortingLayers.Select(l => l.name));
        Assert.Equal(10, s.SortingLayerValue("Front"));
        Assert.Equal(["space", "up"], s.keyBindings["NormalJump"]);
        // A single key may be written without a list and is read as a list of one.
        Assert.Equal(["escape"], s.keyBindings["Menu"]);

        ProjectSettingsFile.Apply(s);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
        Assert.Same(s, ProjectSettings.current);
    }

    /// <summary>
    /// In each case the bad entry is on the first line, hence project:1. A time step of 0 parses as
    /// a number but is still refused, and layer numbers run from 0 to 31, so 40 is out.
    /// </summary>
    [Theory]
    [InlineData("fixedDeltaTime: fast", "project:1: fixedDeltaTime: 'fast' is not a number")]
    [InlineData("fixedDeltaTime: 0", "project:1: fixedDeltaTime: must be above 0")]
    [InlineData("ignoreCollisions: [[Nowhere, Default]]", "project:1: ignoreCollisions: unknown layer 'Nowhere'")]
    [InlineData("layers: { 40: Big }", "project:1: layers: layer 40 is outside 0..31")]
    [InlineData("colour: red", "project:1: unknown project setting 'colour'")]
    public void BadSettingsAreReportedAndDefaultsKept(string yaml, string expected)
    {
        var s = ProjectSettingsFile.Parse(yaml);
        Assert.Contains(expected, _host.log.Messages(LogKind.Error));
        Assert.Equal(0.02f, s.fixedDeltaTime);
    }

    [Fact]
    public void TheShippedProjectFileLoadsCleanly()
    {
        var s = ProjectSettingsFile.LoadFromContent();
        Assert.Empty(_host.log.Messages(LogKind.Error));
        Assert.Empty(_host.log.Messages(LogKind.Warning));
        foreach (var layer in new[] { "Default", "Characters", "Ground", "UI", "Triggers" })
            Assert.True(s.LayerFromName(layer) >= 0, layer);
        foreach (var tag in new[] { "Player", "characterWallcheck", "MainCamera", "saw", "spike", "crush", "rollingstone", "minecart", "tnt", "caveRabbit", "fall", "unknow" })
            Assert.Contains(tag, s.tags);
        Assert.True(s.SortingLayerValue("Background") < s.SortingLayerValue("UI"));
    }

    [Fact]
    public void TheSampleSceneLoads()
    {
        // The returned settings are dropped; the call is made for what it sets up before the scene
        // is read.
        ProjectSettingsFile.LoadFromContent();
        var scene = _host.LoadScene("SCENES/sample");
        Assert.Empty(_host.log.Messages(LogKind.Error));
        Assert.Empty(_host.log.Messages(LogKind.Warning));
        Assert.Equal(8, GameObject.Find("Player")!.layer);
        Assert.NotNull(GameObject.Find("/Player/GroundCheck"));
        Assert.Equal(3, scene.rootObjects.Count);
    }
}
