using NAudio.Wave;

namespace Burrow.Engine;

/// <summary>
/// Where the mix goes. The mixer calls <see cref="Write"/> from the game loop (the middleware's update) with each
/// finished block: interleaved stereo float samples at <see cref="AudioFormat.SampleRate"/>. The span is only valid
/// during the call. An output never drives the middleware's clock: without a device the game behaves the same.
/// </summary>
public interface IAudioOutput
{
    void Write(ReadOnlySpan<float> interleaved);
}

public static class AudioFormat
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    /// <summary>Frames in one mixed block: 10 ms.</summary>
    public const int BlockFrames = 480;
}

/// <summary>Consumes the mix and drops it (no device, headless runs).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public long framesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> interleaved) => framesWritten += interleaved.Length / AudioFormat.Channels;
}

/// <summary>Keeps everything mixed in memory, for tests that measure what is heard.</summary>
public sealed class CaptureAudioOutput : IAudioOutput
{
    private float[] _samples = new float[AudioFormat.SampleRate * AudioFormat.Channels];
    private int _count;

    /// <summary>Interleaved samples captured so far.</summary>
    public ReadOnlySpan<float> samples => _samples.AsSpan(0, _count);
    public int frames => _count / AudioFormat.Channels;
    public float seconds => frames / (float)AudioFormat.SampleRate;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_count + interleaved.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleaved.Length));
        interleaved.CopyTo(_samples.AsSpan(_count));
        _count += interleaved.Length;
    }

    public void Clear() => _count = 0;

    /// <summary>Root mean square of one channel (0 left, 1 right, -1 both) over [fromSeconds, toSeconds) of the capture.</summary>
    public float Rms(float fromSeconds, float toSeconds, int channel = -1)
    {
        int a = Math.Clamp((int)(fromSeconds * AudioFormat.SampleRate), 0, frames);
        int b = Math.Clamp((int)(toSeconds * AudioFormat.SampleRate), a, frames);
        double sum = 0;
        int n = 0;
        for (int f = a; f < b; f++)
            for (int c = 0; c < AudioFormat.Channels; c++)
            {
                if (channel >= 0 && c != channel) continue;
                float s = _samples[f * AudioFormat.Channels + c];
                sum += s * s;
                n++;
            }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>Rms over the last <paramref name="seconds"/> captured.</summary>
    public float RmsOfLast(float seconds, int channel = -1) => Rms(this.seconds - seconds, this.seconds, channel);

    /// <summary>Sign changes per second of the left channel over a range: about twice the frequency of a pure tone.</summary>
    public float ZeroCrossingsPerSecond(float fromSeconds, float toSeconds)
    {
        int a = Math.Clamp((int)(fromSeconds * AudioFormat.SampleRate), 1, frames);
        int b = Math.Clamp((int)(toSeconds * AudioFormat.SampleRate), a, frames);
        int crossings = 0;
        for (int f = a; f < b; f++)
        {
            float p = _samples[(f - 1) * AudioFormat.Channels], s = _samples[f * AudioFormat.Channels];
            if ((p < 0f) != (s < 0f)) crossings++;
        }
        return b > a ? crossings / ((b - a) / (float)AudioFormat.SampleRate) : 0f;
    }

    /// <summary>Writes the capture as a 32-bit float WAV file.</summary>
    public void SaveWav(string file)
    {
        using var w = new WaveFileWriter(file, WaveFormat.CreateIeeeFloatWaveFormat(AudioFormat.SampleRate, AudioFormat.Channels));
        w.WriteSamples(_samples, 0, _count);
    }
}

/// <summary>Streams the mix into a 32-bit float WAV file (offline renders).</summary>
public sealed class WavFileAudioOutput : IAudioOutput, IDisposable
{
    private readonly WaveFileWriter _writer;
    private readonly float[] _scratch = new float[AudioFormat.BlockFrames * AudioFormat.Channels];

    public WavFileAudioOutput(string file) =>
        _writer = new WaveFileWriter(file, WaveFormat.CreateIeeeFloatWaveFormat(AudioFormat.SampleRate, AudioFormat.Channels));

    public void Write(ReadOnlySpan<float> interleaved)
    {
        // The writer takes arrays; copy through one reused buffer.
        int done = 0;
        while (done < interleaved.Length)
        {
            int n = Math.Min(_scratch.Length, interleaved.Length - done);
            interleaved.Slice(done, n).CopyTo(_scratch);
            _writer.WriteSamples(_scratch, 0, n);
            done += n;
        }
    }

    public void Dispose() => _writer.Dispose();
}
