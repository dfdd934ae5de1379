/*
 * Checks how persistent calls, stored as a target, a method name and an argument kind, are
 * resolved and run when an event is invoked. The Receiver's methods append to a list, so one
 * ordered comparison shows both which overloads ran and in what order, while the host's log shows
 * the calls that could not run. The last test takes the whole path, from a tap through the event
 * system to the button's click event.
 */
namespace Burrow.Engine.Tests.UI;

public sealed class BindingTests : UiFixture
{
    /// <summary>
    /// CopyTests binds to this class as well, and the calls name its methods as strings, so a
    /// renamed method still compiles but is no longer found at run time.
    /// </summary>
    public sealed class Receiver : Component
    {
        public readonly List<string> got = [];
        public void Plain() => got.Add("plain");
        public void TakeInt(int v) => got.Add("int " + v);
        /// <summary>
        /// The invariant culture fixes the decimal point, so 0.25 is recorded as "float 0.25" even
        /// on a machine that writes a comma.
        /// </summary>
        public void TakeFloat(float v) => got.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"float {v}"));
        public void TakeString(string v) => got.Add("string " + v);
        public void TakeBool(bool v) => got.Add("bool " + v);
        public void TakeObject(GameObject v) => got.Add("object " + v.name);
        public void TakeComponent(Receiver v) => got.Add("component " + v.name);
        /// <summary>
        /// Has a return value so that binding a non-void method is covered too.
        /// </summary>
        public int Returns() { got.Add("returns"); return 1; }
        public void Throws() => throw new InvalidOperationException("boom");
        // Overloads: the argument kind picks one.
        public void Over() => got.Add("over()");
        public void Over(int v) => got.Add("over(int " + v + ")");
    }

    private static PersistentCall Call(EngineObject? target, string method, PersistentArgumentKind kind) => new(target, method, kind);

    [Fact]
    public void EachConstantArgumentKindReachesItsMethod()
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        var other = new GameObject("Other");
        var e = new ButtonClickedEvent();
        e.calls.Add(Call(r, "Plain", PersistentArgumentKind.Void));
        e.calls.Add(new PersistentCall(r, "TakeInt", PersistentArgumentKind.Int) { intArgument = 7 });
        e.calls.Add(new PersistentCall(r, "TakeFloat", PersistentArgumentKind.Float) { floatArgument = 0.25f });
        e.calls.Add(new PersistentCall(r, "TakeString", PersistentArgumentKind.String) { stringArgument = "hi" });
        e.calls.Add(new PersistentCall(r, "TakeBool", PersistentArgumentKind.Bool) { boolArgument = true });
        e.calls.Add(new PersistentCall(r, "TakeObject", PersistentArgumentKind.Object) { objectArgument = other });
        e.calls.Add(new PersistentCall(r, "TakeComponent", PersistentArgumentKind.Object) { objectArgument = r });
        e.calls.Add(Call(r, "Returns", PersistentArgumentKind.Void));
        e.calls.Add(Call(r, "Over", PersistentArgumentKind.Void));
        e.calls.Add(new PersistentCall(r, "Over", PersistentArgumentKind.Int) { intArgument = 3 });
        // Code listeners are expected after the persistent calls, whatever the order of adding,
        // hence "listener" closes each round.
        e.AddListener(() => r.got.Add("listener"));

        e.Invoke();
        // The second round must repeat the first exactly, so nothing kept from the first run may
        // change what a later one does.
        e.Invoke();
        string[] once = ["plain", "int 7", "float 0.25", "string hi", "bool True", "object Other", "component R", "returns", "over()", "over(int 3)", "listener"];
        Assert.Equal([.. once, .. once], r.got);
        Assert.Empty(host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void AnObjectTargetCallsTheObjectOrTheFirstComponentWithTheMethod()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();
        var e = new EngineEvent();
        // The target is the GameObject, but Plain belongs to its Receiver, so the call has to
        // search the components.
        e.calls.Add(Call(go, "Plain", PersistentArgumentKind.Void));
        // SetActive is a method of the GameObject itself and needs no component.
        e.calls.Add(new PersistentCall(go, "SetActive", PersistentArgumentKind.Bool) { boolArgument = false });
        e.Invoke();
        Assert.Equal(["plain"], r.got);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void AMissingMethodLogsAnErrorNamingTheObjectAndTheMethodOnce_AndTheOtherCallsStillRun()
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        var owner = new GameObject("Owner").AddComponent<Receiver>();
        var e = new ButtonClickedEvent();
        e.calls.Add(Call(r, "NoSuchMethod", PersistentArgumentKind.Void));
        // TakeInt exists but accepts an int, so the lookup must fail on the argument kind; the log
        // then names the signature that was sought, TakeInt(string).
        e.calls.Add(new PersistentCall(r, "TakeInt", PersistentArgumentKind.String) { stringArgument = "x" }); // wrong kind
        e.calls.Add(Call(r, "Throws", PersistentArgumentKind.Void));
        e.calls.Add(Call(null, "Plain", PersistentArgumentKind.Void));
        e.calls.Add(Call(r, "Plain", PersistentArgumentKind.Void));
        // The owner is passed so that the log can name the object holding the event, /Owner,
        // beside the target, /R.
        e.Invoke(owner);
        // A second run separates two kinds of failure: a call that cannot be resolved is logged
        // once in all, while an exception from a method that ran is logged each time, so "boom"
        // appears twice.
        e.Invoke(owner);

        Assert.Equal(["plain", "plain"], r.got);
        var errors = host.log.Messages(LogKind.Error).ToList();
        Assert.Equal(1, errors.Count(m => m.Contains("NoSuchMethod") && m.Contains("/R") && m.Contains("/Owner")));
        Assert.Equal(1, errors.Count(m => m.Contains("TakeInt(string)") && m.Contains("/R")));
        Assert.Equal(1, errors.Count(m => m.Contains("'Plain'") && m.Contains("no target")));
        Assert.Equal(2, host.log.Count("boom", LogKind.Exception));
    }

    [Fact]
    public void ADestroyedTargetIsSkippedSilently_AndRemovedListenersStop()
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        var e = new ButtonClickedEvent();
        e.calls.Add(Call(r, "Plain", PersistentArgumentKind.Void));
        int heard = 0;
        Action listener = () => heard++;
        e.AddListener(listener);
        e.Invoke();
        // The target has to be gone before the next Invoke, with no frame in between, so the
        // immediate form of destroy is used.
        EngineObject.DestroyImmediate(r.gameObject);
        e.RemoveListener(listener);
        e.Invoke();
        Assert.Equal(1, heard);
        Assert.Empty(host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void AClickRunsTheButtonsBindings()
    {
        EventSystem.Create();
        var r = new GameObject("R").AddComponent<Receiver>();
        var canvas = MakeCanvas("Canvas");
        var button = MakeButton("Button", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        button.onClick.calls.Add(new PersistentCall(r, "TakeInt", PersistentArgumentKind.Int) { intArgument = 2 });
        host.Step();
        Tap(0, new Vector2(400, 300));
        Assert.Equal(["int 2"], r.got);
    }
}
