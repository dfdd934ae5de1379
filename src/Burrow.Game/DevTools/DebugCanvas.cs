namespace Burrow.Game.DevTools;

/// <summary>An old developer text panel, switched off at creation; nothing writes to it.</summary>
public sealed class DebugCanvas : Component
{
    public Text? text;

    public static DebugCanvas? instance => null;

    protected override void OnCreate() => gameObject.SetActive(false);

    public static void AddLine(string message) { }
}
