using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Burrow.Engine;

/// <summary>
/// Full-screen video: a file under the content folder decoded by ffmpeg through a pipe into a <see cref="Texture2D"/>
/// that the renderer draws over the scene (<see cref="VideoPlayer.current"/>, placed with <see cref="VideoPlayback.FitRect"/>).
/// The file's sound is muted: the credits video is silent and the game's own sound is faded out around it.
/// A click, key or touch ends playback (<see cref="VideoPlayer.cancelInput"/>). A routine waits for the end by yielding the playback.
/// Without ffmpeg or the file, playback logs why and ends at once.
/// </summary>
public sealed class VideoPlayer : IEngineSystem, IDrawSource, IDisposable
{
    /// <summary>The overlay's sorting layer value: above every other overlay item but the debug console.</summary>
    public const int OverlayLayer = int.MaxValue - 1;

    /// <summary>The rate frames are decoded at: ffmpeg repeats or drops frames to hold it, so frame i is shown from i / rate seconds.</summary>
    public const float FrameRate = 30f;

    /// <summary>The ffmpeg program: a name looked up on the PATH or a file path.</summary>
    public static string ffmpegPath { get; set; } = "ffmpeg";

    /// <summary>Longest wait for a frame ffmpeg owes before playback gives up.</summary>
    public static TimeSpan frameTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>What ends playback; by default any key or mouse button going down, or a touch beginning, in this frame.</summary>
    public static Func<bool>? cancelInput { get; set; }

