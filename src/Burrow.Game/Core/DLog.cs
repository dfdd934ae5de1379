namespace Burrow.Game.Core;

/// <summary>
/// The game's switchable debug log. Each category has a switch set in the scene data; the scene's component copies
/// them into the static switches at creation. Before the first component of the process, every switch is off.
/// </summary>
public sealed class DLog : Component
{
    public bool _disabledInBuilds;
    public bool _analytics;
    public bool _unimplemented;
    public bool _playerDie;
    public bool _playerAssist;
    public bool _mobileinput;
    public bool _spriteAutoDisable;
    public bool _smokeControler;
    public bool _sound;
    public bool _characterLandingScale;
    public bool _warning;
    public bool _other = true;
    public bool _unknown = true;

    public static DLog? instance => SceneSingleton<DLog>.instance;

    public static bool disabledInBuilds { get; set; }
    public static bool analytics { get; set; }
    public static bool unimplemented { get; set; }
    public static bool playerDie { get; set; }
    public static bool playerAssist { get; set; }
    public static bool mobileinput { get; set; }
    public static bool spriteAutoDisable { get; set; }
    public static bool smokeControler { get; set; }
    public static bool sound { get; set; }
    public static bool characterLandingScale { get; set; }
    public static bool warning { get; set; }
    public static bool other { get; set; }
    public static bool unknown { get; set; }

    protected override void OnCreate()
    {
        if (!SceneSingleton<DLog>.Claim(this, SecondCopy.DestroyComponent)) return;
        disabledInBuilds = _disabledInBuilds;
        analytics = _analytics;
        unimplemented = _unimplemented;
        playerDie = _playerDie;
        playerAssist = _playerAssist;
        mobileinput = _mobileinput;
        spriteAutoDisable = _spriteAutoDisable;
        smokeControler = _smokeControler;
        sound = _sound;
        characterLandingScale = _characterLandingScale;
        warning = _warning;
        other = _other;
        unknown = _unknown;
    }

    protected override void OnDestroyed() => SceneSingleton<DLog>.Release(this);

    public static void Log(object? message) => Log(message, "other", null);

    public static void Log(object? message, string? type) => Log(message, type, null);

    public static void Log(object? message, string? type, EngineObject? context)
    {
        if (!IsOn(type)) return;
        switch (type)
        {
            case "unimplemented": Engine.Log.Message("unimplemented: " + message, context); return;
            case "warning": Engine.Log.Warning(message, context); return;
            case "other": Engine.Log.Message("other log: " + message, context); return;
            case "analytics" or "playerDie" or "playerAssist" or "mobileinput" or "spriteAutoDisable" or "smokeControler"
                or "sound" or "characterLandingScale":
                Engine.Log.Message(message, context);
                return;
        }
        Engine.Log.Message("unknown(" + type + ") log: " + message, context);
    }

    /// <summary>
    /// Whether a message of this category is logged now. A caller that builds its text (numbers, paths) asks first, so
    /// that a category switched off costs nothing in play.
    /// </summary>
    public static bool IsOn(string? type)
    {
        if (disabledInBuilds) return false;
        return type switch
        {
            "analytics" => analytics,
            "unimplemented" => unimplemented,
            "playerDie" => playerDie,
            "playerAssist" => playerAssist,
            "mobileinput" => mobileinput,
            "spriteAutoDisable" => spriteAutoDisable,
            "smokeControler" => smokeControler,
            "sound" => sound,
            "characterLandingScale" => characterLandingScale,
            "warning" => warning,
            "other" => other,
            _ => unknown,
        };
    }

    /// <summary>Back to the process-start state (every switch off, no instance); for tests that simulate a new process.</summary>
    internal static void ResetStatics()
    {
        disabledInBuilds = analytics = unimplemented = playerDie = playerAssist = mobileinput = false;
        spriteAutoDisable = smokeControler = sound = characterLandingScale = warning = other = unknown = false;
    }
}
