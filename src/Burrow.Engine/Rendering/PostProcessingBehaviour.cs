namespace Burrow.Engine;

/// <summary>
/// The post-processing stack on a camera: draws the camera's picture through <see cref="shader"/> with the current
/// <see cref="profile"/>'s grade ("_BrightnessAmount", "_SaturationAmount", "_ContrastAmount"). No profile, a profile
/// that is off or neutral, or no shader: the picture is left alone and no pass is drawn.
/// </summary>
public sealed class PostProcessingBehaviour : Component, IImageEffect
{
    public const string BrightnessProperty = "_BrightnessAmount";
    public const string SaturationProperty = "_SaturationAmount";
    public const string ContrastProperty = "_ContrastAmount";

    public PostProcessingProfile? profile;
    public Shader? shader;
    private Material? _material;

    /// <summary>The material of the pass this frame would draw, or null for none.</summary>
    public Material? PassMaterial()
    {
        var p = profile;
        if (p is null || !p.enabled || p.isNeutral || shader is null) return null;
        if (_material is null || _material.shader != shader) _material = new Material(shader) { name = "PostProcessing" };
        _material.SetFloat(BrightnessProperty, p.brightness);
        _material.SetFloat(SaturationProperty, p.saturation);
        _material.SetFloat(ContrastProperty, p.contrast);
        return _material;
    }

    public void OnRenderImage(ImageEffectChain chain)
    {
        var m = PassMaterial();
        if (m is not null) chain.Blit(m);
    }
}
