namespace Burrow.Engine;

/// <summary>
/// Turns a resource reference of scene data (<c>{ resource: "ARTASSETS/numbers", index: 3 }</c>) into the loaded
/// object (a sprite, a texture, a clip...). The resources subsystem installs one in <see cref="SceneLoader.resources"/>.
/// </summary>
public interface IResourceResolver
{
    /// <summary>The resource at <paramref name="path"/> (the <paramref name="index"/>-th sub-asset, or -1 for the whole), as <paramref name="type"/>; null when missing.</summary>
    object? Resolve(string path, int index, Type type);
}

/// <summary>Resolves nothing; every reference it is asked for is logged by the loader as missing.</summary>
public sealed class NoResources : IResourceResolver
{
    public object? Resolve(string path, int index, Type type) => null;
}
