/*
 * Exercises the VirtualInput registry: registering and removing buttons and axes, the held, down
 * and up states, and the fallback to key bindings for names that are not registered. Tests
 * schedule events on GameHost by frame number, counted from 1, and advance with Step, whose poll
 * turns presses into edges. The registry and ProjectSettings.current are reached statically, so
 * tests that add bindings clear them in a finally block, and a new host has to begin with no
 * buttons.
 */
namespace Burrow.Engine.Tests.Input;

public sealed class VirtualInputTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Records the button's state as seen by per-frame code, frame by frame.</summary>
    private sealed class Reader : Component
    {
        public string button = "Punch";
        public readonly List<string> seen = [];
        /// <summary>
        /// Adds three characters per frame, for held, down and up in that order, with a dash where
        /// the state is false. Entry 0 belongs to frame 1, so "HD-" in entry 1 means pressed on
        /// frame 2.
        /// </summary>
        protected override void OnFrame() =>
            seen.Add((VirtualInput.GetButton(button) ? "H" : "-") + (VirtualInput.GetButtonDown(button) ? "D" : "-") + (VirtualInput.GetButtonUp(button) ? "U" : "-"));
    }

    [Fact]
    public void ADuplicateNameIsRefusedWithAnErrorAndTheFirstButtonKept()
    {
        var first = VirtualInput.RegisterButton("NormalJump");
        Assert.NotNull(first);
        Assert.Null(VirtualInput.RegisterButton("NormalJump"));
        Assert.True(_host.log.Contains("There is already a virtual button named NormalJump registered.", LogKind.Error));
        Assert.Same(first, VirtualInput.GetVirtualButton("NormalJump"));

        // Once removed the name may be registered again (each scene load does so).
        VirtualInput.RemoveButton("NormalJump");
        // RegisterButton returns null when it refuses a name, so a result that is not null proves
        // the name was freed.
        Assert.NotNull(VirtualInput.RegisterButton("NormalJump"));
    }

    [Fact]
    public void AnUnknownNameReadsAsNotHeldAndNeverThrows()
    {
        Assert.False(VirtualInput.GetButton("Nope"));
        Assert.False(VirtualInput.GetButtonDown("Nope"));
        Assert.False(VirtualInput.GetButtonUp("Nope"));
        Assert.Equal(0f, VirtualInput.GetAxis("Nope"));
        Assert.False(VirtualInput.Press("Nope"));
        Assert.False(VirtualInput.Release("Nope"));
        Assert.False(VirtualInput.RemoveButton("Nope"));
        // A null name must be handled like an unknown one and not reach a lookup that throws on
        // null.
        Assert.False(VirtualInput.GetButton(null!));
    }

    [Fact]
    public void EdgesLastOneFrameAndAPressWhileHeldDoesNothing()
    {
        VirtualInput.RegisterButton("Punch");
        var r = new GameObject("R").AddComponent<Reader>();
        _host.PressButton(2, "Punch");
        _host.PressButton(3, "Punch"); // already held: no second down
        _host.ReleaseButton(5, "Punch");
        _host.Step(6);
        // The second press on frame 3 leaves no D there, and the release on frame 5 gives U with H
        // already gone.
        Assert.Equal(["---", "HD-", "H--", "H--", "--U", "---"], r.seen);
    }

    [Fact]
    public void ATapInsideOneFrameStillCountsAsDown()
    {
        VirtualInput.RegisterButton("Punch");
        var r = new GameObject("R").AddComponent<Reader>();
        _host.TapButton(2, "Punch");
        _host.Step(3);
        // Both edges appear in the one frame without H, because the button is already up when
        // OnFrame reads it.
        Assert.Equal(["---", "-DU", "---"], r.seen);
    }

    [Fact]
    public void APressDuringAFrameIsDownInTheNextFrameOnly()
    {
        var b = VirtualInput.RegisterButton("FlipJump")!;
        _host.Step(1);
        // Called between steps, Press changes the held state at once, but the down edge waits for
        // the next poll and lasts for that frame alone.
        b.Press();
        Assert.True(VirtualInput.GetButton("FlipJump"));
        Assert.False(VirtualInput.GetButtonDown("FlipJump"));
        _host.Step(1);
        Assert.True(VirtualInput.GetButtonDown("FlipJump"));
        _host.Step(1);
        Assert.False(VirtualInput.GetButtonDown("FlipJump"));
        Assert.True(VirtualInput.GetButton("FlipJump"));
    }

    [Fact]
    public void ARemovedButtonReadsAsNotHeld()
    {
        var b = VirtualInput.RegisterButton("MenuOk")!;
        b.Press();
        _host.Step(1);
        b.Remove();
        // No Step comes between Remove and these reads, so removal has to take effect immediately,
        // even for a button that was held.
        Assert.False(VirtualInput.IsButtonRegistered("MenuOk"));
        Assert.False(VirtualInput.GetButton("MenuOk"));
        Assert.False(VirtualInput.GetButtonDown("MenuOk"));
    }

    [Fact]
    public void AnUnregisteredNameFallsBackToTheKeyBindings()
    {
        ProjectSettings.current.keyBindings["Jump"] = ["space"];
        try
        {
            // Jump is never registered, so both reads below get their answer from the key bindings
            // alone.
            _host.PressKey(2, Key.Space);
            _host.Step(2);
            Assert.True(VirtualInput.GetButton("Jump"));
            Assert.True(VirtualInput.GetButtonDown("Jump"));

            // A registered button matched to the bindings is pressed by its keys too.
            ProjectSettings.current.keyBindings["Punch"] = ["p"];
            VirtualInput.RegisterButton("Punch", matchToInputSettings: true);
            VirtualInput.RegisterButton("MenuOk", matchToInputSettings: false);
            // The binding exists and P is pressed, yet MenuOk must stay up because it was
            // registered without matching. Punch, bound to the same key, shows that the press did
            // arrive.
            ProjectSettings.current.keyBindings["MenuOk"] = ["p"];
            _host.PressKey(3, Key.P);
            _host.Step(1);
            Assert.True(VirtualInput.GetButtonDown("Punch"));
            Assert.False(VirtualInput.GetButton("MenuOk"));
        }
        finally
        {
            ProjectSettings.current.keyBindings.Clear();
        }
    }

    [Fact]
    public void ABindingFirstAskedForInPlayIsReadWithTheFirstAndAListPutInItsPlaceIsReadAgain()
    {
        ProjectSettings.current.keyBindings["Jump"] = ["space"];
        ProjectSettings.current.keyBindings["Kick"] = ["k"];
        try
        {
            // A menu asks for one binding; the run's first kick then reads nothing.
            _host.Step(1);
            // This first lookup must read in the whole set of bindings, Kick included, so that the
            // first lookup of Kick during play has nothing left to build.
            Assert.False(VirtualInput.GetButton("Jump"));
            _host.PressKey(2, Key.K);
            _host.Step(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The result is kept in a local and asserted after the count, so that only the lookup
            // itself lies between the two readings of allocated bytes.
            bool down = VirtualInput.GetButtonDown("Kick");
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(down);

            // Replacing the list must be noticed even though Kick has already been read from the
            // old one. Two frames have run, so the press on frame 4 is reached by the second of
            // the two steps.
            ProjectSettings.current.keyBindings["Kick"] = ["l"];
            _host.PressKey(4, Key.L);
            _host.Step(2);
            Assert.True(VirtualInput.GetButtonDown("Kick"));
        }
        finally
        {
            ProjectSettings.current.keyBindings.Clear();
        }
    }

    [Fact]
    public void AxesAreSetAndRead()
    {
        var a = VirtualInput.RegisterAxis("Tilt")!;
        Assert.Null(VirtualInput.RegisterAxis("Tilt"));
        // An axis set by code reads back at once, with no Step between, and unsmoothed: GetAxis
        // and GetAxisRaw both give 0.25.
        Assert.True(VirtualInput.SetAxis("Tilt", 0.25f));
        Assert.Equal(0.25f, VirtualInput.GetAxis("Tilt"));
        Assert.Equal(0.25f, VirtualInput.GetAxisRaw("Tilt"));
        a.Remove();
        Assert.Equal(0f, VirtualInput.GetAxis("Tilt"));
    }

    [Fact]
    public void ANewHostStartsWithAnEmptyRegistry()
    {
        VirtualInput.RegisterButton("Punch");
        // The class's own Dispose runs again after the test, so GameHost has to accept being
        // disposed twice.
        _host.Dispose();
        using var next = new GameHost();
        Assert.False(VirtualInput.IsButtonRegistered("Punch"));
        Assert.NotNull(VirtualInput.RegisterButton("Punch"));
    }
}
