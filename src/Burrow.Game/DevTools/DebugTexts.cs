namespace Burrow.Game.DevTools;

/// <summary>The developer overlay's log.</summary>
public sealed class DebugTexts : Component
{
    public static DebugTexts? instance { get; private set; }
    private static readonly List<string> Lines = [];

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static IReadOnlyList<string> debugLog => Lines;

    public static void AddDebugLog(string text) => Lines.Add(text);
}
