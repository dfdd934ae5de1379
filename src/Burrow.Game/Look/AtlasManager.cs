using System.Globalization;

namespace Burrow.Game.Look;

/// <summary>
/// Collects baked images per page id, builds a page when told to, and makes sprites on built pages. A page texture is
/// named page id + ".part" + k, k counting the pages already built for that id.
/// </summary>
public sealed class AtlasManager
{
    public sealed record SpriteData(Texture2D texture, Rect rect, Vector2 normalisedPivot, float pixelPerUnit);

    public readonly Dictionary<string, SpriteData> originalSpriteDataDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SpriteData> packedSpriteDataDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<string>> unpackedSpriteId = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Texture2D>> atlasGroups = new(StringComparer.Ordinal);
    public readonly int atlasSize;
    public readonly int padding;

    public AtlasManager(int atlasSize, int padding)
    {
        if (atlasSize <= 0 || (atlasSize & (atlasSize - 1)) != 0)
            Log.Error("atlasSize(" + atlasSize.ToString(CultureInfo.InvariantCulture) + ") is not power of two");
        this.atlasSize = Math.Clamp(atlasSize, 1, SystemInfo.maxTextureSize);
        this.padding = Math.Max(0, padding);
    }

    public void AddSprite(string spriteId, SpriteData originalSpriteData, string atlasId)
    {
        if (originalSpriteDataDict.ContainsKey(spriteId) || packedSpriteDataDict.ContainsKey(spriteId)) return;
        originalSpriteDataDict[spriteId] = originalSpriteData;
        if (!unpackedSpriteId.TryGetValue(atlasId, out var waiting)) unpackedSpriteId[atlasId] = waiting = [];
        if (!atlasGroups.ContainsKey(atlasId)) atlasGroups[atlasId] = [];
        if (!waiting.Contains(spriteId)) waiting.Add(spriteId);
    }

    public int GetUnpackedSpriteCount(string atlasId) => unpackedSpriteId.TryGetValue(atlasId, out var w) ? w.Count : 0;

    public Texture2D[] GetUnpackedTextures(string atlasId, int maxSpriteCount)
    {
        if (!unpackedSpriteId.TryGetValue(atlasId, out var waiting)) return [];
        int n = Math.Clamp(maxSpriteCount, 0, waiting.Count);
        var result = new Texture2D[n];
        for (int i = 0; i < n; i++) result[i] = originalSpriteDataDict[waiting[i]].texture;
        return result;
    }

    /// <summary>Packs the first <paramref name="textureCountInAtlasPage"/> waiting images of the page id onto a new page.</summary>
    public void BuildAtlas(string atlasId, int textureCountInAtlasPage)
    {
        var textures = GetUnpackedTextures(atlasId, textureCountInAtlasPage);
        if (textures.Length == 0) return;
        var waiting = unpackedSpriteId[atlasId];
        var pages = atlasGroups[atlasId];
        var page = new Texture2D(atlasSize, atlasSize, true)
        {
            name = atlasId + ".part" + pages.Count.ToString(CultureInfo.InvariantCulture),
        };
        var rects = page.PackTextures(textures, padding, atlasSize);
        pages.Add(page);
        for (int i = 0; i < textures.Length; i++)
        {
            string key = waiting[i];
            var original = originalSpriteDataDict[key];
            var r = rects[i];
            var pixelRect = new Rect(r.x * page.width, r.y * page.height, r.width * page.width, r.height * page.height);
            // A shrunk image keeps its size in the world.
            float ppu = original.pixelPerUnit / original.rect.width * pixelRect.width;
            packedSpriteDataDict[key] = new SpriteData(page, pixelRect, original.normalisedPivot, ppu);
            original.texture.Unload();
            originalSpriteDataDict.Remove(key);
        }
        waiting.RemoveRange(0, textures.Length);
        Resources.UnloadUnusedAssets();
    }

    /// <summary>A new sprite over the packed rectangle of <paramref name="spriteId"/>, or null when it is on no built page.</summary>
    public Sprite? GetSprite(string spriteId)
    {
        if (!packedSpriteDataDict.TryGetValue(spriteId, out var d)) return null;
        return new Sprite(d.texture, d.rect, d.normalisedPivot, d.pixelPerUnit, spriteId);
    }
}
