namespace Burrow.Engine;

/// <summary>A set of layers as bits (bit n: layer n), the form scene data and queries use.</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
            else Log.Warning("LayerMask.GetMask: no layer is named \"" + n + "\"");
        }
        return mask;
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string layerName) => string.IsNullOrEmpty(layerName) ? -1 : ProjectSettings.current.LayerFromName(layerName);

    public static string LayerToName(int layer) => ProjectSettings.current.LayerToName(layer);

    public override readonly string ToString() => "LayerMask(" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
