namespace Burrow.Game.DevTools;

/// <summary>The console command that shows and hides the mini-profiler panel.</summary>
public sealed class MiniProfilerCommandHandler : Component
{
    /// <summary>Panels taller than this are drawn at twice the scale, so they stay readable on big screens.</summary>
    public const float TallPanel = 1075f;

    public CanvasScaler? canvasScaler;
    public RectTransform? container;

    protected override void OnCreate() => DebugConsole.Register(this);

    protected override void OnDestroyed() => DebugConsole.Unregister(this);

    [ConsoleCommand("ShowProfiler", "Enable the mini profiler plugin.")]
    public string ShowProfiler() => ShowMiniProfiler();

    public string ShowMiniProfiler()
    {
        if (container == null)
        {
            Log.Error("container is null", this);
            return "The profiler has no panel";
        }
        var go = container!.gameObject;
        go.SetActive(!go.activeSelf);
        if (container.rect.height > TallPanel && canvasScaler != null) canvasScaler!.scaleFactor = 2f;
        string line = "MiniProfiler is " + (go.activeSelf ? "enabled" : "disabled");
        Log.Message(line, this);
        return line;
    }
}
