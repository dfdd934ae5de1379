namespace Burrow.Game.Look;

/// <summary>
/// The camera picture's brightness, saturation and contrast, drawn through <see cref="curShader"/> after the camera.
/// Amounts of exactly 1 each leave the picture as it is, so then no pass is drawn at all.
/// </summary>
public sealed class RenderImage : Component, IImageEffect
{
    public Shader? curShader;
    public float brightnessAmount = 1f;
    public float saturationAmount = 1f;
    public float contrastAmount = 1f;
    private Material? _curMaterial;

    public Material? curMaterial
    {
        get
        {
            if (curShader == null) return null;
            if (_curMaterial is null || _curMaterial.shader != curShader) _curMaterial = new Material(curShader!) { name = "RenderImage" };
            return _curMaterial;
        }
    }

    protected override void OnFirstFrame()
    {
        if (!SystemInfo.supportsImageEffects) enabled = false;
    }

    protected override void OnFrame() => LimitAmounts();

    public void LimitAmounts()
    {
        brightnessAmount = Math.Clamp(brightnessAmount, 0f, 1.5f);
        saturationAmount = Math.Clamp(saturationAmount, 0f, 2f);
        contrastAmount = Math.Clamp(contrastAmount, 0f, 3f);
    }

    public void OnRenderImage(ImageEffectChain chain)
    {
        if (curShader == null)
        {
            chain.Copy();
            return;
        }
        if (brightnessAmount == 1f && saturationAmount == 1f && contrastAmount == 1f) return;
        var m = curMaterial!;
        m.SetFloat(PostProcessingBehaviour.BrightnessProperty, brightnessAmount);
        m.SetFloat(PostProcessingBehaviour.SaturationProperty, saturationAmount);
        m.SetFloat(PostProcessingBehaviour.ContrastProperty, contrastAmount);
        chain.Blit(m);
    }

    protected override void OnDisable() => _curMaterial = null;
}
