using System.Collections;
using System.Globalization;

namespace Burrow.Game.Look;

/// <summary>
/// An object's lightness (-1 black .. 1 white) and brightness (0 .. 3), handed to the level's sprite shader in the
/// vertex colour: R = (lightness + 1) / 2, G = brightness / 3, B = A = 1. It applies its values on its first frame and
/// then switches itself off; enabling it again applies them once more if they changed. Tweens step the values in
/// equal increments of scaled time.
/// </summary>
public sealed class SetLightness : Component, IPreparedAtLoad
{
    /// <summary>The grid lightness and brightness are rounded to before baking.</summary>
    public const float resolution = 0.05f;
    /// <summary>The material property that carries the texture-coordinate rotation speed.</summary>
    public const string RotationProperty = "_AV";

    public float lightness;
    public float brightness = 1f;
    public bool doUVRotate;
    public float UVRotateAngularVelocity = 20f;
    public bool showWarning = true;
    public float prevLightness = 5f;
    public float prevBrightness = 5f;
    public float PrevUVRotateAngularVelocity;
    public float timeLeft;
    public float runtimeLerpDeltaTime = 0.1f;
    public SpriteRenderer? spriteRenderer;
    public MeshRenderer? meshRenderer;

    private TerrainRenderer? _terrain;
    private MaterialPropertyBlock? _block;

    /// <summary>A turning sprite's property set is made with the scene, so its first turn in play allocates nothing.</summary>
    public void PrepareAtLoad()
    {
        if (!doUVRotate || GetComponent<SpriteRenderer>() is not { } sr || !sr.drawMaterial.HasProperty(RotationProperty)) return;
        var block = _block ??= new MaterialPropertyBlock();
        block.SetFloat(RotationProperty, UVRotateAngularVelocity);
        if (sr.sprite?.texture is { } tex) block.SetTexture(Shader.MainTex, tex);
        sr.ReservePropertyBlock(block);
        block.Clear();
    }

    protected override void OnCreate()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        meshRenderer = GetComponent<MeshRenderer>();
        _terrain = meshRenderer as TerrainRenderer;
    }

    protected override void OnFrame()
    {
        // One frame's work: whoever changes the values later enables it again.
        enabled = false;
        float v = doUVRotate ? UVRotateAngularVelocity : 0f;
        if (lightness == prevLightness && brightness == prevBrightness && v == PrevUVRotateAngularVelocity) return;
        SetValues(lightness, brightness, UVRotateAngularVelocity);
        prevLightness = lightness;
        prevBrightness = brightness;
        PrevUVRotateAngularVelocity = v;
    }

    /// <summary>Stores the two values and writes them to the renderer at once; <paramref name="UVRotate"/> goes to the material's rotation.</summary>
    public void SetValues(float targetLightness, float targetBrightness, float UVRotate)
    {
        lightness = targetLightness;
        brightness = targetBrightness;
        var c = Encode(lightness, brightness);
        if (spriteRenderer != null)
        {
            var sr = spriteRenderer!;
            sr.color = c;
            if (doUVRotate && sr.drawMaterial.HasProperty(RotationProperty))
            {
                // The set replaces whatever the renderer carried, so the sprite's texture goes in with it.
                var block = _block ??= new MaterialPropertyBlock();
                block.Clear();
                block.SetFloat(RotationProperty, UVRotate);
                if (sr.sprite?.texture is { } tex) block.SetTexture(Shader.MainTex, tex);
                sr.SetPropertyBlock(block);
            }
        }
        else if (_terrain != null)
        {
            // In a running game the terrain keeps the colours its mesh was built with; only the stored colour changes.
            _terrain!.vertexColor = c;
        }
    }

    /// <summary>The vertex colour that carries a lightness and a brightness.</summary>
    public static Color Encode(float lightness, float brightness) => new((lightness + 1f) * 0.5f, brightness / 3f, 1f, 1f);

    /// <summary>Puts both values on the lightness grid (half to even) and limits the rotation speed to 180 either way.</summary>
    public void RoundValues()
    {
        lightness = MathF.Round(lightness / resolution, MidpointRounding.ToEven) * resolution;
        brightness = MathF.Round(brightness / resolution, MidpointRounding.ToEven) * resolution;
        if (MathF.Abs(UVRotateAngularVelocity) > 180f)
        {
            Log.Error("invalid UVRotateAngularVelocity value: " + UVRotateAngularVelocity.ToString(CultureInfo.InvariantCulture), this);
            UVRotateAngularVelocity = Math.Clamp(UVRotateAngularVelocity, -180f, 180f);
        }
    }

    /// <summary>Moves both values to the targets in equal steps every <paramref name="deltaTime"/> seconds; a running tween ends where it stands.</summary>
    public void TweenValues(float targetLightness, float targetBrightness, float timeToReach, float deltaTime)
    {
        StopAllRoutines();
        // No time, or no step: the targets at once rather than steps of infinity.
        if (timeToReach < float.Epsilon || deltaTime < float.Epsilon)
        {
            timeLeft = 0f;
            SetValues(targetLightness, targetBrightness, 0f);
            return;
        }
        timeLeft = timeToReach - deltaTime;
        runtimeLerpDeltaTime = deltaTime;
        float steps = timeToReach / deltaTime;
        float lightnessStep = (targetLightness - lightness) / steps;
        float brightnessStep = (targetBrightness - brightness) / steps;
        _tween = (targetLightness, targetBrightness, lightnessStep, brightnessStep);
        StartSteps(_lerpToValues);
    }

    // The running tween's targets and steps, and its steps' function made with the component: a tween allocates nothing.
    private (float lightness, float brightness, float lightnessStep, float brightnessStep) _tween;
    private readonly Func<int, object?> _lerpToValues;

    public SetLightness() => _lerpToValues = LerpToValues;

    /// <summary>The tween's steps: one increment, a wait, and again while time is left; then the exact targets.</summary>
    private object? LerpToValues(int step)
    {
        if (step > 0 && !(timeLeft > float.Epsilon))
        {
            SetValues(_tween.lightness, _tween.brightness, 0f);
            return RoutineStep.End;
        }
        SetValues(lightness + _tween.lightnessStep, brightness + _tween.brightnessStep, 0f);
        timeLeft -= runtimeLerpDeltaTime;
        return Wait.Seconds(runtimeLerpDeltaTime);
    }

    /// <summary>Editing-time check; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (showWarning && doUVRotate && UVRotateAngularVelocity == 0f)
            Log.Warning("doUVRotate is true but UVRotateAngularVelocity is 0", this);
        if (spriteRenderer != null && spriteRenderer!.drawMaterial.name.StartsWith("Sprites-Default", StringComparison.Ordinal))
            Log.Error("Invalid material", this);
    }
}
