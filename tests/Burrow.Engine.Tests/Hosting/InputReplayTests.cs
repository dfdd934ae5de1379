/*
 * Feeds text scripts of timed button presses to a GameHost and checks what per-frame code then
 * sees, or which errors come back. LoadInputScript checks the whole text first, and Step then runs
 * the frames on which its lines take effect. The bindings scope decides which names a script may
 * use, while registering a button with VirtualInput is a separate step that loading does not need.
 */
namespace Burrow.Engine.Tests.Hosting;

public sealed class InputReplayTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly ProjectBindingsScope _bindings = new(("NormalJump", ["up"]), ("Punch", ["x"]));

    public void Dispose()
    {
        _bindings.Dispose();
        _host.Dispose();
    }

    private sealed class Watch : Component
    {
        public readonly List<int> downFrames = [];
        public readonly List<int> heldFrames = [];
        protected override void OnFrame()
        {
            if (VirtualInput.GetButtonDown("NormalJump")) downFrames.Add(Time.frameCount);
            if (VirtualInput.GetButton("NormalJump")) heldFrames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void AnInputFileDrivesAVirtualButton()
    {
        VirtualInput.RegisterButton("NormalJump");
        var w = new GameObject("W").AddComponent<Watch>();
        // Frames 3 and 4 read as held because the release lands before frame 5 is polled. On frame
        // 8 the press and release share a poll, which leaves a down edge but no held state.
        const string script = """
            # a jump held for two frames, then a tap
            3 NormalJump down
            5 NormalJump up   # released before frame 5's poll

            8 NormalJump down
            8 NormalJump up
            """;
        Assert.True(_host.LoadInputScript(script, "run.txt", out var errors));
        Assert.Empty(errors);
        _host.Step(10);
        Assert.Equal([3, 8], w.downFrames);
        Assert.Equal([3, 4], w.heldFrames);
    }

    [Fact]
    public void ErrorsNameTheirLineAndNothingIsScheduled()
    {
        VirtualInput.RegisterButton("Punch");
        const string script = "1 Punch down\nx Punch down\n2 Punch sideways\n3 Punch\n\n0 Punch up\n";
        Assert.False(_host.LoadInputScript(script, "bad.txt", out var errors));
        Assert.Equal(4, errors.Count);
        Assert.StartsWith("bad.txt:2:", errors[0]);
        Assert.StartsWith("bad.txt:3:", errors[1]);
        Assert.StartsWith("bad.txt:4:", errors[2]);
        Assert.StartsWith("bad.txt:6:", errors[3]);
        Assert.True(_host.log.Contains("bad.txt:2:", LogKind.Error));
        // Frame 1 has passed by now, so the valid first line would have pressed Punch had it been
        // scheduled.
        _host.Step(2);
        Assert.False(VirtualInput.GetButton("Punch"));
    }

    [Fact]
    public void AButtonTheBindingsDoNotNameIsAnErrorWhenTheFileIsRead()
    {
        Assert.False(_host.LoadInputScript("1 Punch down\n2 Nobody down\n", "run.txt", out var errors));
        Assert.Equal(["run.txt:2: \"Nobody\" is not a button of the project's key bindings"], errors);
    }

    [Fact]
    public void AKnownButtonPressedBeforeASceneRegistersItWarnsWithItsLineAndFrame()
    {
        Assert.True(_host.LoadInputScript("\n2 NormalJump down\n", "run.txt", out _));
        _host.Step(2);
        Assert.True(_host.log.Contains("run.txt:2: frame 2: no virtual button named \"NormalJump\" to press", LogKind.Warning));
    }
}
