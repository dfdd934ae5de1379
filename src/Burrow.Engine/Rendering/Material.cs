namespace Burrow.Engine;

/// <summary>A shader with values for its properties. Renderers share materials; per-renderer sets override values.</summary>
public sealed class Material
{
    private static Material? _defaultSprite;
    private Shader _shader;

    public string name { get; set; }
    public MaterialPropertyBlock values { get; } = new();

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        values.CopyFrom(source.values);
    }

    private static readonly Dictionary<string, Material> Named = new(StringComparer.Ordinal);

    /// <summary>
    /// The material shared by every renderer that names the shader <paramref name="shaderName"/> in scene data
    /// ("Burrow/Lightness"; "Sprites/Default" gives the plain sprite material); null (logged) when there is no such shader.
    /// </summary>
    public static Material? Find(string shaderName)
    {
        if (shaderName == Shader.DefaultName) return defaultSprite;
        lock (Named)
        {
            if (Named.TryGetValue(shaderName, out var m)) return m;
            var shader = Shader.Find(shaderName);
            if (shader is null) return null;
            return Named[shaderName] = new Material(shader);
        }
    }

    /// <summary>The shared plain sprite material ("Sprites/Default"); renderers without a material draw with it.</summary>
    public static Material defaultSprite => _defaultSprite ??= new Material(Shader.defaultShader) { name = "Sprites-Default" };

    public Shader shader
    {
        get => _shader;
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool HasProperty(string property) => _shader.HasProperty(property);

    public void SetFloat(string property, float value) => values.SetFloat(property, value);
    public float GetFloat(string property) => values.GetFloat(property);
    public void SetColor(string property, Color value) => values.SetColor(property, value);
    public Color GetColor(string property) => values.TryGetColor(property, out var c) ? c : Color.white;
    public void SetTexture(string property, Texture2D value) => values.SetTexture(property, value);
    public Texture2D? GetTexture(string property) => values.GetTexture(property);

    public Color color
    {
        get => GetColor(Shader.ColorProperty);
        set => SetColor(Shader.ColorProperty, value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(Shader.MainTex);
        set
        {
            if (value is null) return;
            SetTexture(Shader.MainTex, value);
        }
    }

    public override string ToString() => name;
}
