/*
 * Exercises scene loading from content files and inline YAML: name mapping, deferred switches,
 * reloads, kept objects, async loads, read-ahead and templates. Each test gets a fresh content
 * folder and GameHost, asks SceneLoader for a scene, then steps the host so that the queued switch
 * takes place. The order of lifecycle calls is checked through the static Journaled.Journal, and
 * failures through the host's error log. Journal, content root and project settings are static, so
 * the constructor and Dispose reset them around each test.
 */
namespace Burrow.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private const string Project = """
        fixedDeltaTime: 0.025
        layers: { 0: Default, 8: Characters }
        tags: [saw]
        """;

    private const string SceneA = """
        scene: SCENES/a
        objects:
          - name: A1
            components:
              - type: Journaled
                id: a1
          - name: A2
            components:
              - type: Journaled
                id: a2
        """;

    private const string SceneB = """
        scene: SCENES/b
        objects:
          - name: B1
            components:
              - type: Journaled
                id: b1
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so the content root is already in place
    /// when the host is built and the project file is read.
    /// </summary>
    private readonly TempContent _content = new(
        ("project.yaml", Project),
        ("scenes/a.yaml", SceneA),
        ("scenes/b.yaml", SceneB));
    private readonly GameHost _host;

    public SceneLoadingTests()
    {
        _host = new GameHost();
        ProjectSettingsFile.LoadFromContent();
        // The journal is static and would otherwise still hold entries from tests that ran
        // earlier.
        Journaled.Journal.Clear();
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
        // Drops the layers, tags and time step read from this class's project file, so they do not
        // carry over to other tests.
        ProjectSettings.current = new ProjectSettings();
    }

    private string[] Errors() => [.. _host.log.Messages(LogKind.Error)];

    /// <summary>
    /// The "SCENES/" prefix and the ".yaml" ending are both optional, so the first three names
    /// reach the same file. Subfolders are kept, and a name that climbs out of the scenes folder
    /// maps to null instead of a path.
    /// </summary>
    [Theory]
    [InlineData("SCENES/mainScene", "scenes/mainScene.yaml")]
    [InlineData("mainScene", "scenes/mainScene.yaml")]
    [InlineData("mainScene.yaml", "scenes/mainScene.yaml")]
    [InlineData("levels/one", "scenes/levels/one.yaml")]
    [InlineData("../../outside", null)]
    public void SceneNamesMapToFilesUnderScenes(string name, string? expected) =>
        Assert.Equal(expected, SceneLoader.ScenePath(name));

    [Fact]
    public void LoadByNameFromContentAndProjectSettingsApply()
    {
        var scene = _host.LoadScene("SCENES/a");
        Assert.Empty(Errors());
        Assert.Equal("SCENES/a", scene.name);
        Assert.Equal("content/scenes/a.yaml", scene.path);
        Assert.Equal(["A1", "A2"], scene.rootObjects.Select(o => o.name));
        // 0.025 comes from project.yaml, which shows that the settings reach Time as well as
        // ProjectSettings.
        Assert.Equal(0.025f, Time.fixedDeltaTime);
        Assert.Equal(8, ProjectSettings.current.LayerFromName("Characters"));
    }

    [Fact]
    public void AMissingSceneIsReportedAndTheActiveSceneStays()
    {
        _host.LoadScene("a");
        SceneLoader.Load("nope");
        // Load only queues the request; the failure shows up once a frame has run.
        _host.Step();
        Assert.Contains("Scene 'nope' couldn't be loaded: content/scenes/nope.yaml not found", Errors());
        Assert.Equal("SCENES/a", SceneLoader.activeScene.name);
    }

    [Fact]
    public void LoadHappensAtTheEndOfTheFrame_OldSceneDestroyedBeforeNewCreation()
    {
        _host.LoadScene("a");
        // Lets the first-frame calls of scene a happen now, so that after the clear the journal
        // holds nothing but what the switch itself causes.
        _host.Step();
        Journaled.Journal.Clear();
        var loaded = new List<string>();
        // Copies the journal at the moment the event fires. The expected text ends in b1:create,
        // so the event comes after the new objects are created and before their first frame.
        SceneLoader.sceneLoaded += s => loaded.Add(s.name + ":" + string.Join(",", Journaled.Journal));
        var a1 = GameObject.Find("A1");
        SceneLoader.Load("SCENES/b");
        // Still empty right after Load: nothing is destroyed or created until the frame is
        // stepped.
        Assert.Empty(Journaled.Journal);
        Assert.True(a1 != null);
        _host.Step();
        Assert.Equal(["a1:destroyed", "a2:destroyed", "b1:create"], Journaled.Journal);
        // The variable still holds the same reference, yet it compares equal to null, because the
        // engine's equality operator treats a destroyed object as null. Assert.Null would look at
        // the bare reference and fail here.
        Assert.True(a1 == null);
        Assert.Equal(["SCENES/b:a1:destroyed,a2:destroyed,b1:create"], loaded);
        _host.Step();
        // The new object missed the frame that created it, so its first-frame call comes one step
        // later.
        Assert.Equal("b1:first", Journaled.Journal[^1]);
    }

    [Fact]
    public void EmptyNameReloadsTheActiveScene_EvenOneLoadedFromText()
    {
        // This scene comes from a string, so an empty name has to rebuild it from the text it was
        // loaded from.
        _host.LoadSceneFromYaml(SceneB, "inline");
        var first = GameObject.Find("B1");
        SceneLoader.Load("");
        _host.Step();
        Assert.True(first == null);
        Assert.NotNull(GameObject.Find("B1"));
        // The journal was not cleared after the initial load, so it opens with that load's create.
        // One step then runs b1's first frame before the switch at its end destroys and recreates
        // it.
        Assert.Equal(["b1:create", "b1:first", "b1:destroyed", "b1:create"], Journaled.Journal);

        _host.LoadScene("a");
        _host.Step();
        Journaled.Journal.Clear();
        SceneLoader.Load("");
        _host.Step();
        Assert.Equal(["a1:destroyed", "a2:destroyed", "a1:create", "a2:create"], Journaled.Journal);
    }

    [Fact]
    public void TheActiveSceneLoadsByItsOwnNameEvenFromText()
    {
        var scene = _host.LoadSceneFromYaml(SceneB, "inline");
        // The name comes from the "scene:" key in the text, not from the "inline" label passed
        // with it.
        Assert.Equal("SCENES/b", scene.name);
        _host.Step();
        Journaled.Journal.Clear();
        SceneLoader.Load(SceneLoader.activeScene.name);
        _host.Step();
        Assert.Equal(["b1:destroyed", "b1:create"], Journaled.Journal);
        Assert.Empty(Errors());
    }

    [Fact]
    public void ResourceReferencesLoadFromContentByDefault()
    {
        // The 4 by 2 texture is cut by the sheet into two cells of 2 by 2. Index 1 is the
        // right-hand cell, so its rect starts at x = 2, while the plain texture reference keeps
        // the full width of 4.
        var tex = new Texture2D(4, 2);
        Png.Save(tex, Path.Combine(_content.root, "ART", "digits.png"));
        _content.Write("ART/digits.sheet.yaml", "grid: { cellWidth: 2, cellHeight: 2, columns: 2, rows: 1, count: 2 }\n");
        // Both references omit the extension; the loader finds digits.png and the sheet file
        // beside it.
        _host.LoadSceneFromYaml("""
            objects:
              - name: Box
                components:
                  - type: FieldBox
                    sprite: { resource: ART/digits, index: 1 }
                    texture: ART/digits
            """);
        Assert.Empty(Errors());
        var box = GameObject.Find("Box")!.GetComponent<FieldBox>()!;
        Assert.Equal(2f, box.sprite!.rect.x);
        Assert.Equal(4, box.texture!.width);
    }

    [Fact]
    public void KeptObjectsSurviveLoads()
    {
        // Keeper marks its object during OnCreate, so the object has left the loaded scene before
        // the next load destroys that scene. The child has no Keeper of its own and survives
        // through its parent.
        _host.LoadSceneFromYaml("""
            objects:
              - name: App
                components:
                  - type: Keeper
                  - type: Journaled
                    id: app
                children:
                  - name: Child
            """);
        var app = GameObject.Find("App");
        // Two loads in a row show that the object outlives more than the first switch.
        _host.LoadScene("b");
        _host.LoadScene("a");
        Assert.True(app != null);
        Assert.NotNull(GameObject.Find("/App/Child"));
        Assert.DoesNotContain("app:destroyed", Journaled.Journal);
        Assert.Same(_host.loop.Scenes.persistentScene, app!.scene);
    }

    [Fact]
    public void AsyncLoadHoldsActivationUntilAllowed()
    {
        _host.LoadScene("a");
        var op = SceneLoader.LoadAsync("SCENES/b");
        // Set before any step, since the operation could otherwise finish its switch within the
        // ten frames below.
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += _ => completed++;
        Assert.False(op.isDone);
        _host.Step(10);
        Assert.False(op.isDone);
        // While activation is held, progress stops at 0.9; the last tenth arrives with the switch.
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("SCENES/a", SceneLoader.activeScene.name);
        Assert.DoesNotContain("b1:create", Journaled.Journal);

        op.allowSceneActivation = true;
        // One step is enough once activation is allowed, because the reading was finished during
        // the held frames.
        _host.Step();
        Assert.True(op.isDone);
        Assert.False(op.failed);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal("SCENES/b", SceneLoader.activeScene.name);
        // The ten held frames also journal a1:first and a2:first; they are filtered out so that
        // the list shows only creation and destruction order.
        Assert.Equal(["a1:create", "a2:create", "a1:destroyed", "a2:destroyed", "b1:create"], Journaled.Journal.Where(j => !j.EndsWith(":first", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Asks for a plain load late in one chosen frame, after the engine's late-frame work, so that
    /// it can come after a request made earlier in the same frame.
    /// </summary>
    private sealed class LoadAt(int frame, string name) : IEngineSystem
    {
        public void AfterLateFrame()
        {
            if (Time.frameCount == frame) SceneLoader.Load(name);
        }
    }

    [Fact]
    public void AnAsyncLoadWhoseSwitchIsReplacedStillCompletes()
    {
        _host.LoadScene("b");
        var op = SceneLoader.LoadAsync("a");
        // The async load asks for its switch in frame 2; a plain load asked for later in that frame replaces it.
        _host.loop.AddSystem(new LoadAt(2, "b"));
        var names = new List<string>();
        // Subscribed after the initial load of b, so the b seen below comes from the plain load
        // that took over the switch. The async load's scene a follows it, which shows that the
        // replaced request is made again and not lost.
        SceneLoader.sceneLoaded += s => names.Add(s.name);
        Assert.True(_host.StepUntil(() => op.isDone, 10));
        Assert.Equal(["SCENES/b", "SCENES/a"], names);
        Assert.Equal("SCENES/a", SceneLoader.activeScene.name);
    }

    private sealed class Waiter : Component
    {
        public bool done;
        public SceneLoadOperation? op;

        /// <summary>
        /// Yielding the operation suspends the routine until the load has ended, so done stays
        /// false up to that point.
        /// </summary>
        public System.Collections.IEnumerator Run()
        {
            op = SceneLoader.LoadAsync("b");
            yield return op;
            done = true;
        }
    }

    [Fact]
    public void ARoutineCanWaitForAnAsyncLoad_AndAMissingSceneEndsTheOperation()
    {
        var keeper = new GameObject("Keeper");
        // The routine lives on this object. Without this call the switch to b would destroy the
        // object along with the old scene, and done would never be set.
        EngineObject.DontDestroyOnLoad(keeper);
        var w = keeper.AddComponent<Waiter>();
        w.StartRoutine(w.Run());
        Assert.True(_host.StepUntil(() => w.done, 20));
        Assert.Equal("SCENES/b", SceneLoader.activeScene.name);

        var bad = SceneLoader.LoadAsync("missing");
        _host.Step(3);
        // A failed load sets both isDone and failed, so a caller waiting on isDone does not hang,
        // and must read failed to tell the outcomes apart.
        Assert.True(bad.isDone);
        Assert.True(bad.failed);
        Assert.Equal("SCENES/b", SceneLoader.activeScene.name);
    }

    [Fact]
    public void AReadAheadIsUsedOnlyWhileItsFileIsUnchanged()
    {
        _host.LoadScene("a");
        SceneLoader.ReadAhead("b");
        // The file changes after it was read ahead (a later stamp): the load reads it again.
        _content.Write("scenes/b.yaml", SceneB.Replace("id: b1", "id: b2"));
        // The new text has the same length as the old, and a write this soon could carry the same
        // timestamp. Moving the stamp a minute ahead makes the change certain to be visible.
        File.SetLastWriteTimeUtc(Path.Combine(_content.root, "scenes/b.yaml"), DateTime.UtcNow.AddMinutes(1));
        var op = SceneLoader.LoadAsync("b");
        Assert.True(_host.StepUntil(() => op.isDone, 10));
        // b2 can only come from the rewritten file; b1 would mean that the stale read-ahead had
        // been built.
        Assert.Contains("b2:create", Journaled.Journal);
        Assert.DoesNotContain("b1:create", Journaled.Journal);

        // Unchanged, the read-ahead is what the load builds, by either kind of load.
        SceneLoader.ReadAhead("a");
        SceneLoader.Load("a");
        _host.Step();
        Assert.Equal("SCENES/a", SceneLoader.activeScene.name);
        Assert.Empty(Errors());
    }

    [Fact]
    public void AReadAheadOfAMissingOrBrokenSceneIsQuiet_TheLoadReportsItOnce()
    {
        // The bracket is never closed, so the file exists but cannot be parsed, unlike "missing",
        // which has no file at all.
        _content.Write("scenes/broken.yaml", "scene: SCENES/broken\nobjects:\n  - name: [unclosed\n");
        _host.LoadScene("a");
        SceneLoader.ReadAhead("missing");
        SceneLoader.ReadAhead("broken");
        // Gives the read-aheads several frames in which an error could surface before checking
        // that none did.
        _host.Step(3);
        Assert.Empty(Errors());

        var op = SceneLoader.LoadAsync("broken");
        Assert.True(_host.StepUntil(() => op.isDone, 10));
        Assert.True(op.failed);
        // Exactly one error names the file: the failed read-ahead adds no second report when the
        // real load fails.
        Assert.Single(Errors(), e => e.Contains("broken.yaml:", StringComparison.Ordinal));
        Assert.Equal("SCENES/a", SceneLoader.activeScene.name);
    }

    [Fact]
    public void TemplatesArePlacedWithOverrides()
    {
        // The template's values are the defaults for each placement. Its reference to Blade is
        // relative, so each placed copy should point to its own child.
        _content.Write("templates/saw.yaml", """
            name: Saw
            tag: saw
            components:
              - type: FieldBox
                i: 1
                s: blade
                go: { ref: Blade }
            children:
              - name: Blade
                position: [0, 1, 0]
                components:
                  - type: RefTarget
                    value: 10
            """);
        // Saw1 overrides i, comp and its Blade child, and leaves s alone. The second placement
        // gives no name, so it keeps the template's "Saw", and it adds a RefTarget next to the
        // template's own components.
        _host.LoadSceneFromYaml("""
            objects:
              - template: templates/saw.yaml
                name: Saw1
                position: [42, 0.5, 0]
                override:
                  FieldBox: { i: 3, comp: { ref: /Other } }
                  children:
                    Blade: { position: [0, 2, 0], RefTarget: { value: 20 } }
              - template: templates/saw.yaml
                components:
                  - type: RefTarget
                    value: 5
              - name: Other
                components:
                  - type: RefTarget
                    value: 99
            """);
        Assert.Empty(Errors());
        var saw1 = GameObject.Find("Saw1")!;
        var box = saw1.GetComponent<FieldBox>()!;
        Assert.Equal("saw", saw1.tag);
        Assert.Equal(new Vector3(42, 0.5f, 0), saw1.transform.position);
        Assert.Equal(3, box.i);
        // Not in the override, so the template's value stays: overriding merges field by field and
        // does not replace the component.
        Assert.Equal("blade", box.s);
        // The leading slash makes the reference search from the scene's root, so it finds an
        // object outside the template, even one listed later in the scene.
        Assert.Equal(99, box.comp!.value);
        Assert.Same(saw1.transform.Find("Blade")!.gameObject, box.go);
        Assert.Equal(20, saw1.transform.Find("Blade")!.GetComponent<RefTarget>()!.value);
        Assert.Equal(new Vector3(0, 2, 0), saw1.transform.Find("Blade")!.localPosition);

        var plain = GameObject.Find("Saw")!;
        Assert.Equal(1, plain.GetComponent<FieldBox>()!.i);
        Assert.Equal(5, plain.GetComponent<RefTarget>()!.value);
        // Still 10, although Saw1 set its own Blade to 20: an override does not write back to the
        // shared template.
        Assert.Equal(10, plain.transform.Find("Blade")!.GetComponent<RefTarget>()!.value);
        Assert.Same(plain.transform.Find("Blade")!.gameObject, plain.GetComponent<FieldBox>()!.go);
    }

    [Fact]
    public void ProblemsInsideATemplateNameTheTemplateFile()
    {
        _content.Write("templates/bad.yaml", "name: Bad\ncomponents:\n  - type: FieldBox\n    f: soft\n");
        _host.LoadSceneFromYaml("objects:\n  - template: templates/bad\n    override: { Nothing: { x: 1 } }\n");
        Assert.Contains("content/templates/bad.yaml:4: /Bad: FieldBox.f: 'soft' is not a number", Errors());
        Assert.Contains("test:3: /Bad: override: unknown component type 'Nothing'", Errors());
    }

    [Fact]
    public void ATemplatePathThatLeavesContentIsRefused()
    {
        _host.LoadSceneFromYaml("objects:\n  - template: ../../etc/passwd\n    name: X\n");
        Assert.Contains(Errors(), e => e.Contains("is refused", StringComparison.Ordinal));
        Assert.Contains("test:2: /X: template '../../etc/passwd' could not be read", Errors());
    }

    [Fact]
    public void InstantiateTemplateAtRunTime()
    {
        _content.Write("templates/spawn.yaml", """
            name: Spawned
            components:
              - type: Journaled
                id: spawned
                other: { ref: Inner }
            children:
              - name: Inner
            """);
        var parent = new GameObject("Parent");
        // Needs no step: the object is built, parented and created before the call returns.
        var go = SceneLoader.InstantiateTemplate("templates/spawn.yaml", parent.transform)!;
        Assert.Same(parent.transform, go.transform.parent);
        // The reference to the child was already filled when OnCreate ran, so the whole template
        // is built before its creation calls begin.
        Assert.Equal("Inner", go.GetComponent<Journaled>()!.seenAtCreate);
        Assert.Equal(["spawned:create"], Journaled.Journal);
        Assert.Null(SceneLoader.InstantiateTemplate("templates/none.yaml"));
    }
}
