namespace Burrow.Engine;

/// <summary>Resolves scene data's resource references from <c>content/</c> through <see cref="Resources"/>.</summary>
public sealed class ContentResources : IResourceResolver
{
    public object? Resolve(string path, int index, Type type)
    {
        if (type == typeof(Sprite) || type == typeof(Sprite[]))
        {
            var sprites = Resources.LoadSprites(path);
            if (type == typeof(Sprite[])) return index < 0 ? sprites : null;
            if (index < 0) return sprites.Length > 0 ? sprites[0] : null;
            return index < sprites.Length ? sprites[index] : null;
        }
        if (index >= 0) return null;
        // A material is named by its shader: renderers that name the same one share it.
        if (type == typeof(Material)) return Material.Find(path);
        if (type == typeof(Shader)) return Shader.Find(path);
        if (type == typeof(Texture2D)) return Resources.LoadTexture(path);
        if (type == typeof(string)) return Resources.LoadText(path);
        return null;
    }
}
