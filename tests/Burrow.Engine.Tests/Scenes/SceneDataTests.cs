/*
 * Checks how scene YAML becomes live objects: field values, object keys, references, resources,
 * and the messages logged for bad input. Most tests load a short text through the host, find the
 * resulting FieldBox with Box, and compare its fields or the logged errors from Errors. A bad
 * entry must cost only itself: it is reported with file, line, object path and field, and the rest
 * of the scene still loads. Layer names and tags come from static project settings made in the
 * constructor, and resources from the static SceneLoader.resources, which Dispose restores.
 */
namespace Burrow.Engine.Tests.Scenes;

public sealed class SceneDataTests : IDisposable
{
    private readonly GameHost _host = new();

    public SceneDataTests()
    {
        // Starts from fresh settings so that only the names added here count. The scenes below
        // write layers by name, so Characters must be 8 and Ground 9 before anything is loaded.
        ProjectSettings.current = new ProjectSettings();
        ProjectSettings.current.layers[8] = "Characters";
        ProjectSettings.current.layers[9] = "Ground";
        ProjectSettings.current.tags.Add("saw");
        ProjectSettingsFile.Apply(ProjectSettings.current);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Some tests swap in their own resolver, and the property is static, so the content
        // resolver is put back for later tests.
        SceneLoader.resources = new ContentResources();
    }

    /// <summary>
    /// Takes a bare name or a path with slashes. The object must exist, or the call throws; an
    /// object without a FieldBox gives null in spite of the return type.
    /// </summary>
    private FieldBox Box(string path) => GameObject.Find(path)!.GetComponent<FieldBox>()!;

    /// <summary>
    /// Copies the errors logged so far, so it has to be called after the load.
    /// </summary>
    private string[] Errors() => [.. _host.log.Messages(LogKind.Error)];

    /// <summary>
    /// YAML's .nan and .inf are not the only way in: 1e39 looks like an ordinary number but is
    /// beyond the float range of about 3.4e38, so it must be refused as well. The later rows check
    /// that numbers inside vectors, lists, keys and curves get the same test.
    /// </summary>
    [Theory]
    [InlineData("f: .nan", "'.nan' is not a finite number")]
    [InlineData("f: .inf", "'.inf' is not a finite number")]
    [InlineData("f: 1e39", "'1e39' is not a finite number")]
    [InlineData("d: -.inf", "'-.inf' is not a finite number")]
    [InlineData("v2: [1, .nan]", "'.nan' is not a finite number")]
    [InlineData("floats: [1, .inf]", "'.inf' is not a finite number")]
    [InlineData("key: [.nan, 1]", "finite")]
    [InlineData("curve: [[0, 0], [1, .inf]]", "finite")]
    public void ANonFiniteNumberIsLoggedWithFileAndLineAndTheFieldKeepsItsDefault(string field, string problem)
    {
        _host.LoadSceneFromYaml("objects:\n  - name: Box\n    components:\n      - type: FieldBox\n        " + field + "\n", "nonfinite.yaml");
        var box = Box("Box");
        // All of these defaults are checked in each case, so a bad value must neither land in its
        // own field nor disturb another. FieldBox starts f at 1.5, which tells an untouched field
        // from a zeroed one.
        Assert.Equal(1.5f, box.f);
        Assert.Equal(0.0, box.d);
        Assert.Equal(Vector2.Zero, box.v2);
        // A list keeps its good entries; the bad one gets the default.
        Assert.All(box.floats, x => Assert.True(float.IsFinite(x)));
        Assert.Equal(default, box.key);
        // One bad key value discards the whole curve, unlike a list of floats.
        Assert.Null(box.curve);
        // Single also demands that the problem is reported once and brings no follow-up errors.
        var error = Assert.Single(Errors());
        Assert.StartsWith("nonfinite.yaml:5: /Box: FieldBox.", error);
        Assert.Contains(problem, error);
    }

