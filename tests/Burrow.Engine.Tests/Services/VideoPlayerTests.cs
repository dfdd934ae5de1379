/*
 * Plays files through VideoPlayer on a host stepped frame by frame, and checks decoding, timing,
 * cancelling, overlay layout and failures. Play returns a VideoPlayback at once; host steps then
 * advance its frames and time until isDone, and a routine can yield it to wait for the end. Tests
 * that decode carry FfmpegFact and are skipped without ffmpeg, while the others fail inside Play
 * and need no decoder. Time is counted at 60 host frames per second, against a test video of 30
 * frames per second.
 */
using System.Collections;

namespace Burrow.Engine.Tests.Services;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly GameHost _host = new();

    /// <summary>
    /// Null unless a test called UseTempVideoFile, which tells Dispose whether there is a folder to
    /// delete.
    /// </summary>
    private string? _tempDir;

    public void Dispose()
    {
        _host.Dispose();
        // The root is static, so leaving it set would point later tests at a deleted folder.
        ContentPaths.root = null;
        if (_tempDir != null) Directory.Delete(_tempDir, recursive: true);
    }

    /// <summary>A content folder whose video.mp4 exists (its bytes never reach a decoder in these tests).</summary>
    private void UseTempVideoFile()
    {
        _tempDir = Path.Combine(Path.GetTempPath(), "burrow-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_tempDir);
        // Four zero bytes pass the check that the file exists but hold no picture.
        File.WriteAllBytes(Path.Combine(_tempDir, "video.mp4"), [0, 0, 0, 0]);
        ContentPaths.root = _tempDir;
    }

    private static Color32 Pixel(VideoPlayback p, int x, int y) => p.texture!.GetPixel(x, y);

    /// <summary>
    /// The colour channels may each differ by up to 12, but alpha must be exactly 255, since the
    /// video has to be drawn opaque.
    /// </summary>
    private static void AssertNear((int r, int g, int b) expected, Color32 actual)
    {
        // Lossy video: allow the encoder's error.
        const int Tolerance = 12;
        Assert.True(Math.Abs(expected.r - actual.r) <= Tolerance && Math.Abs(expected.g - actual.g) <= Tolerance && Math.Abs(expected.b - actual.b) <= Tolerance,
            "expected about " + expected + ", got " + actual);
        Assert.Equal(255, actual.a);
    }

    [FfmpegFact]
    public void AFileFfmpegCannotDecodeIsLoggedAndEnds()
    {
        UseTempVideoFile();
        var p = VideoPlayer.Play("video.mp4");
        // The failure is known only after ffmpeg has run, so the host is stepped until playback
        // ends, with 600 frames as the upper limit.
        Assert.True(_host.StepUntil(() => p.isDone, maxFrames: 600));
        Assert.Null(p.texture);
        Assert.StartsWith("ffmpeg decoded no frame", p.failure);
        Assert.True(_host.log.Contains("Video: cannot play video.mp4: ffmpeg decoded no frame", LogKind.Warning));
    }

    [FfmpegFact]
    public void TheShippedVideosFirstFrameIsDecodedRightSideUp()
    {
        var p = VideoPlayer.Play("video.mp4");
        Assert.Null(p.failure);
        _host.Step(1);

        Assert.Same(p, VideoPlayer.current);
        Assert.NotNull(p.texture);
        Assert.Equal((640, 360), (p.width, p.height));
        Assert.Equal(1, p.framesShown);
        // The credits tool paints frame 0 with a warm band at the top and a cool band at the bottom;
        // textures keep rows bottom-up, so the top of the picture is the last row.
        AssertNear((230, 140, 40), Pixel(p, 320, 359 - 4));
        // Four rows up from the bottom edge. The sample above mirrors it at 359 - 4 = 355, four
        // rows below the top of the 360-row picture.
        AssertNear((30, 60, 170), Pixel(p, 320, 4));
        Assert.True(_host.log.Contains("Video: playing video.mp4 (sound muted)"));
    }

    [FfmpegFact]
    public void ARoutineWaitsForTheEndAndGetsTheRealTimePlayed()
    {
        var w = new GameObject("W").AddComponent<Watcher>();
        w.StartRoutine(w.Watch());
        Assert.True(_host.StepUntil(() => w.reported >= 0f, maxFrames: 60 * 10));

        var p = w.playback!;
        Assert.False(p.wasCancelled);
        Assert.Null(p.failure);
        // 180 frames at 30 per second make 6 seconds. The range below lets the routine report up
        // to three host frames late, and the 600 steps above leave 10 seconds in all.
        Assert.Equal(180, p.framesShown);
        Assert.InRange(w.reported, 6f, 6f + 3f / 60f);
        Assert.Null(VideoPlayer.current);
    }

    [FfmpegFact]
    public void AClickEndsPlaybackAndTheTimePlayedIsKept()
    {
        var p = VideoPlayer.Play("video.mp4");
        bool click = false;
        // Replaces the device input with a flag, so the test picks the exact frame of the click.
        VideoPlayer.cancelInput = () => click;
        _host.Step(30);
        Assert.False(p.isDone);
        click = true;
        _host.Step(1);

        Assert.True(p.isDone);
        Assert.True(p.wasCancelled);
        Assert.True(p.texture!.isUnloaded);
        // The cancelling frame counts too: 30 + 1 steps give 31/60 s. At 30 video frames per
        // second that is 15.5 frames, hence 15 or 16. The texture object remains after the end,
        // but it is unloaded.
        Assert.Equal(31f / 60f, p.secondsPlayed, 3);
        Assert.InRange(p.framesShown, 15, 16);
        Assert.Null(VideoPlayer.current);
    }

    [FfmpegFact]
    public void AKeyOrAClickEndsPlaybackThroughTheDeviceInput()
    {
        var p = VideoPlayer.Play("video.mp4");
        _host.Step(10);
        _host.TapKey(_host.nextFrame, Key.Space);
        _host.Step(1);
        Assert.True(p.wasCancelled);

        var q = VideoPlayer.Play("video.mp4");
        _host.PressMouse(_host.nextFrame, 0, new Vector2(10f, 10f));
        _host.Step(1);
        Assert.True(q.wasCancelled);
        // The click falls on the first frame of the second playback, so exactly one host frame has
        // been played.
        Assert.Equal(1f / 60f, q.secondsPlayed, 4);
    }

    [FfmpegFact]
    public void TheVideoIsDrawnOverBlackInTheScreenOverlayWhilePlaying()
    {
        // The screen is 4:3 and the video 16:9, so at full width it is 720 high, leaving bars of
        // (960 - 720) / 2 = 120. The black quad comes first and covers the whole screen, so
        // nothing shows through the bars.
        Screen.SetResolution(1280, 960, false);
        var p = VideoPlayer.Play("video.mp4");
        _host.Step(1);

        var overlay = RenderSystem.current!.frame.overlay;
        Assert.Equal(2, overlay.Count);
        Assert.Null(overlay[0].texture);
        Assert.Equal(Color.black, overlay[0].color);
        Assert.Equal(new Rect(0f, 0f, 1280f, 960f), overlay[0].rect);
        Assert.Same(p.texture, overlay[1].texture);
        Assert.Equal(new Rect(0f, 120f, 1280f, 720f), overlay[1].rect);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), overlay[1].uv);

        p.Cancel();
        // The overlay is rebuilt by a step, so the effect of Cancel can be seen only after one.
        _host.Step(1);
        Assert.Equal(0, RenderSystem.current.frame.overlay.Count);
    }

    [FfmpegFact]
    public void TheVideoFitsInsideTheScreenWithItsAspectKept()
    {
        var p = VideoPlayer.Play("video.mp4");
        _host.Step(1);
        // Here the width limits the size: 1080 high, with (1200 - 1080) / 2 = 60 below and above.
        // In the next case the height does: 960 wide, with (1280 - 960) / 2 = 160 at each side.
        Assert.Equal(new Rect(0f, 60f, 1920f, 1080f), p.FitRect(1920f, 1200f));
        Assert.Equal(new Rect(160f, 0f, 960f, 540f), p.FitRect(1280f, 540f));
        p.Cancel();
    }

    private sealed class Watcher : Component
    {
        public VideoPlayback? playback;
        /// <summary>
        /// -1 means the routine is still waiting. Zero would not do, because a playback that fails
        /// at once really reports 0 seconds.
        /// </summary>
        public float reported = -1f;
        public string file = "video.mp4";

        public IEnumerator Watch()
        {
            playback = VideoPlayer.Play(file);
            // Yielding the playback suspends the routine until it is done, so secondsPlayed is
            // final when it is read.
            yield return playback;
            reported = playback.secondsPlayed;
        }
    }

    [Fact]
    public void AMissingFileIsLoggedAndPlaybackEndsAtOnce()
    {
        var w = new GameObject("W").AddComponent<Watcher>();
        w.file = "no-such-video.mp4";
        w.StartRoutine(w.Watch());

        // StartRoutine runs Watch up to its first yield at once, so playback is already set here,
        // and a missing file ends it inside Play.
        Assert.True(w.playback!.isDone);
        Assert.Contains("does not exist", w.playback.failure);
        Assert.True(_host.log.Contains("Video: cannot play no-such-video.mp4: the file", LogKind.Warning));
        Assert.Null(VideoPlayer.current);
        // Even a playback that is already done holds the routine until the next step, which then
        // sets reported.
        _host.Step(1);
        Assert.Equal(0f, w.reported);
    }

    /// <summary>
    /// The first path climbs out of the content folder and the second does not start from it. Both
    /// are refused before any host step.
    /// </summary>
    [Theory]
    [InlineData("../video.mp4")]
    [InlineData("/etc/passwd")]
    public void OnlyFilesInsideTheContentFolderArePlayed(string file)
    {
        var p = VideoPlayer.Play(file);
        Assert.True(p.isDone);
        Assert.True(_host.log.Contains("videos are played from inside the content folder", LogKind.Warning));
    }

    [Fact]
    public void AMissingFfmpegIsLoggedAndPlaybackEndsAtOnce()
    {
        UseTempVideoFile();
        // A path with a directory gives the "was not found at" message, while the bare name in the
        // next test gives "could not be started".
        VideoPlayer.ffmpegPath = "/nonexistent/ffmpeg";
        var p = VideoPlayer.Play("video.mp4");
        Assert.True(p.isDone);
        Assert.Null(p.texture);
        Assert.True(_host.log.Contains("ffmpeg was not found at /nonexistent/ffmpeg", LogKind.Warning));
        Assert.Empty(_host.log.Messages(LogKind.Error));
    }

    [Fact]
    public void AnFfmpegMissingFromThePathIsLoggedToo()
    {
        UseTempVideoFile();
        VideoPlayer.ffmpegPath = "burrow-no-such-ffmpeg";
        var p = VideoPlayer.Play("video.mp4");
        Assert.True(p.isDone);
        Assert.True(_host.log.Contains("ffmpeg could not be started (burrow-no-such-ffmpeg)", LogKind.Warning));
    }
}

/// <summary>A test that needs ffmpeg on the PATH; skipped with the reason when it is not installed.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!Found) Skip = "ffmpeg is not installed (apt-get install ffmpeg)";
    }

    /// <summary>
    /// Worked out once, before the first attribute is built. An unset PATH becomes an empty list,
    /// so nothing is found and the tests are skipped.
    /// </summary>
    private static readonly bool Found = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, "ffmpeg")));
}
