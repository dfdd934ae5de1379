/*
 * Provides the fixtures for the animation tests: a component whose members curves and events can
 * drive, a second event receiver, a state behaviour that leaves a trace, and a host that wires
 * them up. AnimHost points the static hooks of AnimationContent at an in-memory dictionary, so a
 * controller is a piece of YAML handed to Make, and it must be disposed so that those hooks do not
 * outlive the test. Tests read results back from the Gauge members, from its calls list and from
 * the static Journal.
 */
namespace Burrow.Engine.Tests.Animation;

/// <summary>A component with plain members for curves and events to drive.</summary>
public sealed class Gauge : Component
{
    public float level;
    public int count;
    public bool lit;
    public Vector2 offset;
    public Color tint = Color.white;
    public Sprite? sprite;
    public float Power { get; set; }

    public readonly List<string> calls = [];
    /// <summary>
    /// The frame count makes entries of different frames differ, so tests match them by the "Ping"
    /// prefix.
    /// </summary>
    public void Ping() => calls.Add("Ping@" + Time.frameCount);
    public void Count(int n) => calls.Add("Count:" + n);
    /// <summary>
    /// Invariant formatting keeps 1.5 as "Scale:1.5" on machines whose culture writes a decimal
    /// comma.
    /// </summary>
    public void Scale(float f) => calls.Add("Scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Say(string s) => calls.Add("Say:" + s);
    public void Flag(bool b) => calls.Add("Flag:" + b);
    public void Point(GameObject go) => calls.Add("Point:" + go.name);
    public void Mark() => calls.Add("Mark");
    public int chimes;
    public void Chime() => chimes++;
}

/// <summary>A second receiver on the same object: events go to every component that has the method.</summary>
public sealed class Listener : Component
{
    public int pings;
    public void Ping() => pings++;
}

public sealed class Journal
{
    /// <summary>
    /// Static because behaviours are named in YAML and the test holds no instance to ask; AnimHost
    /// empties it for each test.
    /// </summary>
    public static readonly List<string> Lines = [];
}

public sealed class NoteEnter : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) =>
        Journal.Lines.Add("enter " + state.name + " " + layer + " " + animator.name);
    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) =>
        Journal.Lines.Add("exit " + state.name);
}

/// <summary>Each test gets its own host; animation content is read from the texts given here.</summary>
public sealed class AnimHost : IDisposable
{
    public readonly GameHost host = new();
    public readonly Dictionary<string, string> files = [];

    public AnimHost()
    {
        AnimationContent.ClearCache();
        // The lookup happens at read time, so a test may add files after construction; an unknown
        // path gives null, which stands for a missing file.
        AnimationContent.textReader = p => files.TryGetValue(p, out var t) ? t : null;
        Journal.Lines.Clear();
        host.frameTime = 0.1f;
    }

    public Animator Make(string controllerYaml, out Gauge gauge, string name = "Thing", bool enabled = true)
    {
        // The Guid gives each call its own path, so two animators with the same name in one test
        // cannot overwrite each other's entry.
        var path = "animators/" + name + Guid.NewGuid().ToString("N") + ".controller.yaml";
        files[path] = controllerYaml;
        var go = new GameObject(name);
        gauge = go.AddComponent<Gauge>();
        var a = go.AddComponent<Animator>();
        // Set before the controller is assigned, so with enabled false the controller arrives on
        // an animator that is already disabled.
        a.enabled = enabled;
        a.controller = path;
        return a;
    }

    public void Dispose()
    {
        host.Dispose();
        AnimationContent.textReader = null;
        AnimationContent.spriteResolver = null;
        AnimationContent.ClearCache();
    }
}
