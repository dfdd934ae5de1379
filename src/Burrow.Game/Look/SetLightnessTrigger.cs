using System.Collections;

namespace Burrow.Game.Look;

/// <summary>
/// A lightness zone boundary. When the player's character leaves the trigger, its sprites tween to the values of the
/// side it left on (the trigger's own right is its rotated x axis). While the worm is near, the values go to the
/// worm-near component instead, which owns the character's sprites then. After a pass it rests for the fade time.
/// </summary>
public sealed class SetLightnessTrigger : Component
{
    /// <summary>The tween's step; the tunable <see cref="runtimeLerpDeltaTime"/> is kept for the scene data but not read.</summary>
    public const float StepSeconds = 0.1f;

    public float rightLightness;
    public float rightBrightness = 1f;
    public float rightFadeTime = 0.3f;
    public float leftLightness;
    public float leftBrightness = 1f;
    public float leftFadeTime = 0.3f;
    public float runtimeLerpDeltaTime = 0.1f;
    public bool isEnabled = true;

    private static bool _wormNear;
    // Filled and emptied within one exit. One for every boundary, with room made ahead: each boundary's first pass in
    // play would otherwise grow a list of its own.
    private static readonly List<SetLightness> _lightnessScratch = new(16);
    private static Scene? _wormNearScene;

    /// <summary>
    /// True while the worm-near component has the worm near. It is tied to the scene that set it: a worm that was near
    /// when the last scene ended is not near in the next one.
    /// </summary>
    public static bool wormNear
    {
        get => _wormNear && _wormNearScene is not null && ReferenceEquals(_wormNearScene, EngineLoop.Current?.Scenes.activeScene);
        set
        {
            _wormNear = value;
            _wormNearScene = value ? EngineLoop.Current?.Scenes.activeScene : null;
        }
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!isEnabled || !isActiveAndEnabled || !other.CompareTag("Player")) return;
        var toTrigger = transform.position - other.transform.position;
        float len = toTrigger.Length();
        var d = len > float.Epsilon ? toTrigger / len : Vector3.Zero;
        float angle = transform.eulerAngles.Z * (MathF.PI / 180f);
        bool right = d.X * MathF.Cos(angle) + d.Y * MathF.Sin(angle) < 0f;
        float l = right ? rightLightness : leftLightness;
        float b = right ? rightBrightness : leftBrightness;
        float fade = right ? rightFadeTime : leftFadeTime;
        if (wormNear)
        {
            var worm = WormdistanceLightness.instance;
            if (worm != null) worm!.TrigerEnter(l, b);
        }
        else
        {
            other.gameObject.GetComponentsInChildren(_lightnessScratch);
            for (int i = 0; i < _lightnessScratch.Count; i++) _lightnessScratch[i].TweenValues(l, b, fade, StepSeconds);
            _lightnessScratch.Clear();
        }
        Freeze(fade);
    }

    private readonly Action _unfreeze;

    // The delayed calls are made with the component, so starting one in play allocates nothing.
    public SetLightnessTrigger()
    {
        _unfreeze = Unfreeze;
    }

    /// <summary>Rests the trigger for <paramref name="time"/> seconds: exits meanwhile are ignored.</summary>
    public void Freeze(float time)
    {
        isEnabled = false;
        if (time > float.Epsilon) StartDelayed(time, _unfreeze);
        else Unfreeze();
    }

    private void Unfreeze() => isEnabled = true;

    internal static void ResetStatics()
    {
        _wormNear = false;
        _wormNearScene = null;
    }
}
