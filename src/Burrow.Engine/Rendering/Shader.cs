using System.Text.RegularExpressions;

namespace Burrow.Engine;

public enum ShaderPropertyType
{
    Float,
    Color,
    Texture,
}

public readonly record struct ShaderProperty(string name, ShaderPropertyType type);

/// <summary>
/// A GLSL 330 program found by name. "Sprites/Default" is built in (texture times vertex colour); any other name
/// "A/B" is read from <c>content/shaders/A/B.fs</c> with an optional <c>A/B.vs</c> beside it. A material's float,
/// colour and texture properties are the shader's <c>uniform float</c>, <c>uniform vec4</c> and <c>uniform sampler2D</c>
/// declarations; <c>texture0</c> is the sprite's texture and answers to "_MainTex" too; a <c>uniform float _Time</c>
/// gets the game time. A fragment source with the line <c>// opaque: texture</c> declares that its alpha is the
/// texture's times the vertex colour's (as the built-in's is), so opaque textures drawn through it need no blending.
/// </summary>
public sealed partial class Shader
{
    public const string DefaultName = "Sprites/Default";
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    /// <summary>A float uniform of this name receives the scaled game time in seconds.</summary>
    public const string TimeProperty = "_Time";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static string? _folder;

    private readonly List<ShaderProperty> _properties = [];

    public string name { get; }
    /// <summary>Fragment source; null for the built-in default (the backend's own).</summary>
    public string? fragmentSource { get; }
    /// <summary>Vertex source; null for the backend's standard one.</summary>
    public string? vertexSource { get; }
    public bool isBuiltIn { get; }
    /// <summary>Its alpha is the texture's times the vertex colour's: the built-in, or a source declaring <c>// opaque: texture</c>.</summary>
    public bool alphaFromTexture { get; }
    /// <summary>False once the backend failed to compile it; drawing then falls back to the default.</summary>
    public bool isSupported { get; set; } = true;
    public IReadOnlyList<ShaderProperty> properties => _properties;
    /// <summary>The backend's handle for the compiled program (the backend owns it).</summary>
    public object? nativeHandle { get; set; }

    public Shader(string name, string? fragmentSource, string? vertexSource = null)
    {
        this.name = name;
        this.fragmentSource = fragmentSource;
        this.vertexSource = vertexSource;
        if (fragmentSource is null)
        {
            isBuiltIn = true;
            alphaFromTexture = true;
            _properties.Add(new ShaderProperty(MainTex, ShaderPropertyType.Texture));
            _properties.Add(new ShaderProperty(ColorProperty, ShaderPropertyType.Color));
        }
        else
        {
            ReadProperties(vertexSource);
            ReadProperties(fragmentSource);
            alphaFromTexture = OpaqueDeclaration().IsMatch(fragmentSource);
        }
    }

    private void ReadProperties(string? source)
    {
        if (source is null) return;
        foreach (Match m in UniformPattern().Matches(source))
        {
            var type = m.Groups[1].Value switch
            {
                "float" => ShaderPropertyType.Float,
                "vec4" => ShaderPropertyType.Color,
                _ => ShaderPropertyType.Texture,
            };
            string n = m.Groups[2].Value;
            // The backend's own inputs are not material properties.
            if (n is "colDiffuse" or "mvp" or "matModel" or "matView" or "matProjection" or "matNormal" or TimeProperty) continue;
            if (n == "texture0") n = MainTex;
            if (!HasProperty(n)) _properties.Add(new ShaderProperty(n, type));
        }
    }

    [GeneratedRegex(@"\buniform\s+(float|vec4|sampler2D)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^\s*//\s*opaque:\s*texture\s*$", RegexOptions.Multiline)]
    private static partial Regex OpaqueDeclaration();

    public bool HasProperty(string property)
    {
        foreach (var p in _properties)
            if (p.name == property) return true;
        return false;
    }

    public bool TryGetPropertyType(string property, out ShaderPropertyType type)
    {
        foreach (var p in _properties)
            if (p.name == property) { type = p.type; return true; }
        type = default;
        return false;
    }

    /// <summary>The folder shaders are read from: <c>shaders</c> under the content root unless set.</summary>
    public static string? folder
    {
        get => _folder ?? (ContentPaths.root is { } r ? Path.Combine(r, "shaders") : null);
        set => _folder = value;
    }

    public static Shader defaultShader => Find(DefaultName)!;

    /// <summary>The shader of that name, or null (logged) when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (Registry)
        {
            if (Registry.TryGetValue(name, out var s)) return s;
            if (name == DefaultName) return Registry[name] = new Shader(DefaultName, null);
            var loaded = Load(name);
            if (loaded is null)
            {
                Log.Error("Shader not found: " + name);
                return null;
            }
            return Registry[name] = loaded;
        }
    }

    /// <summary>Adds or replaces a shader made in code under its name.</summary>
    public static void Register(Shader shader)
    {
        lock (Registry) Registry[shader.name] = shader;
    }

    private static Shader? Load(string name)
    {
        var root = folder;
        // A shader name is a path below the shader folder, never outside it.
        if (root is null || !ContentPaths.TryResolve(root, name + ".fs", out var fs) || !File.Exists(fs)) return null;
        var vs = Path.ChangeExtension(fs, ".vs");
        return new Shader(name, File.ReadAllText(fs), File.Exists(vs) ? File.ReadAllText(vs) : null);
    }

    public override string ToString() => name;
}