    /// <summary>
    /// Only a key's time and value have to be finite. A key is written [time, value, in, out], so
    /// here the out tangent of the first key and the in tangent of the second are infinite, and
    /// both must load without an error.
    /// </summary>
    [Fact]
    public void ACurveTangentMayBeInfinite()
    {
        _host.LoadSceneFromYaml("objects:\n  - name: Box\n    components:\n      - type: FieldBox\n        curve: [[0, 0, 0, .inf], [1, 1, -.inf, 0]]\n");
        Assert.Empty(Errors());
        Assert.Equal(float.PositiveInfinity, Box("Box").curve![0].outTangent);
    }

    [Fact]
    public void EveryFieldKindIsRead()
    {
        // Several entries use the less usual spelling of a value: u is hexadecimal, b is yes, l is
        // too large for an int, q is a single angle, color32 leaves out its alpha, and mask and
        // layerMask give layer names instead of numbers.
        _host.LoadSceneFromYaml("""
            scene: kinds
            objects:
              - name: Box
                components:
                  - type: FieldBox
                    f: -2.5e1
                    d: 0.125
                    i: -7
                    l: 9000000000
                    by: 255
                    u: 0x10
                    b: yes
                    s: "hello: world"
                    mood: Angry
                    sides: [Left, Right]
                    v2: [1, 2]
                    v3: [1, 2, 3]
                    q: 90
                    color: "#ff000080"
                    color32: "#00ff00"
                    rect: [1, 2, 3, 4]
                    curve: [[0, 0, 0, 1], [1, 1, 1, 0]]
                    key: { time: 2, value: 3, inTangent: .inf }
                    ints: [1, 2, 3]
                    floats: [0.5, -1e30]
                    stats: { hp: 9, names: [x, y] }
                    noStats: { speed: 4 }
                    pair: { a: 1, b: 2.5 }
                    statsList: [{ hp: 1 }, { hp: 2 }]
                    fixedList: [p, q]
                    maybe: ~
                    strings: [a, ~, ""]
                    mask: [Characters, Ground]
                    layerMask: [Characters]
                    dict: { one: 1, two: 2 }
                    prop: 6.5
                    hidden: 11
                    enabled: false
            """);
        Assert.Empty(Errors());
        var box = Box("Box");
        Assert.Equal(-25f, box.f);
        Assert.Equal(0.125, box.d);
        Assert.Equal(-7, box.i);
        Assert.Equal(9000000000L, box.l);
        Assert.Equal(255, box.by);
        Assert.Equal(16u, box.u);
        Assert.True(box.b);
        Assert.Equal("hello: world", box.s);
        Assert.Equal(Mood.Angry, box.mood);
        Assert.Equal(Sides.Left | Sides.Right, box.sides);
        Assert.Equal(new Vector2(1, 2), box.v2);
        Assert.Equal(new Vector3(1, 2, 3), box.v3);
        // A single number for a rotation is an angle in degrees about z; the 3 is the number of
        // decimal places compared.
        Assert.Equal(90f, MathUtil.ToEuler(box.q).Z, 3);
        // The last pair of digits is alpha: hexadecimal 80 is 128, so 128 / 255. The colour on the
        // next line has no such pair and gets 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), box.color);
        Assert.Equal(new Color32(0, 255, 0, 255), box.color32);
        Assert.Equal(new Rect(1, 2, 3, 4), box.rect);
        Assert.NotNull(box.curve);
        Assert.Equal(2, box.curve!.length);
        // The tangents between the two keys are both 1, which makes the curve a straight line, so
        // halfway along it gives 0.5.
        Assert.Equal(0.5f, box.curve.Evaluate(0.5f), 3);
        // The key's mapping names no out tangent, and a part left out is 0.
        Assert.Equal(new Keyframe(2, 3, float.PositiveInfinity, 0), box.key);
        Assert.Equal([1, 2, 3], box.ints);
        Assert.Equal([0.5f, -1e30f], box.floats);
        // A null entry in a string list turns into an empty string, so the list keeps its length;
        // a lone null for maybe stays null.
        Assert.Equal(["a", "", ""], box.strings!);
        Assert.Equal(9, box.stats.hp);
        Assert.Equal(["x", "y"], box.stats.names);
        Assert.Equal(4f, box.noStats!.speed);
        // Only speed was written, so hp keeps the 3 it starts with: an object made for a null
        // field still has its own defaults.
        Assert.Equal(3, box.noStats.hp);
        Assert.Equal(1, box.pair.a);
        Assert.Equal(2.5f, box.pair.b);
        Assert.Equal([1, 2], box.statsList.Select(x => x.hp));
        Assert.Equal(["p", "q"], box.fixedList);
        Assert.Null(box.maybe);
        // Layer names become bits and are joined: 256 for layer 8 plus 512 for layer 9 gives 768.
        Assert.Equal((1 << 8) | (1 << 9), box.mask);
        Assert.Equal(1 << 8, box.layerMask.value);
        Assert.Equal(2f, box.dict["two"]);
        Assert.Equal(6.5f, box.prop);
        Assert.Equal(11, box.Hidden);
        Assert.False(box.enabled);
    }

