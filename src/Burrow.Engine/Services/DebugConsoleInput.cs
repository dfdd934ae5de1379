namespace Burrow.Engine;

/// <summary>
/// The console's keys and its overlay. Keys are read after the frame's input poll: backquote opens and closes it; while
/// it is open, Return runs the input line and Backspace deletes. Typed characters come from the backend's text input
/// through <see cref="DebugConsole.TypeText"/> (the key model has no characters). While open, it draws a dark panel over
/// the top of the screen with the newest lines and the input line, above everything else in the screen overlay.
/// </summary>
public sealed class DebugConsoleInput : IEngineSystem, IDrawSource
{
    /// <summary>The overlay's sorting layer value: above the video and any other overlay item.</summary>
    public const int OverlayLayer = int.MaxValue;
    /// <summary>Part of the screen's height the panel covers.</summary>
    public const float PanelHeight = 0.45f;

    private static readonly Color Panel = new(0.05f, 0.05f, 0.08f, 0.85f);
    private static readonly Color MessageColor = new(0.85f, 0.85f, 0.85f, 1f);
    private static readonly Color WarningColor = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Color ErrorColor = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Color InputColor = new(0.5f, 0.9f, 1f, 1f);

    private readonly ConsoleLine[] _visible = new ConsoleLine[64];
    private RenderSystem? _drawingWith;
    private string _inputShown = "";
    private string _inputSource = "\0";

    public void InputPoll()
    {
        if (DeviceInput.GetKeyDown(Key.BackQuote)) DebugConsole.Toggle();
        if (!DebugConsole.isOpen) return;
        if (DeviceInput.GetKeyDown(Key.Backspace)) DebugConsole.Backspace();
        if (DeviceInput.GetKeyDown(Key.Return) || DeviceInput.GetKeyDown(Key.KeypadEnter)) DebugConsole.Submit();
        // Joins the drawing only once the console was opened, so runs that never open it keep their render setup.
        var loop = EngineLoop.Current;
        if (_drawingWith == null && loop != null)
        {
            _drawingWith = RenderSystem.For(loop);
            _drawingWith.AddSource(this);
        }
    }

    public void CollectOverlayItems(DrawList list)
    {
        if (!DebugConsole.isOpen) return;
        float w = Screen.width, h = Screen.height;
        float panelH = MathF.Floor(h * PanelHeight);
        float lineH = Math.Clamp(MathF.Floor(h / 40f), 12f, 24f);
        float pad = MathF.Floor(lineH * 0.4f);
        var panel = new Rect(0f, h - panelH, w, panelH);
        list.AddQuad(null, null, Matrix4x4.Identity, panel, new Rect(0f, 0f, 1f, 1f), Panel, OverlayLayer, 0, Vector3.Zero, source: this);

        // The input line at the panel's foot, the newest lines above it.
        string input = DebugConsole.inputLine;
        if (!ReferenceEquals(input, _inputSource))
        {
            _inputSource = input;
            _inputShown = "> " + input + "_";
        }
        float y = panel.y + pad;
        AddText(list, _inputShown, pad, y, w - 2f * pad, lineH, InputColor);
        int room = Math.Min(_visible.Length, (int)((panelH - 2f * pad) / lineH) - 1);
        if (room <= 0) return;
        int n = DebugConsole.CopyNewestLines(_visible);
        for (int i = n - 1, row = 1; i >= 0 && row <= room; i--, row++)
        {
            var line = _visible[i];
            AddText(list, line.firstLine, pad, y + row * lineH, w - 2f * pad, lineH, line.kind switch
            {
                ConsoleLineKind.Warning => WarningColor,
                ConsoleLineKind.Error => ErrorColor,
                ConsoleLineKind.Input => InputColor,
                ConsoleLineKind.Reply => Color.white,
                _ => MessageColor,
            });
        }
        Array.Clear(_visible, 0, n);
    }

    private void AddText(DrawList list, string text, float x, float y, float width, float lineH, Color color)
    {
        ref var d = ref list.Add();
        d.kind = DrawKind.Text;
        d.text = text;
        d.fontSize = lineH * 0.8f;
        d.rect = new Rect(x, y, width, lineH);
        d.pivot = new Vector2(0f, 0f);
        d.color = color;
        d.sortingLayer = OverlayLayer;
        d.sortingOrder = 1;
        d.source = this;
    }
}
