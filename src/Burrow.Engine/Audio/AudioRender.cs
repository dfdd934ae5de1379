using System.Globalization;

namespace Burrow.Engine;

/// <summary>Offline renders of one event to a WAV file (tests, sound design, the <c>--render-audio</c> flag).</summary>
public static class AudioRender
{
    /// <summary>
    /// Plays <paramref name="eventPath"/> alone, with its parameters set before the start, and writes
    /// <paramref name="seconds"/> of the mix as a 48 kHz stereo 32-bit float WAV file. Runs without an engine loop.
    /// </summary>
    public static AudioResult RenderEventToWav(string eventPath, float seconds, string outFile,
        IReadOnlyDictionary<string, float>? parameters = null, AudioCatalogue? catalogue = null)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "seconds must be above 0");
        var cat = catalogue ?? AudioMiddleware.DefaultCatalogue();
        var d = cat.FindEvent(eventPath);
        if (d is null) return AudioResult.EventNotFound;
        var engine = new AudioEngine(cat);
        var result = AudioResult.Ok;
        using (var wav = new WavFileAudioOutput(outFile))
        {
            engine.output = wav;
            var inst = engine.Create(d, null, "render")!;
            if (parameters is not null)
                foreach (var (name, value) in parameters)
                {
                    int i = d.IndexOfParameter(name);
                    if (i < 0)
                    {
                        Log.Warning("audio: event '" + d.path + "' has no parameter '" + name + "'");
                        result = AudioResult.InvalidParameter;
                        continue;
                    }
                    engine.SetValue(inst, i, d.parameterArray[i].Clamp(value));
                }
            engine.Update(0f);
            long blocks = (long)Math.Ceiling(seconds * (double)AudioFormat.SampleRate / AudioFormat.BlockFrames);
            for (long b = 0; b < blocks; b++) engine.MixBlock();
        }
        return result;
    }

    /// <summary>
    /// Plays <paramref name="eventPath"/> alone as <see cref="RenderEventToWav"/> does and returns <paramref name="seconds"/>
    /// of the mix as interleaved stereo samples (null when the catalogue has no such event). For tests and sound design.
    /// </summary>
    public static float[]? RenderEvent(string eventPath, float seconds, IReadOnlyDictionary<string, float>? parameters = null,
        AudioCatalogue? catalogue = null)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "seconds must be above 0");
        var cat = catalogue ?? AudioMiddleware.DefaultCatalogue();
        var d = cat.FindEvent(eventPath);
        if (d is null) return null;
        var engine = new AudioEngine(cat);
        var capture = new CaptureAudioOutput();
        engine.output = capture;
        var inst = engine.Create(d, null, "render")!;
        if (parameters is not null)
            foreach (var (name, value) in parameters)
            {
                int i = d.IndexOfParameter(name);
                if (i >= 0) engine.SetValue(inst, i, d.parameterArray[i].Clamp(value));
                else Log.Warning("audio: event '" + d.path + "' has no parameter '" + name + "'");
            }
        engine.Update(0f);
        long blocks = (long)Math.Ceiling(seconds * (double)AudioFormat.SampleRate / AudioFormat.BlockFrames);
        for (long b = 0; b < blocks; b++) engine.MixBlock();
        return capture.samples.ToArray();
    }

    public const string Usage = "--render-audio EVENT_PATH --seconds S --out FILE.wav [--param NAME=VALUE]...";

    /// <summary>The <c>--render-audio</c> command line: returns the process exit code (0 done, 1 failed, 2 bad arguments).</summary>
    public static int RunCommandLine(IReadOnlyList<string> args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        string? path = null, output = null;
        float seconds = float.NaN;
        var parameters = new Dictionary<string, float>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (a)
            {
                case "--render-audio": path = next; i++; break;
                case "--seconds":
                    if (next is null || !float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0f) || seconds > 3600f)
                    {
                        stderr.WriteLine("--seconds needs a number of seconds above 0 (at most 3600)");
                        return 2;
                    }
                    i++;
                    break;
                case "--out": output = next; i++; break;
                case "--param":
                    int eq = next?.IndexOf('=') ?? -1;
                    if (next is null || eq <= 0 || !float.TryParse(next.AsSpan(eq + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                    {
                        stderr.WriteLine("--param needs NAME=VALUE with a number, like --param fade=0.5");
                        return 2;
                    }
                    parameters[next[..eq]] = v;
                    i++;
                    break;
            }
        }
        if (string.IsNullOrEmpty(path) || float.IsNaN(seconds) || string.IsNullOrEmpty(output))
        {
            stderr.WriteLine("usage: " + Usage);
            return 2;
        }
        AudioResult r;
        try { r = RenderEventToWav(path, seconds, output, parameters); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("cannot write '" + output + "': " + ex.Message);
            return 1;
        }
        if (r == AudioResult.EventNotFound)
        {
            stderr.WriteLine("no event '" + path + "' in the audio catalogue");
            return 1;
        }
        stdout.WriteLine("wrote " + seconds.ToString(CultureInfo.InvariantCulture) + " s of '" + path + "' to " + output);
        return r == AudioResult.Ok ? 0 : 1;
    }
}
