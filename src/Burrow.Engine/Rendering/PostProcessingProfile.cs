namespace Burrow.Engine;

/// <summary>
/// A set of picture settings for <see cref="PostProcessingBehaviour"/>: a colour grade of brightness, saturation and
/// contrast (1 leaves each as it is). A profile that is off costs no pass.
/// </summary>
public sealed class PostProcessingProfile
{
    public string name = "";
    public bool enabled = true;
    public float brightness = 1f;
    public float saturation = 1f;
    public float contrast = 1f;

    /// <summary>True when the grade would leave every pixel as it is.</summary>
    public bool isNeutral => brightness == 1f && saturation == 1f && contrast == 1f;

    public override string ToString() => name;
}
