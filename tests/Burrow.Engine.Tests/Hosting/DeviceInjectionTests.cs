/*
 * Feeds made-up touches, keys, mouse buttons and axes into a GameHost and checks what game code
 * sees in each frame. Events are queued with the frame they belong to, Step then runs the frames,
 * and a Recorder component notes the state of DeviceInput as text, one entry a frame. Frames count
 * from 1, so the first entry belongs to frame 1. Other tests read DeviceInput or VirtualInput
 * directly after stepping.
 */
namespace Burrow.Engine.Tests.Hosting;

public sealed class DeviceInjectionTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes down what a component sees during its own frame, since down and up states last one
    /// frame and would be gone after several steps. The order is fixed: touches, then the space
    /// key, then the mouse. A frame without input gives an empty string.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> frames = [];
        protected override void OnFrame()
        {
            var s = "";
            foreach (var t in DeviceInput.touches) s += t.fingerId + ":" + t.phase + " ";
            if (DeviceInput.GetKeyDown(Key.Space)) s += "spaceDown ";
            if (DeviceInput.GetKey(Key.Space)) s += "space ";
            if (DeviceInput.GetKeyUp(Key.Space)) s += "spaceUp ";
            if (DeviceInput.GetMouseButtonDown(0)) s += "mouseDown ";
            if (DeviceInput.GetMouseButtonUp(0)) s += "mouseUp ";
            frames.Add(s.TrimEnd());
        }
    }

    [Fact]
    public void TouchesGoThroughTheirPhasesAndATapSpansTwoFrames()
    {
        var r = new GameObject("R").AddComponent<Recorder>();
        // The first argument is the frame, the second the finger.
        _host.Touch(1, 0, TouchPhase.Began, new Vector2(10, 10));
        _host.Touch(3, 0, TouchPhase.Moved, new Vector2(15, 10));
        _host.Touch(3, 0, TouchPhase.Moved, new Vector2(20, 10)); // folds into one move
        _host.Touch(4, 1, TouchPhase.Began, new Vector2(50, 50));
        _host.Touch(4, 1, TouchPhase.Ended, new Vector2(50, 50)); // a tap: begins now, ends next frame
        _host.Touch(5, 0, TouchPhase.Ended, new Vector2(20, 10));
        _host.Step(3);
        // Both moves of frame 3 count as one, from x = 10 to x = 20, so the delta is 10 and not
        // the 5 of the last move.
        Assert.Equal(new Vector2(10, 0), DeviceInput.GetTouch(0).deltaPosition);
        // Makes seven frames in all. The tap of finger 1 began and ended in frame 4 but shows
        // Began there and Ended in frame 5, beside the end of finger 0.
        _host.Step(4);
        Assert.Equal(["0:Began", "0:Stationary", "0:Moved", "0:Stationary 1:Began", "0:Ended 1:Ended", "", ""], r.frames);
    }

    [Fact]
    public void AKeyOrMouseTapInsideOneFrameCountsAsDown()
    {
        var r = new GameObject("R").AddComponent<Recorder>();
        // A tap within one frame reports down and up together but never as held. The press in
        // frame 4 is held through frame 5, and frame 6 reports only the release.
        _host.TapKey(2, Key.Space);
        _host.PressMouse(3, 0, new Vector2(4, 5));
        _host.ReleaseMouse(3, 0);
        _host.PressKey(4, Key.Space);
        _host.ReleaseKey(6, Key.Space);
        _host.Step(6);
        Assert.Equal(["", "spaceDown spaceUp", "mouseDown mouseUp", "spaceDown space", "space", "spaceUp"], r.frames);
        // The position stays where the last mouse event put it, also after the button is released.
        Assert.Equal(new Vector2(4, 5), DeviceInput.mousePosition);
    }

    [Fact]
    public void AxesComeFromTheKeysRawAndSmoothed()
    {
        _host.PressKey(1, Key.RightArrow);
        _host.Step(1);
        Assert.Equal(1f, VirtualInput.GetAxisRaw("Horizontal"));
        // The smoothed axis is still on its way after 7 frames and must be exactly 1 after 67, not
        // just close to it.
        _host.Step(6);
        float smoothed = VirtualInput.GetAxis("Horizontal");
        Assert.InRange(smoothed, 0.01f, 0.99f);
        _host.Step(60);
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"));
        // The right arrow is still down, so A pulls the other way and the raw values cancel.
        // nextFrame puts the press in the very next step.
        _host.PressKey(_host.nextFrame, Key.A);
        _host.Step(1);
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Horizontal")); // both sides held
        Assert.Equal(0f, VirtualInput.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void SensorsReadZeroUntilFed()
    {
        _host.Step(1);
        // Attitude rests at the identity, which means no rotation, while the vectors rest at zero.
        Assert.Equal(Quaternion.Identity, DeviceInput.gyro.attitude);
        Assert.Equal(Vector3.Zero, DeviceInput.gyro.gravity);
        Assert.Equal(Vector3.Zero, DeviceInput.gyro.rotationRate);
        Assert.Equal(Vector3.Zero, DeviceInput.gyro.userAcceleration);
        Assert.Equal(Vector3.Zero, DeviceInput.acceleration);
        Assert.Equal(0f, DeviceInput.compass.trueHeading);
        Assert.Equal(0, DeviceInput.touchCount);
    }

    /// <summary>
    /// Counts its polls and presses a joystick button in the second one only.
    /// </summary>
    private sealed class Source : IInputSource
    {
        public int polls;
        public void Poll()
        {
            polls++;
            if (polls == 2) DeviceInput.KeyPressed(Key.JoystickButton14);
        }
    }

    [Fact]
    public void AnInputSourceIsPolledAtTheStartOfEachFrame()
    {
        var s = new Source();
        _host.input.AddSource(s);
        _host.Step(2);
        Assert.Equal(2, s.polls);
        // The press made in the second poll is already visible in frame 2, so sources are polled
        // before the frame's key states are settled. The same button can be asked for by number or
        // by name.
        Assert.True(DeviceInput.GetJoystickButtonDown(14));
        Assert.True(DeviceInput.GetKey("joystick button 14"));
    }

    /// <summary>
    /// A single digit names a key of the number row, but "12" isn't read as a key's number, and a
    /// joystick button beyond the known ones is refused.
    /// </summary>
    [Theory]
    [InlineData("space", Key.Space)]
    [InlineData("left", Key.LeftArrow)]
    [InlineData("LeftArrow", Key.LeftArrow)]
    [InlineData("a", Key.A)]
    [InlineData("7", Key.Alpha7)]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("mouse 1", Key.Mouse1)]
    [InlineData("joystick button 0", Key.JoystickButton0)]
    [InlineData("joystick button 99", Key.None)]
    [InlineData("12", Key.None)]
    [InlineData("nonsense", Key.None)]
    public void KeyNamesParse(string name, Key expected)
    {
        // A failed parse must return false and also set the key to None.
        Assert.Equal(expected != Key.None, KeyNames.TryParse(name, out var k));
        Assert.Equal(expected, k);
    }
}
