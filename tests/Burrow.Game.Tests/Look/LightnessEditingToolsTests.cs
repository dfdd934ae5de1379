/*
 * Checks the editing helpers around SetLightness on one YAML rock: moving a grey vertex tint into
 * the brightness, and splitting a closed terrain into a fill and an edge child. Load builds the
 * rock and its outline, then the tests call the components' methods by hand, without stepping the
 * host. The settings store and the host's log are read back as evidence of what the components
 * did.
 */
using Burrow.Game.Look;

namespace Burrow.Game.Tests.Look;

public sealed class LightnessEditingToolsTests : GameTest
{
    private const string Scene = """
        objects:
          - name: Rock
            position: [12.34, -4, 0]
            components:
              - type: TerrainRenderer
                fillType: %FILL%
                sortingLayerName: Level
                sortingOrder: 3
                vertexColor: [0.6, 0.6, 0.6, 1]
              - type: SetLightness
                lightness: -0.2
                brightness: 1.5
              - type: SetLightnessData
              - type: TerrainAntiFlicker
        """;

    /// <summary>
    /// The in-memory store is chosen before anything can save a colour. The four points are added
    /// after loading and form the 4 by 2 outline that a split has to copy.
    /// </summary>
    private GameObject Load(string fill = "Closed")
    {
        SettingsStore.UseMemory();
        host.LoadSceneFromYaml(Scene.Replace("%FILL%", fill));
        var rock = GameObject.Find("Rock")!;
        var t = rock.GetComponent<TerrainRenderer>()!;
        t.points.AddRange([new(0, 0), new(4, 0), new(4, 2), new(0, 2)]);
        return rock;
    }

    [Fact]
    public void Grey_tint_data_is_stored_under_the_objects_id_and_moves_into_the_brightness()
    {
        var rock = Load();
        // The position is part of the id, to one decimal, so 12.34 becomes 12.3 and a moved object
        // gets another key.
        Assert.Equal("Rock_(12.3, -4.0, 0.0)", SetLightnessData.GetUniqueId(rock));
        var data = rock.GetComponent<SetLightnessData>()!;
        data.UpdateData();
        data.SaveData();
        // The tint 0.6 gives 0.6 * 255 = 153, which is 99 in hex.
        Assert.Equal("#999999FF", SettingsStore.GetString("setlightness_data_Rock_(12.3, -4.0, 0.0)_color"));
        // Red stands in the way on purpose: the grey conversion below can succeed only if LoadData
        // brings the stored colour back.
        data.color = Color.red;
        data.LoadData();
        data.UpdateModel();
        var s = rock.GetComponent<SetLightness>()!;
        Assert.Equal(-0.2f, s.lightness);
        Assert.Equal(1.5f * 0.6f, s.brightness, 2);
        // The tint is gone: the terrain now carries only the encoded values.
        Assert.Equal(SetLightness.Encode(s.lightness, s.brightness), rock.GetComponent<TerrainRenderer>()!.vertexColor);

        // Unequal channels have no single factor to multiply the brightness by, so the model
        // update reports an error.
        data.color = new Color(1f, 0.5f, 0.5f, 1f);
        data.UpdateModel();
        Assert.True(host.log.Contains("This is not a grayscale color(RGBA(1.000, 0.500, 0.500, 1.000))", LogKind.Error));
        SettingsStore.SetString("setlightness_data_Rock_(12.3, -4.0, 0.0)_color", "#zz");
        data.LoadData();
        Assert.Equal(Color.white, data.color);
        Assert.True(host.log.Contains("parsing failed: #zz", LogKind.Error));
    }

    [Fact]
    public void A_split_makes_an_edge_child_one_order_above_the_fill_with_the_same_path_and_lightness_once()
    {
        var rock = Load();
        var tool = rock.GetComponent<TerrainAntiFlicker>()!;
        tool.Init();
        Assert.Equal("Rock_fillOnly", rock.name);
        var skirt = tool.skirt!;
        Assert.Equal("Rock_skirtOnly", skirt.name);
        Assert.Same(rock.transform, skirt.transform.parent);
        Assert.Equal(4, skirt.points.Count);
        Assert.Equal(TerrainFillType.ClosedFillOnly, tool.fill!.fillType);
        Assert.Equal(TerrainFillType.EdgesOnly, skirt.fillType);
        Assert.False(skirt.createCollider);
        // The rock's order is 3, so the edge lands on 4 and draws over the fill.
        Assert.Equal(("Level", 4), (skirt.sortingLayerName, skirt.sortingOrder));
        Assert.Equal(1.5f, skirt.GetComponent<SetLightness>()!.brightness);
        Assert.False(tool.enabled);

        // The child holds its own copy of the lightness, so a change on the parent reaches it
        // through this update call.
        rock.GetComponent<SetLightness>()!.lightness = 0.4f;
        tool.UpdateValuesEditorMode();
        Assert.Equal(0.4f, skirt.GetComponent<SetLightness>()!.lightness);
        Assert.False(tool.Split());
    }

    [Fact]
    public void A_terrain_that_is_not_a_closed_fill_is_not_split_and_the_tool_removes_itself()
    {
        var rock = Load("EdgesOnly");
        rock.GetComponent<TerrainAntiFlicker>()!.Init();
        Assert.True(host.log.Contains("Not supported 'Fill Type': <color=red>EdgesOnly</color>", LogKind.Error));
        Assert.True(rock.GetComponent<TerrainAntiFlicker>() == null);
        Assert.Equal("Rock", rock.name);
    }
}