    [Fact]
    public void CurveReadsAsMappingWithWrapModes()
    {
        // Keys in one list may mix the two forms, a mapping with t and v or a bare [time, value]
        // pair.
        _host.LoadSceneFromYaml("""
            objects:
              - name: Box
                components:
                  - type: FieldBox
                    curve: { keys: [{ t: 0, v: 1 }, [2, 3]], postWrapMode: Loop }
            """);
        Assert.Empty(Errors());
        var c = Box("Box").curve!;
        Assert.Equal(CurveWrap.Loop, c.postWrapMode);
        // The argument works out to 0, the time of the first key.
        Assert.Equal(1f, c.Evaluate(2f + 0f * 1f - 2f), 3);
        Assert.Equal(3f, c[1].value);
    }

    [Fact]
    public void ObjectFieldsAreRead()
    {
        // Short forms are filled up by key: a position of two numbers gets z 0, a scale of two
        // gets z 1, and a single scale number applies to all three axes. A layer may be a name, as
        // on Player, or a number, as on Body.
        var scene = _host.LoadSceneFromYaml("""
            scene: SCENES/objects
            objects:
              - name: Player
                tag: Player
                layer: Characters
                position: [0, 1.2]
                rotation: [0, 0, 45]
                scale: 2
                static: true
                children:
                  - name: Body
                    layer: 9
                    active: false
                    children:
                      - name: Head
                        scale: [1, 3]
            """);
        Assert.Empty(Errors());
        Assert.Equal("SCENES/objects", scene.name);
        var player = scene.rootObjects[0];
        Assert.Equal("Player", player.tag);
        Assert.Equal(8, player.layer);
        Assert.True(player.isStatic);
        Assert.Equal(new Vector3(0, 1.2f, 0), player.transform.localPosition);
        Assert.Equal(45f, player.transform.localEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), player.transform.localScale);
        var body = player.transform.Find("Body")!.gameObject;
        Assert.Equal(9, body.layer);
        Assert.False(body.activeSelf);
        Assert.Equal(new Vector3(1, 3, 1), player.transform.Find("Body/Head")!.localScale);
        Assert.Equal("/Player/Body/Head", player.transform.Find("Body/Head")!.gameObject.hierarchyPath);
    }

    /// <summary>
    /// A path with a leading slash starts at the scene's roots; any other starts at the object that
    /// holds the component, where a dot is that object and two dots its parent. Later stands after
    /// Holder in the text, so a reference can't be settled while the objects are still being read
    /// in order.
    /// </summary>
    [Fact]
    public void ReferencesResolveForwardRelativeAndAbsolute()
    {
        _host.LoadSceneFromYaml("""
            objects:
              - name: Holder
                components:
                  - type: FieldBox
                    go: { ref: /Later/Deep }             # forward, absolute
                    tr: { ref: Child }                    # relative, as a transform
                    comp: { ref: Child/Grand }            # relative, component by the field's type
                    anyComp: { ref: /Later, component: RefTarget }
                    gos: [{ ref: . }, { ref: Child/Grand }, ~]
                    goArray: [{ ref: /Later }]
                    stats: { target: { ref: Child } }
                children:
                  - name: Child
                    children:
                      - name: Grand
                        components:
                          - type: RefTarget
                            value: 5
                          - type: FieldBox
                            go: { ref: ../.. }            # up to Holder
              - name: Later
                components:
                  - type: RefTarget
                    value: 7
                children:
                  - name: Deep
            """);
        Assert.Empty(Errors());
        var box = Box("Holder");
        Assert.Equal("/Later/Deep", box.go!.hierarchyPath);
        Assert.Equal("Child", box.tr!.gameObject.name);
        // No component is named in this reference; the field's type, RefTarget, picks it from
        // Grand. The anyComp field is too general for that, so its entry has to name the
        // component.
        Assert.Equal(5, box.comp!.value);
        Assert.Equal(7, ((RefTarget)box.anyComp!).value);
        Assert.Equal(["Holder", "Grand"], box.gos.Take(2).Select(g => g.name));
        // A null entry holds its place in the list and is not skipped.
        Assert.Null(box.gos[2]);
        Assert.Equal("Later", box.goArray[0]!.name);
        Assert.Equal("Child", box.stats.target!.name);
        // From Grand, the first step up is Child and the second is Holder.
        Assert.Equal("Holder", Box("/Holder/Child/Grand").go!.name);
    }

    [Fact]
    public void ReferenceToAKeptObjectResolvesAcrossScenes()
    {
        // The object is made and marked to survive scene changes before the load, so it is not
        // among the objects the YAML describes. The value 3 shows that the reference found this
        // very component.
        var kept = new GameObject("Kept");
        kept.AddComponent<RefTarget>().value = 3;
        EngineObject.DontDestroyOnLoad(kept);
        _host.LoadSceneFromYaml("""
            objects:
              - name: Holder
                components:
                  - type: FieldBox
                    comp: { ref: /Kept }
            """);
        Assert.Empty(Errors());
        Assert.Equal(3, Box("Holder").comp!.value);
    }

    /// <summary>
    /// Knows a single path and puts the index into both the sprite's rect and its name, so a test
    /// can see that the index reached the resolver. A null result is how it says that nothing was
    /// found.
    /// </summary>
    private sealed class FakeResources : IResourceResolver
    {
        public readonly Texture2D texture = new(4, 4) { name = "numbers" };

        public object? Resolve(string path, int index, Type type)
        {
            if (path != "ARTASSETS/numbers") return null;
            // The requested type decides the answer, since the same path serves a texture field
            // and a sprite field. The texture is one shared instance, which lets the test compare
            // by identity.
            if (type == typeof(Texture2D)) return texture;
            return new Sprite(texture, new Rect(index, 0, 1, 1), new Vector2(0.5f, 0.5f), 100, "numbers_" + index);
        }
    }

    [Fact]
    public void ResourcesGoThroughTheResolver()
    {
        var res = new FakeResources();
        SceneLoader.resources = res;
        _host.LoadSceneFromYaml("""
            objects:
              - name: Box
                components:
                  - type: FieldBox
                    sprite: { resource: "ARTASSETS/numbers", index: 3 }
                    texture: ARTASSETS/numbers
              - name: Missing
                components:
                  - type: FieldBox
                    sprite: { resource: "ARTASSETS/none", index: 1 }
            """);
        var box = Box("Box");
        Assert.Equal("numbers_3", box.sprite!.name);
        Assert.Same(res.texture, box.texture);
        Assert.Contains("test:10: /Missing: FieldBox.sprite: resource 'ARTASSETS/none' #1 was not found", Errors());
    }

    [Fact]
    public void WithoutAResolverResourcesAreReportedAndLeftEmpty()
    {
        // Even with nothing to resolve against, the load must finish, leave the field null and log
        // the reason.
        SceneLoader.resources = new NoResources();
        _host.LoadSceneFromYaml("""
            objects:
              - name: Box
                components:
                  - type: FieldBox
                    sprite: { resource: "ARTASSETS/numbers", index: 3 }
            """);
        Assert.Null(Box("Box").sprite);
        Assert.Contains(Errors(), e => e.StartsWith("test:5: /Box: FieldBox.sprite:", StringComparison.Ordinal) && e.Contains("no resource resolver"));
    }

    // Each bad entry is reported with file:line, the object's path and the field, and the rest of the scene loads.
    [Theory]
    [InlineData("f: abc", "test:5: /Obj: FieldBox.f: 'abc' is not a number")]
    [InlineData("i: 2.5", "test:5: /Obj: FieldBox.i: '2.5' is not a whole number")]
    [InlineData("by: 300", "test:5: /Obj: FieldBox.by: '300' is out of range for Byte")]
    [InlineData("b: maybe", "test:5: /Obj: FieldBox.b: 'maybe' is not true or false")]
    [InlineData("mood: Sleepy", "test:5: /Obj: FieldBox.mood: 'Sleepy' is not a value of Mood (Calm, Angry)")]
    [InlineData("v3: [1]", "test:5: /Obj: FieldBox.v3: a list is not a list of 2 to 3 numbers")]
    [InlineData("color: red", "test:5: /Obj: FieldBox.color: 'red' is not a colour (\"#rrggbbaa\")")]
    [InlineData("curve: 3", "test:5: /Obj: FieldBox.curve: '3' is not a curve (a list of keys [time, value, in, out])")]
    [InlineData("ints: [1, x]", "test:5: /Obj: FieldBox.ints[1]: 'x' is not a whole number")]
    [InlineData("stats: { hp: x }", "test:5: /Obj: FieldBox.stats.hp: 'x' is not a whole number")]
    [InlineData("stats: { bogus: 1 }", "test:5: /Obj: FieldBox.stats.bogus: unknown field")]
    [InlineData("nosuch: 1", "test:5: /Obj: FieldBox.nosuch: unknown field")]
    [InlineData("computed: 2", "test:5: /Obj: FieldBox.computed: unknown field")]
    [InlineData("go: Player", "test:5: /Obj: FieldBox.go: 'Player' is not a reference: write { ref: Path/To/Object }")]
    [InlineData("go: { ref: Nowhere }", "test:5: /Obj: FieldBox.go: broken reference 'Nowhere': no such object")]
    [InlineData("comp: { ref: /Other }", "test:5: /Obj: FieldBox.comp: broken reference '/Other': the object has no RefTarget")]
    [InlineData("anyComp: { ref: /Other, component: Nope }", "test:5: /Obj: FieldBox.anyComp: unknown component type 'Nope'")]
    [InlineData("f: { ref: /Other }", "test:5: /Obj: FieldBox.f: a Single field can't hold a reference to an object")]
    [InlineData("fragile: { x: 1 }", "test:5: /Obj: FieldBox.fragile: could not be read: fragile")]
    [InlineData("pair: { a: { ref: /Other } }", "test:5: /Obj: FieldBox.pair.a: a Int32 field can't hold a reference to an object")]
    public void BadFieldsAreReportedAndLoadingGoesOn(string entry, string expected)
    {
        _host.LoadSceneFromYaml($$"""
            objects:
              - name: Obj
                components:
                  - type: FieldBox
                    {{entry}}
                    s: kept
              - name: Other
            """);
        Assert.Contains(expected, Errors());
        // One mistake must give exactly one message, so a failed value may not set off further
        // errors.
        Assert.Single(Errors());
        var box = Box("Obj");
        Assert.Equal("kept", box.s);
        // For the rows that put a bad value in f, this shows that the starting value of 1.5
        // survives.
        Assert.Equal(1.5f, box.f);
        Assert.NotNull(GameObject.Find("Other"));
    }

    [Theory]
    [InlineData("  - name: A\n    components:\n      - type: NoSuchThing\n", "test:4: /A: unknown component type 'NoSuchThing'")]
    [InlineData("  - name: A\n    components:\n      - f: 1\n", "test:4: /A: a component entry needs 'type'")]
    [InlineData("  - name: A\n    layer: Nowhere\n", "test:3: /A: layer: unknown layer 'Nowhere'")]
    [InlineData("  - name: A\n    position: [a, 1]\n", "test:3: /A: position: 'a' is not a number")]
    [InlineData("  - name: A\n    colour: red\n", "test:3: /A: unknown object key 'colour'")]
    [InlineData("  - name: A\n    active: sometimes\n", "test:3: /A: active: 'sometimes' is not true or false")]
    [InlineData("  - name: A\n    template: templates/none.yaml\n", "test:3: /A: template 'templates/none.yaml' could not be read")]
    [InlineData("  - name: A\n    override: { FieldBox: { f: 1 } }\n", "test:3: /A: override: the object has no FieldBox")]
    [InlineData("  - name: A\n    children: [ { name: B, scale: x } ]\n", "test:3: /A/B: scale: 'x' is not a number")]
    public void BadObjectEntriesAreReportedAndLoadingGoesOn(string entry, string expected)
    {
        _host.LoadSceneFromYaml("objects:\n" + entry + "  - name: After\n");
        Assert.Contains(expected, Errors());
        // The object itself is created even when one of its keys or components is bad.
        Assert.NotNull(GameObject.Find("A"));
        Assert.NotNull(GameObject.Find("After"));
    }

    [Fact]
    public void SyntaxErrorIsReportedWithItsLine()
    {
        // The bracket is never closed, so the text can't be parsed as a whole. Unlike a bad value,
        // this costs all the objects, yet an empty scene is still returned.
        var scene = _host.LoadSceneFromYaml("objects:\n  - name: A\n    position: [1, 2\n", "broken.yaml");
        Assert.Contains(Errors(), e => e.StartsWith("broken.yaml:", StringComparison.Ordinal));
        Assert.Empty(scene.rootObjects);
    }

    [Fact]
    public void AmbiguousShortNameNeedsTheFullName()
    {
        _host.LoadSceneFromYaml("""
            objects:
              - name: A
                components:
                  - type: Twin
                  - type: Burrow.Engine.Tests.Scenes.Other.Twin
            """);
        Assert.Contains(Errors(), e => e.StartsWith("test:4: /A: component type 'Twin' is ambiguous", StringComparison.Ordinal));
        Assert.NotNull(GameObject.Find("A")!.GetComponent<Other.Twin>());
    }

    [Fact]
    public void UnknownTagIsAWarningAndStillSet()
    {
        // An unknown tag is kept as written and only warned about, whereas an unknown layer name
        // is an error in the cases above.
        _host.LoadSceneFromYaml("objects:\n  - name: A\n    tag: nope\n");
        Assert.Contains("test:3: /A: tag 'nope' is not in the project's tags", _host.log.Messages(LogKind.Warning));
        Assert.Equal("nope", GameObject.Find("A")!.tag);
    }

    [Fact]
    public void FieldsAreSetBeforeCreationCalls()
    {
        Journaled.Journal.Clear();
        // B comes after A in the text, so seenAtCreate can only hold its name if creation calls
        // wait until all objects exist and references are filled in.
        _host.LoadSceneFromYaml("""
            objects:
              - name: A
                components:
                  - type: Journaled
                    id: a
                    other: { ref: /B }
              - name: B
            """);
        Assert.Equal("B", GameObject.Find("A")!.GetComponent<Journaled>()!.seenAtCreate);
        Assert.Equal(["a:create"], Journaled.Journal);
    }

    [Fact]
    public void FiveThousandObjectsLoad()
    {
        var sb = new System.Text.StringBuilder("scene: big\nobjects:\n");
        for (int i = 0; i < 5000; i++)
        {
            // Each object carries its own index as position and value, so the last check shows
            // that object 4999 kept its place in file order and got its own data.
            sb.Append("  - name: O").Append(i).Append("\n    position: [").Append(i).Append(", 0.5, 0]\n");
            sb.Append("    components:\n      - type: RefTarget\n        value: ").Append(i).Append('\n');
        }
        var scene = _host.LoadSceneFromYaml(sb.ToString());
        Assert.Empty(Errors());
        Assert.Equal(5000, scene.rootObjects.Count);
        Assert.Equal(4999, scene.rootObjects[4999].GetComponent<RefTarget>()!.value);
        // Runs the loop once with all the objects in place, which must not throw.
        _host.Step();
    }
}

