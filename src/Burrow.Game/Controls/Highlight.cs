/*
 * One value, fade, drives the ring's alpha, pulse speed and swing. Activate only sets the target
 * state, and OnFrame moves fade toward 1 or 0 over fadeDuration seconds. Turning off therefore
 * leaves the object active until fade reaches 0, when OnFrame deactivates it.
 */
namespace Burrow.Game.Controls;

/// <summary>The pulsing ring the tutorial shows over a button: fades in and out and swings its scale.</summary>
public sealed class Highlight : Component
{
    public Image? image;
    public float scaleMagnitude = 0.3f;
    public float frequency = 1f;
    public float lowFrequency = 0.5f;
    public float fadeDuration = 0.5f;

    public Vector3 startScale;
    public Transform? cachedTransform;
    public float angle;
    public bool isEnabled;
    public float fade;

    protected override void OnCreate()
    {
        cachedTransform = transform;
        startScale = transform.localScale;
    }

    public void Activate(bool isEnabled)
    {
        this.isEnabled = isEnabled;
        if (!isEnabled) return;
        gameObject.SetActive(true);
        fade = 0f;
        SetAlpha(0f);
    }

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        float k = dt / fadeDuration;
        if (isEnabled) fade = MathUtil.Clamp01(fade + k);
        else
        {
            fade -= k;
            if (fade <= 0f)
            {
                // Off until the next Activate(true); the pose below is not drawn.
                gameObject.SetActive(false);
            }
        }
        SetAlpha(fade);
        // Radians; the pulse rate blends from lowFrequency at fade 0 to frequency at fade 1, so
        // 0.5 and 1 give 0.75 turns a second at half fade.
        angle += dt * (fade * frequency + (1f - fade) * lowFrequency) * 2f * MathF.PI;
        var t = cachedTransform ?? transform;
        // At magnitude 0.3 the factor swings from 1 to 1.3 at full fade.
        t.localScale = startScale * (1f + scaleMagnitude / 2f + MathF.Sin(angle) * scaleMagnitude * fade / 2f);
    }

    private void SetAlpha(float a)
    {
        if (image == null) return;
        var c = image!.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }
}
