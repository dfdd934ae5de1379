using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Burrow.Engine.Raylib;

/// <summary>
/// The mix into a raylib audio stream. The mixer pushes blocks from the game loop; this keeps a short queue and refills
/// the device's buffers whenever it has played one. The device never drives the middleware: a late or missing device
/// only means gaps or silence, never a different game.
/// </summary>
public sealed unsafe class AudioRaylibOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames in each of the stream's two buffers (about 43 ms).</summary>
    public const int StreamFrames = 2048;
    private const int Channels = AudioFormat.Channels;

    private readonly AudioStream _stream;
    private readonly bool _ownsDevice;
    private readonly float[] _queue = new float[AudioFormat.SampleRate / 2 * Channels]; // half a second at most
    private readonly float[] _chunk = new float[StreamFrames * Channels];
    private int _head, _count;
    private bool _playing, _disposed;

    /// <summary>Underruns so far: buffers the device wanted before the game had mixed enough.</summary>
    public int underruns { get; private set; }

    private AudioRaylibOutput(bool ownsDevice)
    {
        _ownsDevice = ownsDevice;
        // The buffer size must be set before the stream is made, or the stream gaps.
        SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = LoadAudioStream(AudioFormat.SampleRate, 32, Channels);
        // raylib pans a stream at the centre with equal power (each side at 0.707); give that back, so the device
        // plays the mix as it was made.
        SetAudioStreamVolume(_stream, MathF.Sqrt(2f));
    }

    /// <summary>A raylib output when the audio device is (or can be made) ready; otherwise a null output.</summary>
    public static IAudioOutput Create()
    {
        bool owns = false;
        if (!IsAudioDeviceReady())
        {
            StartDeviceQuietly();
            owns = true;
        }
        if (!IsAudioDeviceReady())
        {
            Log.Message("audio: no sound device; the mix goes to a null output");
            return new NullAudioOutput();
        }
        var output = new AudioRaylibOutput(owns);
        if (!IsAudioStreamValid(output._stream))
        {
            output.Dispose();
            Log.Message("audio: the sound device refused a stream; the mix goes to a null output");
            return new NullAudioOutput();
        }
        return output;
    }

    /// <summary>
    /// Opens the device without the sound libraries' own complaints: where there is no sound card the system's sound
    /// library prints a screenful of errors and raylib a warning, and the game's single line says it better.
    /// </summary>
    private static void StartDeviceQuietly()
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        var alsa = AlsaErrors.Silence();
        try { InitAudioDevice(); }
        finally
        {
            AlsaErrors.Restore(alsa);
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Makes the middleware of the current loop play through the device (or the null output without one).</summary>
    public static void Install() => AudioMiddleware.output = Create();

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_disposed) return;
        int cap = _queue.Length;
        for (int i = 0; i < interleaved.Length; i++)
        {
            if (_count == cap)
            {
                // Too far ahead of the device: drop the oldest sample.
                _head = (_head + 1) % cap;
                _count--;
            }
            _queue[(_head + _count) % cap] = interleaved[i];
            _count++;
        }
        Pump();
    }

    private void Pump()
    {
        // Start once two buffers are queued, so the first refills never run dry.
        if (!_playing && _count < 2 * _chunk.Length) return;
        while (IsAudioStreamProcessed(_stream))
        {
            int n = Math.Min(_count, _chunk.Length);
            for (int i = 0; i < n; i++) _chunk[i] = _queue[(_head + i) % _queue.Length];
            if (n < _chunk.Length)
            {
                Array.Clear(_chunk, n, _chunk.Length - n);
                if (_playing) underruns++;
            }
            _head = (_head + n) % _queue.Length;
            _count -= n;
            fixed (float* p = _chunk) UpdateAudioStream(_stream, p, StreamFrames);
            if (!_playing)
            {
                PlayAudioStream(_stream);
                _playing = true;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadAudioStream(_stream);
        if (_ownsDevice) CloseAudioDevice();
    }
}
