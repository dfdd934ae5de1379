/*
 * Crosses a table of damaged YAML texts with a table of readers, so one theory covers every pair.
 * A case carries just two dictionary keys; the test looks up the text and the reader, writes the
 * text to the file that reader expects, runs it and inspects the host's log. The remaining tests
 * set up their own files for frame-by-frame loading, inactive objects and symbolic links. A new
 * reader or kind of damage needs only a new table entry.
 */
using System.Text;
using System.Text.RegularExpressions;
using Burrow.Engine.Tests.Scenes;

namespace Burrow.Engine.Tests.Data;

/// <summary>
/// Each kind of damage in each reader of data files: nothing escapes, nothing stalls, and the log names the file and
/// line; also a damaged scene loading in the background, controllers of objects off at load, and links out of content.
/// </summary>
public sealed class DamagedDataFileTests : IDisposable
{
    /// <summary>
    /// The project file and one healthy scene are there before a test adds its damage; good.yaml
    /// shows that loading still works afterwards and serves as the target of the permitted link.
    /// </summary>
    private readonly TempContent _content = new(("project.yaml", "tags: [saw]\n"), ("scenes/good.yaml", "objects:\n  - name: Good\n"));
    private readonly GameHost _host = new();

    /// <summary>
    /// Project settings and cached controllers are static, so without the two resets the damaged
    /// project file or controller of one case could affect the next.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
        ProjectSettings.current = new ProjectSettings();
        AnimationContent.ClearCache();
    }

    /// <summary>
    /// Builds a scene whose objects nest one inside the other. Level i indents its item by 2i
    /// spaces and its children key by 2i + 2, which puts the next item directly under that key. The
    /// text grows with the square of the depth: a level takes 4i + 22 characters, so 2000 levels
    /// make about 8 million.
    /// </summary>
    private static string DeepChildren(int levels)
    {
        var sb = new StringBuilder("objects:\n");
        for (int i = 0; i < levels; i++) sb.Append(' ', 2 * i).Append("- name: n\n").Append(' ', 2 * i + 2).Append("children:\n");
        return sb.ToString();
    }

    /// <summary>
    /// Nine short lines that stay small only while aliases are shared. The list a holds 9 strings,
    /// b refers to it nine times for 81, and so on down to i, which stands for 9 to the 9th power,
    /// 387,420,489 strings, if a reader expands it.
    /// </summary>
    private const string AliasBomb = """
        a: &a ["x","x","x","x","x","x","x","x","x"]
        b: &b [*a,*a,*a,*a,*a,*a,*a,*a,*a]
        c: &c [*b,*b,*b,*b,*b,*b,*b,*b,*b]
        d: &d [*c,*c,*c,*c,*c,*c,*c,*c,*c]
        e: &e [*d,*d,*d,*d,*d,*d,*d,*d,*d]
        f: &f [*e,*e,*e,*e,*e,*e,*e,*e,*e]
        g: &g [*f,*f,*f,*f,*f,*f,*f,*f,*f]
        h: &h [*g,*g,*g,*g,*g,*g,*g,*g,*g]
        i: &i [*h,*h,*h,*h,*h,*h,*h,*h,*h]
        """;

    /// <summary>
    /// The keys are the first theory argument and appear in the failure messages, so they describe
    /// the damage in words.
    /// </summary>
    public static readonly Dictionary<string, string> Damage = new()
    {
        // The scanner throws another exception type than the parser's own for this one.
        ["unclosed flow before a block line"] = "objects: [{ name: a\n  children:\n- name: b\n",
        ["value nested tens of thousands deep"] = "objects:\n  - name: a\n    v: " + new string('[', 40_000) + "\n",
        ["thousands of nested children"] = DeepChildren(2000),
        ["alias bomb"] = AliasBomb,
        ["alias inside its own anchor"] = "objects: &a\n  - name: x\n    children: *a\n",
        ["duplicate key"] = "objects: []\nobjects: []\n",
        ["binary junk"] = "\0\u0001\u0002{{{:\n\t- ]]",
    };

    // reader, the file it reads, and how it is made to read it
    public static readonly Dictionary<string, (string file, Action<TempContent, string> read)> Readers = new()
    {
        ["scene"] = ("scenes/bad.yaml", (_, _) => SceneLoader.LoadNow("bad")),
        ["template"] = ("templates/bad.yaml", (content, _) =>
        {
            // A template is read only when something places it, so a healthy scene does that here.
            // The error must still name bad.yaml, not placer.yaml.
            content.Write("scenes/placer.yaml", "objects:\n  - template: templates/bad.yaml\n");
            SceneLoader.LoadNow("placer");
        }),
        ["animator controller"] = ("animators/bad.controller.yaml", (_, f) => AnimationContent.LoadController(f)),
        ["audio catalogue"] = ("audio/events.yaml", (_, f) => AudioCatalogue.Load(Path.Combine(ContentPaths.root!, f))),
        ["project file"] = ("project.yaml", (_, _) => ProjectSettingsFile.LoadFromContent()),
        ["settings file"] = ("settings.yaml", (_, f) => new FileSettingsBackend(Path.Combine(ContentPaths.root!, f))),
    };

    /// <summary>
    /// Pairs every damage with every reader: 7 texts times 6 readers gives 42 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var d in Damage.Keys)
            foreach (var r in Readers.Keys) data.Add(d, r);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamageIsReportedWithFileAndLineAndNothingEscapes(string damage, string reader)
    {
        var (file, read) = Readers[reader];
        // Must come before the read. For the project file it overwrites the healthy project.yaml
        // that the fixture wrote.
        _content.Write(file, Damage[damage]);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        read(_content, file);
        // A stall is the fault here, not speed: a capped bomb is refused in milliseconds, an uncapped one takes half a minute.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), damage + " stalled the " + reader + " for " + watch.Elapsed);
        // Only the file name is matched, because readers put different folders before it, such as
        // "content/scenes/" for a scene and "animators/" for a controller.
        // "content/scenes/bad.yaml:3: " matches through its end, while an error without a line
        // number doesn't.
        var line = new Regex(Regex.Escape(Path.GetFileName(file)) + @":\d+: ");
        Assert.True(_host.log.Messages(LogKind.Error).Any(m => line.IsMatch(m)),
            "no 'file:line:' error for " + damage + " in the " + reader + ":\n" + string.Join("\n", _host.log.Messages()));
        // An exception thrown out of the reader would already have failed the test at the call;
        // this catches one that was swallowed and logged.
        Assert.Empty(_host.log.Messages(LogKind.Exception));
    }

    [Theory]
    [InlineData("objects: [{ name: a\n  children:\n- name: b\n")]
    [InlineData("objects: &a [*a]\n")]
    public void ABackgroundLoadOfADamagedSceneFailsOnceAndEnds(string damaged)
    {
        _content.Write("scenes/bad.yaml", damaged);
        var op = SceneLoader.LoadAsync("bad");
        // The load advances with the host's frames, so the result is read only after stepping; ten
        // frames must be enough for it to end.
        _host.Step(10);
        Assert.True(op.isDone);
        Assert.True(op.failed);
        Assert.Empty(_host.log.Messages(LogKind.Exception));
        Assert.Equal(1, _host.log.Count("Scene 'bad' couldn't be loaded", LogKind.Error));
        // The detailed error with the file path is separate from the summary counted above, and
        // both are required.
        Assert.Contains(_host.log.Messages(LogKind.Error), m => m.StartsWith("content/scenes/bad.yaml:", StringComparison.Ordinal));
        // The loop is free for the next load.
        SceneLoader.LoadAsync("good");
        _host.Step(5);
        Assert.NotNull(GameObject.Find("/Good"));
    }

    [Fact]
    public void AControllerOfAnObjectOffAtLoadIsCheckedWhenTheSceneLoads()
    {
        _content.Write("animators/broken.controller.yaml", "states: [{ name: a\n  clip: x\n");
        // Both objects start inactive, so these errors must come from the load itself and not from
        // an Animator waking up. One controller file is damaged, the other doesn't exist.
        var scene = _host.LoadSceneFromYaml("""
            objects:
              - name: Sleeper
                active: false
                components:
                  - type: Animator
                    controller: animators/broken.controller.yaml
              - name: Lost
                active: false
                components:
                  - type: Animator
                    controller: animators/missing.controller.yaml
            """);
        Assert.Contains(_host.log.Messages(LogKind.Error), m => m.StartsWith("animators/broken.controller.yaml:", StringComparison.Ordinal));
        Assert.True(_host.log.Contains("\"animators/missing.controller.yaml\" could not be loaded", LogKind.Error));
        int errors = _host.log.Messages(LogKind.Error).Count();
        // Switching the objects on later reports nothing twice.
        foreach (var root in scene.rootObjects.ToArray()) root.SetActive(true);
        _host.Step(2);
        Assert.Equal(errors, _host.log.Messages(LogKind.Error).Count());
    }

    [Fact]
    public void AContentPathThroughALinkIsCheckedWhereTheLinkLeads()
    {
        using var outside = new TempDir();
        File.WriteAllText(outside.File("secret.yaml"), "objects:\n  - name: Outside\n");
        Directory.CreateDirectory(Path.Combine(_content.root, "scenes/linked"));
        File.CreateSymbolicLink(Path.Combine(_content.root, "scenes/out.yaml"), outside.File("secret.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(_content.root, "scenes/outdir"), outside.path);
        File.CreateSymbolicLink(Path.Combine(_content.root, "scenes/linked/in.yaml"), Path.Combine(_content.root, "scenes/good.yaml"));

        Assert.Null(ContentPaths.Resolve("scenes/out.yaml", "scene"));
        Assert.Null(ContentPaths.Resolve("scenes/outdir/secret.yaml", "scene"));
        // One refusal for the linked file and one for the file inside the linked folder. A null
        // result alone wouldn't tell a refusal from a file that wasn't found.
        Assert.Equal(2, _host.log.Count("is refused", LogKind.Error));
        Assert.NotNull(ContentPaths.Resolve("scenes/linked/in.yaml", "scene"));

        // A resource found by adding its extension is checked with the extension.
        File.CreateSymbolicLink(Path.Combine(_content.root, "notes.txt"), outside.File("secret.yaml"));
        // The name has no extension, so the link notes.txt comes into play only once ".txt" is
        // added. The count rising from two to three shows that it was found and refused.
        Assert.Null(Engine.Resources.LoadText("notes"));
        Assert.Equal(3, _host.log.Count("is refused", LogKind.Error));

        _host.LoadScene("out");
        Assert.Null(GameObject.Find("/Outside"));
        // A link that stays inside the content root loads like an ordinary scene, which brings in
        // the object from good.yaml.
        _host.LoadScene("linked/in");
        Assert.NotNull(GameObject.Find("/Good"));
    }
}
