namespace Burrow.Engine;

/// <summary>
/// The project's settings: layers and their collision matrix, tags, sorting layers, the physics step, gravity and key bindings.
/// Read from <c>content/project.yaml</c> by the scene-data loader; the defaults here are what a missing file gives.
/// </summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    /// <summary>Layer names by number; empty for unused numbers.</summary>
    public readonly string[] layers = new string[LayerCount];
    /// <summary>Bit j of <c>collisionMatrix[i]</c> set: layers i and j collide (kept symmetric).</summary>
    public readonly uint[] collisionMatrix = new uint[LayerCount];
    public readonly List<string> tags = [GameObject.Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];
    /// <summary>Sorting layers in drawing order with their values (lower draws first).</summary>
    public readonly List<SortingLayer> sortingLayers = [new("Default", 0)];
    public float fixedDeltaTime = 0.02f;
    public Vector2 gravity = new(0f, -9.8f);
    /// <summary>Named inputs to keys and buttons, for example "Jump" to ["space"].</summary>
    public readonly Dictionary<string, List<string>> keyBindings = new(StringComparer.Ordinal);

    public ProjectSettings()
    {
        for (int i = 0; i < LayerCount; i++)
        {
            layers[i] = "";
            collisionMatrix[i] = uint.MaxValue;
        }
        layers[0] = "Default";
        layers[1] = "TransparentFX";
        layers[2] = "Ignore Raycast";
        layers[4] = "Water";
        layers[5] = "UI";
    }

    /// <summary>The settings in force (the loop's host sets them at start-up).</summary>
    public static ProjectSettings current { get; set; } = new();

    /// <summary>Layer number by name, or -1.</summary>
    public int LayerFromName(string name)
    {
        for (int i = 0; i < LayerCount; i++)
            if (layers[i] == name && name.Length > 0) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < LayerCount ? layers[layer] : "";

    public bool LayersCollide(int a, int b) =>
        a is >= 0 and < LayerCount && b is >= 0 and < LayerCount && (collisionMatrix[a] & (1u << b)) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            collisionMatrix[a] |= 1u << b;
            collisionMatrix[b] |= 1u << a;
        }
        else
        {
            collisionMatrix[a] &= ~(1u << b);
            collisionMatrix[b] &= ~(1u << a);
        }
    }

    /// <summary>The value of a sorting layer by name; 0 (Default) for an unknown name.</summary>
    public int SortingLayerValue(string name)
    {
        foreach (var s in sortingLayers)
            if (s.name == name) return s.value;
        return 0;
    }
}

public readonly record struct SortingLayer(string name, int value);
