/*
 * Tests how relative content paths are resolved against a root folder, and where that root comes
 * from. TryResolve takes the folder as an argument, while Resolve uses the static
 * ContentPaths.root and logs a refusal. The root and the environment variable outlive a test, so
 * both are put back afterwards.
 */
namespace Burrow.Engine.Tests.Resources;

public sealed class ContentPathsTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // Clears the explicit root so that the next test does not inherit this temporary folder.
        ContentPaths.root = null;
        _host.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData("ARTASSETS/numbers.png", true)]
    [InlineData("scenes\\main.yaml", true)]
    [InlineData("a/../b.txt", true)]
    [InlineData("../secret.txt", false)]
    [InlineData("a/../../secret.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void PathsStayInsideTheContentFolder(string relative, bool allowed)
    {
        // What counts is where the path ends up: "a/../b.txt" comes back to the folder,
        // "a/../../secret.txt" climbs above it.
        Assert.Equal(allowed, ContentPaths.TryResolve(_dir.path, relative, out var full));
        // The separator matters: without it a sibling folder whose name merely begins the same
        // would pass.
        if (allowed) Assert.StartsWith(_dir.path + Path.DirectorySeparatorChar, full);
    }

    [Fact]
    public void ALeavingPathIsRefusedWithALogLine()
    {
        ContentPaths.root = _dir.path;
        Assert.Null(ContentPaths.Resolve("../x.png"));
        Assert.True(_host.log.Contains("\"../x.png\" is refused", LogKind.Error));
    }

    [Fact]
    public void TheRootIsFoundWalkingUpOrSetByTheEnvironment()
    {
        var old = Environment.GetEnvironmentVariable(ContentPaths.RootVariable);
        try
        {
            Environment.SetEnvironmentVariable(ContentPaths.RootVariable, _dir.path);
            // No root has been assigned yet, so the variable decides.
            Assert.Equal(_dir.path, ContentPaths.root);
            ContentPaths.root = _dir.File("other");
            // An assigned root wins over the variable, which is still set here.
            Assert.Equal(_dir.File("other"), ContentPaths.root);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ContentPaths.RootVariable, old);
        }
    }
}