    /// <summary>Any key, mouse button or joystick button went down, or a finger touched, in this frame.</summary>
    public static bool ClickOrKeyThisFrame()
    {
        if (DeviceInput.anyKeyDown) return true;
        foreach (var t in DeviceInput.touches)
            if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    private static VideoPlayback? _current;

    /// <summary>The playback on screen, or null.</summary>
    public static VideoPlayback? current => _current is { isDone: false } ? _current : null;

    /// <summary>Starts <paramref name="fileName"/> (relative to the content folder) full screen; a playing video ends first.</summary>
    public static VideoPlayback Play(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        var loop = EngineLoop.RequireCurrent();
        if (loop.GetSystem<VideoPlayer>() == null)
        {
            var player = new VideoPlayer();
            loop.AddSystem(player);
            RenderSystem.For(loop).AddSource(player);
        }
        _current?.Finish(cancelled: true);
        var playback = new VideoPlayback(fileName, Time.realtimeSinceStartup);
        _current = playback;
        if (ContentPaths.TryResolve(EngineSettings.dataPath, fileName, out string path)) playback.Start(path);
        else playback.Start(null);
        return playback;
    }

    internal static void Reset()
    {
        _current?.Finish(cancelled: true);
        _current = null;
        cancelInput = null;
        ffmpegPath = "ffmpeg";
        frameTimeout = TimeSpan.FromSeconds(5);
    }

    void IEngineSystem.InputPoll()
    {
        var p = current;
        if (p == null) return;
        bool cancel;
        try { cancel = cancelInput?.Invoke() ?? ClickOrKeyThisFrame(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            cancel = false;
        }
        if (cancel) p.Cancel();
    }

    // After late work, before drawing: the frame due now is in the texture when the renderer draws.
    void IEngineSystem.AfterLateFrame() => current?.Advance(Time.realtimeSinceStartup);

    /// <summary>Black over the whole screen, the video on top, as large as fits with its aspect kept.</summary>
    public void CollectOverlayItems(DrawList list)
    {
        var p = current;
        if (p == null) return;
        float w = Screen.width, h = Screen.height;
        var whole = new Rect(0f, 0f, 1f, 1f);
        list.AddQuad(null, null, Matrix4x4.Identity, new Rect(0f, 0f, w, h), whole, Color.black, OverlayLayer, 0, Vector3.Zero, source: p);
        if (p.texture != null)
            list.AddQuad(null, p.texture, Matrix4x4.Identity, p.FitRect(w, h), whole, Color.white, OverlayLayer, 1, Vector3.Zero, source: p);
    }

    public void Dispose()
    {
        if (_current != null) _current.Finish(cancelled: true);
    }
}

/// <summary>One playback of a video: its texture, its state and the real time it ran. Yield it from a routine to wait for its end.</summary>
public sealed class VideoPlayback : IEnumerator
{
    private readonly float _startTime;
    private Process? _process;
    private Thread? _reader;
    private BlockingCollection<byte[]>? _ready, _free;
    private CancellationTokenSource? _stop;
    private volatile string? _readerError;
    private readonly StringBuilder _stderr = new();
    private int _shown = -1;

    public string fileName { get; }
    /// <summary>The decoded frame (rows bottom-up); null until the first frame arrived.</summary>
    public Texture2D? texture { get; private set; }
    public int width => texture?.width ?? 0;
    public int height => texture?.height ?? 0;
    public bool isDone { get; private set; }
    public bool wasCancelled { get; private set; }
    /// <summary>Why playback ended early (no ffmpeg, no file, a decode failure), or null.</summary>
    public string? failure { get; private set; }
    /// <summary>Frames shown so far.</summary>
    public int framesShown => _shown + 1;
    /// <summary>Real seconds from the start to now, or to the end once it ended.</summary>
    public float secondsPlayed { get; private set; }

    internal VideoPlayback(string fileName, float startTime)
    {
        this.fileName = fileName;
        _startTime = startTime;
    }

    /// <summary>Ends playback as a click would.</summary>
    public void Cancel()
    {
        if (isDone) return;
        Finish(cancelled: true);
    }

    /// <summary>Where the video goes on a screen of the given size: as large as fits with its aspect kept, centred (y up from the bottom).</summary>
    public Rect FitRect(float screenWidth, float screenHeight)
    {
        if (width == 0 || height == 0 || screenWidth <= 0f || screenHeight <= 0f) return new Rect(0f, 0f, screenWidth, screenHeight);
        float scale = MathF.Min(screenWidth / width, screenHeight / height);
        float w = width * scale, h = height * scale;
        return new Rect((screenWidth - w) * 0.5f, (screenHeight - h) * 0.5f, w, h);
    }

    internal void Start(string? path)
    {
        if (path == null)
        {
            Fail("videos are played from inside the content folder");
            return;
        }
        if (!File.Exists(path))
        {
            Fail("the file " + path + " does not exist");
            return;
        }
        string ffmpeg = VideoPlayer.ffmpegPath;
        if (ffmpeg.Contains('/') && !File.Exists(ffmpeg))
        {
            Fail("ffmpeg was not found at " + ffmpeg);
            return;
        }
        var info = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // Self-describing frames (a small PAM header each) in RGBA at a fixed rate; no sound ("-an").
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", Path.GetFullPath(path), "-an", "-vf", "fps=" + VideoPlayer.FrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "-f", "image2pipe", "-c:v", "pam", "-pix_fmt", "rgba", "-" })
            info.ArgumentList.Add(a);
        try
        {
            _process = Process.Start(info);
        }
        catch (Win32Exception ex)
        {
            Fail("ffmpeg could not be started (" + ffmpeg + "): " + ex.Message);
            return;
        }
        if (_process == null)
        {
            Fail("ffmpeg could not be started (" + ffmpeg + ")");
            return;
        }
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_stderr)
                if (_stderr.Length < 4000) _stderr.AppendLine(e.Data);
        };
        _process.BeginErrorReadLine();
        _ready = new BlockingCollection<byte[]>(new ConcurrentQueue<byte[]>(), 3);
        _free = new BlockingCollection<byte[]>(new ConcurrentQueue<byte[]>());
        _stop = new CancellationTokenSource();
        var stream = _process.StandardOutput.BaseStream;
        var ready = _ready;
        var free = _free;
        var token = _stop.Token;
        _reader = new Thread(() => ReadFrames(stream, ready, free, token)) { IsBackground = true, Name = "video decode" };
        _reader.Start();
        Log.Message("Video: playing " + fileName + " (sound muted)");
    }

    private int _frameWidth, _frameHeight;

