namespace Burrow.Game.DevTools;

/// <summary>The developer overlay's log.</summary>
public sealed class DebugTexts : Component
{
    public static DebugTexts? instance => SceneSingleton<DebugTexts>.instance;
    private static readonly List<string> Lines = [];

    protected override void OnCreate() => SceneSingleton<DebugTexts>.Claim(this, SecondCopy.Replace);

    protected override void OnDestroyed() => SceneSingleton<DebugTexts>.Release(this);

    public static IReadOnlyList<string> debugLog => Lines;

    public static void AddDebugLog(string text) => Lines.Add(text);
}
