using System.Globalization;

namespace Burrow.Game.Look;

/// <summary>
/// Editing-time help for old terrain pieces tinted grey: it reads the grey out of the terrain's vertex colour into the
/// object's lightness and brightness, and keeps the values in the settings store under an id made of the object's
/// name and position. The level editor's tooling calls it; the running game never does.
/// </summary>
public sealed class SetLightnessData : Component
{
    private const string KeyStem = "setlightness_data_";

    public Color color = Color.white;
    public float lightness;
    public float brightness = 1f;

    /// <summary>The object's name and world position with one decimal a component: "Rock_(12.3, -4.0, 0.0)".</summary>
    public static string GetUniqueId(GameObject go)
    {
        var p = go.transform.position;
        return go.name + "_(" + F(p.X) + ", " + F(p.Y) + ", " + F(p.Z) + ")";
    }

    private static string F(float v) => v.ToString("F1", CultureInfo.InvariantCulture);

    private string Stem => KeyStem + GetUniqueId(gameObject);

    public void SaveData()
    {
        var stem = Stem;
        SettingsStore.SetString(stem + "_color", color.ToHex().ToUpperInvariant());
        SettingsStore.SetFloat(stem + "_lightness", lightness);
        SettingsStore.SetFloat(stem + "_brightness", brightness);
    }

    public void LoadData()
    {
        var stem = Stem;
        var text = SettingsStore.GetString(stem + "_color", "");
        if (text.Length == 0)
        {
            color = Color.white;
            Log.Message("missing color data", this);
        }
        else if (!Color.TryParseHex(text, out color))
        {
            color = Color.white;
            Log.Error("parsing failed: " + text, this);
        }
        lightness = SettingsStore.GetFloat(stem + "_lightness", 0f);
        brightness = SettingsStore.GetFloat(stem + "_brightness", 1f);
    }

    public void UpdateData()
    {
        var terrain = GetComponent<TerrainRenderer>();
        color = terrain != null ? terrain!.vertexColor : new Color(0f, 0f, 0f, 0f);
        var s = GetComponent<SetLightness>();
        lightness = s != null ? s!.lightness : 0f;
        brightness = s != null ? s!.brightness : 1f;
    }

    /// <summary>Moves a grey tint into lightness and brightness: the terrain goes white, the brightness takes the grey.</summary>
    public void UpdateModel()
    {
        float max = MathF.Max(color.r, MathF.Max(color.g, color.b));
        float min = MathF.Min(color.r, MathF.Min(color.g, color.b));
        if (max - min > float.Epsilon)
        {
            Log.Error("This is not a grayscale color(RGBA(" + string.Join(", ", color.r.ToString("F3", CultureInfo.InvariantCulture),
                color.g.ToString("F3", CultureInfo.InvariantCulture), color.b.ToString("F3", CultureInfo.InvariantCulture),
                color.a.ToString("F3", CultureInfo.InvariantCulture)) + "))", this);
            return;
        }
        if (color.a < float.Epsilon)
        {
            Log.Message("color alpha is 0", this);
            return;
        }
        var terrain = GetComponent<TerrainRenderer>();
        if (terrain != null) terrain!.vertexColor = Color.white;
        var s = GetComponent<SetLightness>();
        if (s == null) return;
        var sl = s!;
        sl.lightness = lightness;
        sl.brightness = brightness * color.r;
        sl.SetValues(sl.lightness, sl.brightness, sl.doUVRotate ? sl.UVRotateAngularVelocity : 0f);
    }
}
