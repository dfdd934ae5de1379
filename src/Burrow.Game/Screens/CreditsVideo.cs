using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// The credits button: the screen fades to black and the sound down, the credits video plays full screen until it
/// ends or a touch cancels it, its running time is reported, and both fade back.
/// </summary>
public sealed class CreditsVideo : Component
{
    public const string VideoFile = "video.mp4";

    public Image? background;
    public GameObject? creditsButton;
    public float videoFadeInTime = 0.6f;
    public bool videoFadeIn;

    /// <summary>The playback of the last sequence, or null.</summary>
    public VideoPlayback? playback { get; private set; }

    protected override void OnFirstFrame()
    {
        if (background == null) Log.Error("background is null", this);
        if (creditsButton == null) Log.Error("creditsButton is null", this);
    }

    public void Play()
    {
        if (ButtonSoundHandler.instance != null) ButtonSoundHandler.instance!.OnClickDefaultSound();
        if (videoFadeIn) return;
        videoFadeIn = true;
        StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        var audio = AudioController.instance;
        float music = audio != null ? audio!.musicVolume : 0f;
        float fx = audio != null ? audio!.fxVolume : 0f;
        float reverb = audio != null ? audio!.reverbIntensity : 0f;
        StartRoutine(FadeSound(music, fx, reverb, down: true));

        if (background != null)
        {
            background!.gameObject.SetActive(true);
            background.enabled = true;
        }
        for (float t = 0f; t < videoFadeInTime;)
        {
            t += Time.unscaledDeltaTime;
            SetAlpha(videoFadeInTime > 0f ? t / videoFadeInTime : 1f);
            yield return null;
        }

        // Real time: a video watched while the game's time runs slow or stands still is watched all the same.
        float started = Time.realtimeSinceStartup;
        playback = VideoPlayer.Play(VideoFile);
        yield return playback;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        AnalyticsControl.VideoView(Time.realtimeSinceStartup - started);

        StartRoutine(FadeSound(music, fx, reverb, down: false));
        for (float t = 0f; t < videoFadeInTime;)
        {
            t += Time.unscaledDeltaTime;
            SetAlpha(videoFadeInTime > 0f ? 1f - t / videoFadeInTime : 0f);
            yield return null;
        }
        if (background != null) background!.enabled = false;
        videoFadeIn = false;
    }

    private void SetAlpha(float alpha)
    {
        if (background == null) return;
        var c = background!.color;
        background.color = new Color(c.r, c.g, c.b, MathUtil.Clamp01(alpha));
    }

    // Six steps a tenth of a second apart: silence after the sixth, the remembered levels after the sixth on the way back.
    private IEnumerator FadeSound(float music, float fx, float reverb, bool down)
    {
        int n = (int)MathF.Floor(10f * videoFadeInTime);
        for (int k = 0; k < n; k++)
        {
            int i = down ? n - 1 - k : k + 1;
            float f = (float)i / n;
            var audio = AudioController.instance;
            if (audio != null)
            {
                audio!.SetMusicVolume(music * f);
                audio.SetFxVolume(fx * f);
                audio.SetReverbIntensity(reverb * f);
            }
            yield return Wait.Seconds(0.1f);
        }
    }
}
