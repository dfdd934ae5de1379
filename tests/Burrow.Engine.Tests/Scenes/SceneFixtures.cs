/*
 * Supplies the component and value types that the tests' scene text names by type and field, plus
 * a temporary content folder to load them from. FieldBox offers fields of many shapes to fill,
 * while Journaled appends its create, first-frame and destroy calls to one static list, so a test
 * must clear that list before comparing it. TempContent points the static ContentPaths.root at its
 * own folder and sets it to null on Dispose, so two instances alive together would override each
 * other.
 */
namespace Burrow.Engine.Tests.Scenes;

public enum Mood { Calm, Angry }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

public class Stats
{
    public int hp = 3;
    public float speed;
    public List<string> names = [];
    public GameObject? target;
}

public class Fragile
{
    /// <summary>
    /// The constructor throws, so this type cannot be created by calling it; FieldBox therefore
    /// leaves its field null.
    /// </summary>
    public int x;
    public Fragile() => throw new InvalidOperationException("fragile");
}

public struct Pair
{
    public int a;
    public float b;
}

/// <summary>A struct standing in for a layer mask type that converts from int.</summary>
public readonly struct Mask(int value)
{
    public int value { get; } = value;
    public static implicit operator Mask(int v) => new(v);
}

/// <summary>One field of every kind scene data can fill.</summary>
public class FieldBox : Component
{
    public float f = 1.5f;
    public double d;
    public int i;
    public long l;
    public byte by;
    public uint u;
    public bool b;
    public string s = "";
    public Mood mood;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion q = Quaternion.Identity;
    public Color color;
    public Color32 color32;
    public Rect rect;
    public AnimationCurve? curve;
    public Keyframe key;
    public List<int> ints = [];
    public float[] floats = [];
    public string[]? strings;
    public Stats stats = new();
    public Stats? noStats;
    public Pair pair;
    public Fragile? fragile;
    public List<Stats> statsList = [];
    /// <summary>
    /// The list instance cannot be replaced after construction, so filling it means changing its
    /// contents.
    /// </summary>
    public readonly List<string> fixedList = [];
    public int? maybe;
    public int mask;
    public Mask layerMask;
    public Dictionary<string, float> dict = [];
    public float prop { get; set; }
    public float computed => 1f;
    /// <summary>
    /// Private but marked for scene data; Hidden gives tests a way to read back what was filled.
    /// </summary>
    [SceneField] private int hidden = 0;
    public int Hidden => hidden;
    public GameObject? go;
    public Transform? tr;
    public RefTarget? comp;
    public Component? anyComp;
    public List<GameObject> gos = [];
    public GameObject?[] goArray = [];
    public Sprite? sprite;
    public Texture2D? texture;
}

public class RefTarget : Component
{
    public int value;
}

/// <summary>Records its lifecycle calls into a shared journal, and what its reference held at creation.</summary>
public class Journaled : Component
{
    public static readonly List<string> Journal = [];
    public string id = "";
    public GameObject? other;
    public string seenAtCreate = "";

    protected override void OnCreate()
    {
        // Evaluated during creation, so a reference filled in any later would be journaled here as
        // "none".
        seenAtCreate = other != null ? other.name : "none";
        Journal.Add(id + ":create");
    }

    protected override void OnFirstFrame() => Journal.Add(id + ":first");
    protected override void OnDestroyed() => Journal.Add(id + ":destroyed");
}

/// <summary>Keeps its object across scene loads at creation, once per process-like run.</summary>
public class Keeper : Component
{
    protected override void OnCreate() => DontDestroyOnLoad(gameObject);
}

/// <summary>A content folder in a temporary directory with the given files; restores the real one on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public string root { get; }

    public TempContent(params (string path, string text)[] files)
    {
        root = Path.Combine(Path.GetTempPath(), "burrow-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        foreach (var (path, text) in files) Write(path, text);
        // Set after the initial files are written, so the folder is complete once it becomes the
        // content root.
        ContentPaths.root = root;
    }

    public void Write(string path, string text)
    {
        // Creates missing parent folders and overwrites an existing file, which lets a test change
        // content between loads.
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        ContentPaths.root = null;
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the test; other exceptions still propagate.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
