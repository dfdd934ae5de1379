/*
 * Compares the component types in the game assembly with the source file names on disk, so it has
 * to run from a folder beneath the one that holds Burrow.slnx.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Tests;

/// <summary>Where the game's code lives: a scene's <c>type: X</c> is found in <c>X.cs</c>.</summary>
public sealed class LayoutTests
{
    [Fact]
    public void EveryGameComponentHasAFileOfItsOwnName()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Burrow.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var files = Directory.GetFiles(Path.Combine(dir!.FullName, "src", "Burrow.Game"), "*.cs", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        // Nested types are exempt. Names are compared with case, so a file differing only in case
        // is a stray.
        var strays = typeof(AppControl).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsNested && !files.Contains(t.Name))
            .Select(t => t.Name).Order(StringComparer.Ordinal).ToList();
        Assert.Empty(strays);
    }
}
