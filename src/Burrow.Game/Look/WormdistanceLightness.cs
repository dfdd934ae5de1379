using Burrow.Game.Core;

namespace Burrow.Game.Look;

/// <summary>
/// Shades the sprites below it (the player's character) toward its own lightness and brightness as the worm comes
/// within <see cref="maxDistance"/>, fully at <see cref="minDistance"/>, and puts them back when the worm falls back.
/// It refreshes only when the worm's distance moved more than <see cref="treshold"/>. Zone boundaries crossed
/// meanwhile change the values it returns to.
/// </summary>
public sealed class WormdistanceLightness : Component
{
    public static WormdistanceLightness? instance => SceneSingleton<WormdistanceLightness>.instance;

    public float lightness;
    public float brightness = 1f;
    public float minDistance = 1f;
    public float maxDistance = 4f;
    public float treshold = 0.25f;
    public float enterLightness;
    public float enterBrigtness;
    public bool near;
    public List<SetLightness> scripts = [];
    public float prevWormDistance;

    protected override void OnCreate()
    {
        SceneSingleton<WormdistanceLightness>.Claim(this, SecondCopy.LogErrorAndReplace);
        scripts.Clear();
        scripts.AddRange(GetComponentsInChildren<SetLightness>());
        if (scripts.Count == 0) Log.Error("There is no 'SetLightness' component");
        if (minDistance > maxDistance) Log.Error("'minDistance' must be smaller than 'maxDistance'");
    }

    protected override void OnDestroyed() => SceneSingleton<WormdistanceLightness>.Release(this);

    protected override void OnFrame()
    {
        if (scripts.Count == 0) return;
        if (maxDistance - GameControl.wormDistance > float.Epsilon && !near) Enter();
        if (GameControl.wormDistance - maxDistance > float.Epsilon && near) Leave();
        float d = GameControl.wormDistance;
        if (near && (d < prevWormDistance - treshold || d > prevWormDistance + treshold)) Refresh();
    }

    /// <summary>The values the sprites return to when the worm falls back; a zone boundary crossed while it is near.</summary>
    public void TrigerEnter(float lightness, float brightness)
    {
        enterLightness = lightness;
        enterBrigtness = brightness;
    }

    public void Enter()
    {
        if (scripts.Count == 0) return;
        var first = scripts[0];
        if (first != null)
        {
            enterLightness = first.lightness;
            enterBrigtness = first.brightness;
        }
        prevWormDistance = GameControl.wormDistance;
        near = true;
        SetLightnessTrigger.wormNear = true;
    }

    public void Leave()
    {
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] != null) scripts[i].SetValues(enterLightness, enterBrigtness, 0f);
        near = false;
        SetLightnessTrigger.wormNear = false;
    }

    public void Refresh()
    {
        float d = GameControl.wormDistance;
        prevWormDistance = d;
        float span = maxDistance - minDistance;
        // An empty span is a hard edge: full effect below it, none above.
        float t = span > float.Epsilon ? MathF.Min((d - minDistance) / span, 1f) : (d < minDistance ? -1f : 1f);
        if (t < 0f) return;
        float l = lightness + t * (enterLightness - lightness);
        float b = brightness + t * (enterBrigtness - brightness);
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] != null) scripts[i].SetValues(l, b, 0f);
    }
}
