/*
 * Tests scene, controller and path loading against damaged files and symbolic links that leave the
 * content folder. Each test writes its files into a temporary content folder, drives a GameHost by
 * hand, then judges the result from the captured log and from which objects exist. Project
 * settings and the animation cache are static and outlive a test, so Dispose resets them.
 */
using Burrow.Engine.Tests.Scenes;

namespace Burrow.Engine.Tests.Data;

public sealed class ContentSafetyTests : IDisposable
{
    private readonly TempContent _content = new(("project.yaml", "tags: [saw]\n"), ("scenes/good.yaml", "objects:\n  - name: Good\n"));
    private readonly GameHost _host = new();

    public void Dispose()
    {
        // The host is shut down while its content folder still exists; the static settings and
        // cache are replaced last.
        _host.Dispose();
        _content.Dispose();
        ProjectSettings.current = new ProjectSettings();
        AnimationContent.ClearCache();
    }

    [Theory]
    [InlineData("objects: [{ name: a\n  children:\n- name: b\n")]
    [InlineData("objects: &a [*a]\n")]
    public void ABackgroundLoadOfADamagedSceneFailsOnceAndEnds(string damaged)
    {
        // The first text leaves a flow list open, the second puts an alias inside the anchor it
        // refers to, so the parse fails in two different ways.
        _content.Write("scenes/bad.yaml", damaged);
        var op = SceneLoader.LoadAsync("bad");
        _host.Step(10);
        Assert.True(op.isDone);
        Assert.True(op.failed);
        Assert.Empty(_host.log.Messages(LogKind.Exception));
        // The summary naming the scene must appear exactly once over the ten frames, so a failed
        // load that was retried each frame would be caught.
        Assert.Equal(1, _host.log.Count("Scene 'bad' couldn't be loaded", LogKind.Error));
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
        // The count is taken after the load and compared again after activation, so a controller
        // error reported a second time would raise it.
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
        // Two links lead outside the content root, one as a file and one as a folder on the way to
        // a file. The third, linked/in.yaml, leads back to good.yaml inside the root and must
        // still resolve.
        File.CreateSymbolicLink(Path.Combine(_content.root, "scenes/out.yaml"), outside.File("secret.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(_content.root, "scenes/outdir"), outside.path);
        File.CreateSymbolicLink(Path.Combine(_content.root, "scenes/linked/in.yaml"), Path.Combine(_content.root, "scenes/good.yaml"));

        Assert.Null(ContentPaths.Resolve("scenes/out.yaml", "scene"));
        Assert.Null(ContentPaths.Resolve("scenes/outdir/secret.yaml", "scene"));
        Assert.Equal(2, _host.log.Count("is refused", LogKind.Error));
        Assert.NotNull(ContentPaths.Resolve("scenes/linked/in.yaml", "scene"));

        _host.LoadScene("out");
        Assert.Null(GameObject.Find("/Outside"));
        _host.LoadScene("linked/in");
        Assert.NotNull(GameObject.Find("/Good"));
    }
}
