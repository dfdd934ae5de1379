/*
 * Divides one closed terrain into two renderers and keeps them in step. Init either adopts a fill
 * and skirt that are already assigned or calls Split, which turns this object into the fill and
 * adds a child as the skirt. UpdateSettings enforces the fill types and sorting for both routes.
 * After that, each call of UpdateValuesEditorMode compares the fill with the remembered prev
 * values and copies changes to the skirt, so edits flow from fill to skirt and not back.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Look;

/// <summary>
/// Editing-time split of a path terrain into a fill object and an edge object one sorting order above it, so the
/// two never flicker against each other; both keep the same lightness. The level editor's tooling calls
/// <see cref="Init"/> and <see cref="UpdateValuesEditorMode"/>; the running game never does.
/// </summary>
public sealed class TerrainAntiFlicker : Component
{
    public bool autoTurnOffAfterSplitting = true;
    public bool autoRemoveIfNotSupported = true;
    /// <summary>
    /// Objects that are already half of a split; Split refuses them, so a half is not divided
    /// again.
    /// </summary>
    public static readonly HashSet<GameObject> protectedObjects = [];
    public static readonly HashSet<string> ignoredComponents = [nameof(TerrainAntiFlicker), nameof(Transform)];
    public TerrainRenderer? skirt;
    public TerrainRenderer? fill;
    public SetLightness? skirtLightness;
    public SetLightness? fillLightness;
    public float prevPathVertsChecksum;
    public float prevFillLightness;
    public float prevFillBrightness;

    /// <summary>
    /// If Split fails, the component may destroy itself, and nothing after that point runs. On
    /// success the current lightness is remembered, so the first update does not copy it
    /// needlessly.
    /// </summary>
    public void Init()
    {
        if (skirt != null && fill != null)
        {
            protectedObjects.Add(skirt!.gameObject);
            protectedObjects.Add(fill!.gameObject);
            AttachSetLightness();
            UpdateSettings(fill, skirt, fill, skirt);
        }
        else if (!Split())
        {
            if (autoRemoveIfNotSupported)
            {
                Log.Message("<color=red>TerrainAntiFlicker removed itself from '" + name + "'</color>", this);
                DestroyImmediate(this);
            }
            return;
        }
        if (fillLightness != null)
        {
            prevFillLightness = fillLightness!.lightness;
            prevFillBrightness = fillLightness.brightness;
        }
    }

    private void AttachSetLightness()
    {
        fillLightness = Ensure(fill!.gameObject);
        skirtLightness = Ensure(skirt!.gameObject);
    }

    /// <summary>
    /// Returns the existing component, or adds one, so the adopted pair always ends up with a
    /// lightness on both halves.
    /// </summary>
    private SetLightness Ensure(GameObject go)
    {
        var s = go.GetComponent<SetLightness>();
        if (s != null) return s!;
        Log.Message("SetLightness component auto attached", go);
        return go.AddComponent<SetLightness>();
    }

    /// <summary>
    /// Keyed by short type name; when several components share a name, the first one found is kept.
    /// </summary>
    private Dictionary<string, Component> GetComponentDictionary()
    {
        var map = new Dictionary<string, Component>(StringComparer.Ordinal);
        foreach (var c in GetComponents<Component>())
        {
            var n = c.GetType().Name;
            if (!ignoredComponents.Contains(n)) map.TryAdd(n, c);
        }
        return map;
    }

    public bool Split()
    {
        var components = GetComponentDictionary();
        if (protectedObjects.Contains(gameObject)) return false;
        if (!components.TryGetValue(nameof(TerrainRenderer), out var found) || found is not TerrainRenderer terrain)
        {
            Log.Error("<color=red>There is no terrain component on '" + name + "'</color>", this);
            return false;
        }
        // Only a closed terrain has both an area and an outline to divide. The check comes before
        // anything is created, so a refusal leaves the object as it was.
        if (terrain.fillType != TerrainFillType.Closed)
        {
            Log.Error("Not supported 'Fill Type': <color=red>" + terrain.fillType + "</color>\n", this);
            return false;
        }
        // Named before the parent is renamed: "hill" yields "hill_skirtOnly" and then
        // "hill_fillOnly".
        var child = new GameObject(name + "_skirtOnly") { isStatic = gameObject.isStatic, layer = gameObject.layer };
        child.transform.SetParent(transform, false);
        child.transform.SetAsFirstSibling();
        gameObject.name = name + "_fillOnly";
        var copy = child.AddComponent(terrain)!;
        // The drawing settings live on the renderer the terrain is built on.
        copy.sharedMaterial = terrain.sharedMaterial;
        fill = terrain;
        skirt = copy;
        // The copy starts with the source's fill type, so the roles must be assigned before the
        // two Rebuild calls below.
        UpdateSettings(fill, skirt, fill, skirt);
        var own = GetComponent<SetLightness>();
        // Without a SetLightness on the object neither half gets one here, and
        // UpdateValuesEditorMode then skips the lightness step.
        if (own != null)
        {
            var other = child.AddComponent<SetLightness>();
            other.lightness = own!.lightness;
            other.brightness = own.brightness;
            fillLightness = own;
            skirtLightness = other;
        }
        protectedObjects.Add(gameObject);
        protectedObjects.Add(child);
        if (autoTurnOffAfterSplitting) enabled = false;
        fill.Rebuild();
        skirt.Rebuild();
        return true;
    }

    public static void UpdateSettings(TerrainRenderer fillTerrain, TerrainRenderer skirtTerrain, Renderer fillRenderer, Renderer skirtRenderer)
    {
        // Returning when all is already in place avoids needless writes and a repeated log
        // message.
        if (fillTerrain.fillType == TerrainFillType.ClosedFillOnly && skirtTerrain.fillType == TerrainFillType.EdgesOnly &&
            !skirtTerrain.createCollider && skirtRenderer.sortingLayerName == fillRenderer.sortingLayerName &&
            skirtRenderer.sortingOrder == fillRenderer.sortingOrder + 1)
            return;
        fillTerrain.fillType = TerrainFillType.ClosedFillOnly;
        skirtTerrain.fillType = TerrainFillType.EdgesOnly;
        skirtTerrain.createCollider = false;
        skirtRenderer.sortingLayerName = fillRenderer.sortingLayerName;
        skirtRenderer.sortingOrder = fillRenderer.sortingOrder + 1;
        Log.Message("<color=red>TerrainAntiFlicker updated the terrains of '" + fillTerrain.name + "'</color> - Do not change <b>fill type</b> value!\n", fillTerrain);
    }

    /// <summary>The running sum of x + y over the points, kept below <paramref name="modulo"/>.</summary>
    public static float GetPathVertsChecksum(List<Vector2> points, float modulo)
    {
        float sum = 0f;
        foreach (var p in points)
        {
            sum += p.X + p.Y;
            // Wrapping keeps the float fine enough to notice small edits: near 10000 its steps are
            // about 0.001, below the 0.01 the caller tests for. With that modulo, 11000 becomes
            // 1000.
            if (sum > modulo) sum %= modulo;
        }
        return sum;
    }

    public void UpdateValuesEditorMode()
    {
        if (fill == null || skirt == null) return;
        float checksum = GetPathVertsChecksum(fill!.points, 10000f);
        if (MathF.Abs(checksum - prevPathVertsChecksum) > 0.01f)
        {
            // If both terrains share one list, clearing the skirt's points would empty the fill's
            // too, so the copy is skipped and only the rebuild follows.
            if (!ReferenceEquals(skirt!.points, fill.points))
            {
                skirt.points.Clear();
                skirt.points.AddRange(fill.points);
            }
            fill.Rebuild();
            skirt.Rebuild();
            prevPathVertsChecksum = checksum;
        }
        if (fillLightness == null || skirtLightness == null) return;
        var f = fillLightness!;
        // Compared with the last copied values, so SetValues is called only after a change of more
        // than 0.001.
        if (MathF.Abs(f.lightness - prevFillLightness) > 0.001f || MathF.Abs(f.brightness - prevFillBrightness) > 0.001f)
        {
            skirtLightness!.SetValues(f.lightness, f.brightness, 0f);
            prevFillLightness = f.lightness;
            prevFillBrightness = f.brightness;
        }
    }

    /// <summary>
    /// Drops the references to objects from the previous run; ignoredComponents is left as it is.
    /// </summary>
    internal static void ResetStatics() => protectedObjects.Clear();
}