    private void ReadFrames(Stream stream, BlockingCollection<byte[]> ready, BlockingCollection<byte[]> free, CancellationToken token)
    {
        try
        {
            var header = new byte[256];
            while (!token.IsCancellationRequested)
            {
                if (!ReadHeader(stream, header, out int w, out int h)) break;
                if (_frameWidth == 0)
                {
                    if (w <= 0 || h <= 0 || (long)w * h > 4096L * 4096L) throw new InvalidDataException("unexpected frame size " + w + "x" + h);
                    _frameWidth = w;
                    _frameHeight = h;
                }
                else if (w != _frameWidth || h != _frameHeight) throw new InvalidDataException("the frame size changed");
                if (!free.TryTake(out var buffer)) buffer = new byte[w * h * 4];
                stream.ReadExactly(buffer);
                ready.Add(buffer, token);
            }
        }
        catch (OperationCanceledException) { }
        catch (EndOfStreamException) { _readerError = "the video ended inside a frame"; }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ObjectDisposedException)
        {
            if (!token.IsCancellationRequested) _readerError = ex.Message;
        }
        finally
        {
            try { ready.CompleteAdding(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>Reads one PAM header ("P7\nWIDTH w\nHEIGHT h\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\n"); false at the end of the stream.</summary>
    private static bool ReadHeader(Stream stream, byte[] buffer, out int width, out int height)
    {
        width = height = 0;
        int n = 0;
        while (true)
        {
            int b = stream.ReadByte();
            if (b < 0)
            {
                if (n == 0) return false;
                throw new EndOfStreamException();
            }
            if (n == buffer.Length) throw new InvalidDataException("bad frame header from ffmpeg");
            buffer[n++] = (byte)b;
            if (b == '\n' && n >= 7 && buffer.AsSpan(n - 7, 7).SequenceEqual("ENDHDR\n"u8)) break;
        }
        string text = Encoding.ASCII.GetString(buffer, 0, n);
        if (!text.StartsWith("P7\n", StringComparison.Ordinal)) throw new InvalidDataException("bad frame header from ffmpeg");
        int depth = 0, max = 0;
        foreach (var line in text.Split('\n'))
        {
            int sp = line.IndexOf(' ');
            if (sp < 0) continue;
            int.TryParse(line.AsSpan(sp + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v);
            switch (line[..sp])
            {
                case "WIDTH": width = v; break;
                case "HEIGHT": height = v; break;
                case "DEPTH": depth = v; break;
                case "MAXVAL": max = v; break;
            }
        }
        if (depth != 4 || max != 255) throw new InvalidDataException("ffmpeg sent frames that are not 8-bit RGBA");
        return true;
    }

    /// <summary>Shows the frame due at <paramref name="now"/> (real seconds), waiting for ffmpeg if it is behind.</summary>
    internal void Advance(float now)
    {
        if (isDone || _ready == null) return;
        secondsPlayed = MathF.Max(0f, now - _startTime);
        int due = (int)(secondsPlayed * VideoPlayer.FrameRate + 1e-3f);
        byte[]? latest = null;
        while (_shown < due)
        {
            if (!_ready.TryTake(out var frame, VideoPlayer.frameTimeout))
            {
                if (latest != null) Show(latest);
                if (_ready.IsCompleted) End();
                else Fail("ffmpeg sent no frame for " + VideoPlayer.frameTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
                return;
            }
            if (latest != null) _free!.Add(latest);
            latest = frame;
            _shown++;
        }
        if (latest != null) Show(latest);
    }

    private void Show(byte[] frame)
    {
        int w = _frameWidth, h = _frameHeight;
        if (texture == null || texture.width != w || texture.height != h)
            texture = new Texture2D(w, h) { name = fileName, filterMode = FilterMode.Bilinear };
        var src = MemoryMarshal.Cast<byte, Color32>(frame.AsSpan());
        var dst = texture.pixels.AsSpan();
        // ffmpeg sends rows top-down; textures keep them bottom-up.
        for (int y = 0; y < h; y++)
            src.Slice((h - 1 - y) * w, w).CopyTo(dst.Slice(y * w, w));
        texture.Apply();
        _free!.Add(frame);
    }

    private void End()
    {
        string? error = _readerError;
        if (error == null && _shown < 0)
        {
            _process?.WaitForExit(1000);
            string detail;
            lock (_stderr) detail = _stderr.ToString().Trim();
            error = "ffmpeg decoded no frame" + (detail.Length > 0 ? ": " + detail : "");
        }
        if (error != null) Fail(error);
        else Finish(cancelled: false);
    }

    private void Fail(string why)
    {
        failure = why;
        Log.Warning("Video: cannot play " + fileName + ": " + why);
        Finish(cancelled: false);
    }

    internal void Finish(bool cancelled)
    {
        if (isDone) return;
        isDone = true;
        wasCancelled = cancelled;
        if (EngineLoop.Current != null) secondsPlayed = MathF.Max(secondsPlayed, Time.realtimeSinceStartup - _startTime);
        if (cancelled) Log.Message("Video: " + fileName + " stopped after " + secondsPlayed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        _stop?.Cancel();
        if (_process != null)
        {
            try
            {
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException) { }
            catch (Win32Exception) { }
            _process.Dispose();
            _process = null;
        }
        _reader?.Join(2000);
        // The backend frees its copy; the pixels stay readable for whoever still holds the texture.
        texture?.Unload();
        _ready?.Dispose();
        _free?.Dispose();
        _stop?.Dispose();
        _ready = _free = null;
        _stop = null;
    }

    // ---- waiting from a routine ----
    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !isDone;
    void IEnumerator.Reset() { }
}
