/*
 * Keeps three chosen settings as plain integers and the button images in step with them.
 * OnFirstFrame reads them from the store, corrects and draws them, but passes nothing on to the
 * engine. The setters then share one path: write the field, clamp it through ApplyConstraints,
 * redraw, and hand the result to Benchmark or EngineSettings. Levels count downwards in quality,
 * from 0 for high to 2 for low.
 */
using System.Globalization;

namespace Burrow.Game.Screens;

/// <summary>
/// Three rows of buttons: resolution and quality (high, medium, low) and the target frame rate (30 or 60). A press
/// applies at once through the quality bootstrap; the keys it reads at start change only through <see cref="SaveValues"/>.
/// </summary>
public sealed class SettingsMenu : Component
{
    public Image? resolutionLow;
    public Image? resolutionMedium;
    public Image? resolutionHigh;
    public Image? qualityLow;
    public Image? qualityMedium;
    public Image? qualityHigh;
    public Image? fpsThirty;
    public Image? fpsSixty;
    public Sprite? lowSelected;
    public Sprite? mediumSelected;
    public Sprite? highSelected;
    public Sprite? fpsThirtySeleted;
    public Sprite? fpsSixtySeleted;
    public Sprite? lowUnSelected;
    public Sprite? mediumUnSelected;
    public Sprite? highUnSelected;
    public Sprite? fpsThirtyUnSeleted;
    public Sprite? fpsSixtyUnSeleted;

    public int targetFps = 60;
    public int resolutionSettingLevel;
    public int qualitySettingLevel;

    protected override void OnFirstFrame()
    {
        targetFps = SettingsStore.GetInt(Benchmark.TargetFpsKey, 60);
        resolutionSettingLevel = SettingsStore.GetInt(Benchmark.ResolutionLevelKey, 0);
        qualitySettingLevel = SettingsStore.GetInt(Benchmark.QualityLevelKey, 0);
        // This first call logs and draws the values exactly as stored; the one after
        // ApplyConstraints shows the corrected ones. A stored rate of 45 lights neither frame rate
        // button here, then 60 lights.
        ChangeButtonSprites();
        ApplyConstraints();
        ChangeButtonSprites();
    }

    /// <summary>
    /// A rate other than 30 or 60 becomes 60, and a level is clamped between 0 and
    /// Benchmark.LowestLevel. The setters store their argument unchecked, so this has to run before
    /// the fields are drawn or applied.
    /// </summary>
    private void ApplyConstraints()
    {
        if (targetFps != 30 && targetFps != 60) targetFps = 60;
        resolutionSettingLevel = Math.Clamp(resolutionSettingLevel, 0, Benchmark.LowestLevel);
        qualitySettingLevel = Math.Clamp(qualitySettingLevel, 0, Benchmark.LowestLevel);
    }

    private void ChangeButtonSprites()
    {
        Log.Message("<color=red>SettingsMenu.ChangeButtonSprites</color> - resolutionSettingLevel: "
            + resolutionSettingLevel.ToString(CultureInfo.InvariantCulture) + "\tqualitySettingLevel: "
            + qualitySettingLevel.ToString(CultureInfo.InvariantCulture));
        ShowRow(resolutionLow, resolutionMedium, resolutionHigh, resolutionSettingLevel);
        ShowRow(qualityLow, qualityMedium, qualityHigh, qualitySettingLevel);
        SetSprite(fpsThirty, targetFps == 30 ? fpsThirtySeleted : fpsThirtyUnSeleted);
        SetSprite(fpsSixty, targetFps == 60 ? fpsSixtySeleted : fpsSixtyUnSeleted);
    }

    /// <summary>
    /// At most one button of the row is lit; a level outside 0 to 2 leaves all three unselected.
    /// </summary>
    private void ShowRow(Image? low, Image? medium, Image? high, int level)
    {
        SetSprite(low, level == 2 ? lowSelected : lowUnSelected);
        SetSprite(medium, level == 1 ? mediumSelected : mediumUnSelected);
        SetSprite(high, level == 0 ? highSelected : highUnSelected);
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image != null) image!.sprite = sprite;
    }

    public void SetResolutionLevel(int level)
    {
        resolutionSettingLevel = level;
        ApplyQuality();
    }

    public void SetQualityLevel(int level)
    {
        qualitySettingLevel = level;
        ApplyQuality();
    }

    /// <summary>
    /// Benchmark takes both levels together, so changing one sends the other again with its current
    /// value.
    /// </summary>
    private void ApplyQuality()
    {
        ApplyConstraints();
        ChangeButtonSprites();
        Benchmark.SetQualityAndResolution(qualitySettingLevel, resolutionSettingLevel);
    }

    public void SetTargetFps(int rate)
    {
        targetFps = rate;
        ApplyConstraints();
        ChangeButtonSprites();
        EngineSettings.targetFrameRate = targetFps;
    }

    /// <summary>
    /// The fields were already constrained by the load or the setters, so they are written as they
    /// stand.
    /// </summary>
    public void SaveValues()
    {
        SettingsStore.SetInt(Benchmark.TargetFpsKey, targetFps);
        SettingsStore.SetInt(Benchmark.ResolutionLevelKey, resolutionSettingLevel);
        SettingsStore.SetInt(Benchmark.QualityLevelKey, qualitySettingLevel);
        SettingsStore.Save();
    }
}
