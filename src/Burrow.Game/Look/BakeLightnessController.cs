using System.Globalization;

namespace Burrow.Game.Look;

/// <summary>
/// Bakes the scene's marked sprites at its creation: each sprite's lightness and the part of its brightness above 1 go
/// into the pixels of a new image (equal art and values share one image), the images are packed onto pages, and each
/// marked renderer is switched to its page sprite with one plain material, its grey tint carrying the brightness up to 1.
/// A page is built only once as many distinct images as its configuration names have arrived.
/// </summary>
public sealed class BakeLightnessController : Component
{
    [Serializable]
    public sealed class AtlasPageSize
    {
        public string atlasId = "";
        public int textureCount;
    }

    public int atlasSize = 2048;
    public AtlasPageSize[] cache = [];
    public static List<BakeLightness>? allComponent;
    public readonly Dictionary<string, int> atlasPageSizeCache = new(StringComparer.Ordinal);

    /// <summary>The manager of the last bake (its pages live as long as the scene's sprites use them).</summary>
    public AtlasManager? atlasManager { get; private set; }

    protected override void OnCreate() => Init();

    public void Init()
    {
        UpdateCache();
        Sort();
        var material = Material.Find(Shader.DefaultName) ?? Material.defaultSprite;
        BakeTextures(material);
    }

    public static void Register(BakeLightness marker) => (allComponent ??= []).Add(marker);

    /// <summary>A destroyed marker leaves the list, so a later bake never reaches into a scene that is gone.</summary>
    internal static void Unregister(BakeLightness marker) => allComponent?.Remove(marker);

    public void UpdateCache()
    {
        atlasPageSizeCache.Clear();
        if (cache == null) return;
        for (int i = 0; i < cache.Length; i++)
        {
            var entry = cache[i];
            if (entry == null || string.IsNullOrEmpty(entry.atlasId))
            {
                Log.Error("cache[" + i.ToString(CultureInfo.InvariantCulture) + "].atlasId is empty", this);
                continue;
            }
            if (entry.textureCount <= 0)
                Log.Error("cache[" + i.ToString(CultureInfo.InvariantCulture) + "].textureCount must be above 0 (" + entry.atlasId + ")", this);
            else if (!atlasPageSizeCache.TryAdd(entry.atlasId, entry.textureCount))
                Log.Error("cache[" + i.ToString(CultureInfo.InvariantCulture) + "]: page " + entry.atlasId + " is listed twice; the first entry holds", this);
        }
    }

    public static void Sort()
    {
        allComponent?.Sort(Compare);
    }

    private static int Compare(BakeLightness a, BakeLightness b)
    {
        int c = string.CompareOrdinal(a.cachedAtlasId, b.cachedAtlasId);
        if (c != 0) return c;
        var ra = a.cachedSpriteRenderer;
        var rb = b.cachedSpriteRenderer;
        if (ra != null && rb != null)
        {
            if (ra!.sortingLayerValue != rb!.sortingLayerValue) return ra.sortingLayerValue.CompareTo(rb.sortingLayerValue);
            if (ra.sortingOrder != rb.sortingOrder) return ra.sortingOrder.CompareTo(rb.sortingOrder);
        }
        // Farther first.
        return b.transform.position.Z.CompareTo(a.transform.position.Z);
    }

    /// <summary>The image's key: sprite name, rounded lightness and the brightness above 1 that the pixels carry.</summary>
    public static string BakeKey(string spriteName, float lightness, float bakedBrightness) =>
        spriteName + "__l" + lightness.ToString("G7", CultureInfo.InvariantCulture) + "__b" + bakedBrightness.ToString("G7", CultureInfo.InvariantCulture);

    public void BakeTextures(Material material)
    {
        var manager = atlasManager = new AtlasManager(atlasSize, 0);
        var list = allComponent;
        if (list == null || list.Count == 0) return;
        var keys = new Dictionary<BakeLightness, string>();
        var firstMarker = new Dictionary<string, BakeLightness>(StringComparer.Ordinal);
        var lightnessOf = new Dictionary<BakeLightness, SetLightness>();
        var warnedPages = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < list.Count; i++)
        {
            var marker = list[i];
            // Markers of an earlier scene, or ones destroyed since they registered, have nothing left to bake.
            if (marker == null) continue;
            var renderer = marker.cachedSpriteRenderer;
            var sprite = renderer != null ? renderer!.sprite : null;
            var setLightness = marker.GetComponent<SetLightness>();
            if (renderer == null || sprite == null || setLightness == null)
            {
                Log.Error("BakeLightness needs a sprite renderer with a sprite and a SetLightness on its object", marker);
                continue;
            }
            string pageId = marker.cachedAtlasId;
            if (!atlasPageSizeCache.TryGetValue(pageId, out int textureCount))
            {
                // No configured page: the sprite keeps its art and its live lightness.
                if (warnedPages.Add(pageId)) Log.Warning("page " + pageId + " is not in the bake's cache; its sprites keep live lightness", marker);
                continue;
            }
            setLightness.RoundValues();
            float l = setLightness.lightness, b = setLightness.brightness;
            float baked = MathF.Max(1f, b);
            string key = BakeKey(sprite.name, l, baked);
            float c = Math.Clamp(b, 0f, 1f);
            renderer!.color = new Color(c, c, c, 1f);
            keys[marker] = key;
            lightnessOf[marker] = setLightness;
            if (firstMarker.ContainsKey(key)) continue;
            firstMarker[key] = marker;
            var tex = BakeLightness.GetBakedTexture2D(sprite, l, baked, false);
            if (tex == null) continue;
            var data = new AtlasManager.SpriteData(tex, new Rect(0, 0, tex.width, tex.height),
                new Vector2(sprite.pivot.X, sprite.pivot.Y), sprite.pixelsPerUnit);
            Log.Message(key, marker);
            manager.AddSprite(key, data, pageId);
            if (manager.GetUnpackedSpriteCount(pageId) == textureCount) manager.BuildAtlas(pageId, textureCount);
        }

        for (int i = 0; i < list.Count; i++)
        {
            var marker = list[i];
            if (marker == null || !keys.TryGetValue(marker, out var key)) continue;
            Log.Message(key, marker);
            var sprite = manager.GetSprite(key);
            if (sprite == null) continue;
            BakeLightness.ChangeSprite(marker.cachedSpriteRenderer!, sprite, material);
            // The swapped sprite must never get the live colour encoding.
            var live = lightnessOf[marker];
            live.enabled = false;
            Destroy(live);
        }
        ClearComponentList();
    }

    public static void ClearComponentList() => allComponent?.Clear();

    internal static void ResetStatics() => allComponent = null;
}
