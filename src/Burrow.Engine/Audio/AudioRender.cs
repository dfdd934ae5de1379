/*
 * Renders a single audio event without a running engine loop, by building a private AudioEngine,
 * starting one instance in it and mixing block after block with no waiting. The two public render
 * methods differ in the output they hand to Render: a WAV writer or a capture in memory.
 * RunCommandLine stands in front of the WAV path and turns bad arguments, write failures and
 * success into exit codes. Nothing is kept here between calls; the default catalogue, used when
 * none is passed in, is cached by AudioMiddleware.
 */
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
        // Written as a negation so that NaN is refused too, since NaN > 0 is false.
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "seconds must be above 0");
        var cat = catalogue ?? AudioMiddleware.DefaultCatalogue();
        var d = cat.FindEvent(eventPath);
        if (d is null) return AudioResult.EventNotFound;
        // Opened only once the event is found, so an unknown path creates no file; leaving the
        // method disposes the writer.
        using var wav = new WavFileAudioOutput(outFile);
        return Render(cat, d, seconds, parameters, wav);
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
        var capture = new CaptureAudioOutput();
        // The result is dropped: an unknown parameter name is only logged, and the samples still
        // come back.
        Render(cat, d, seconds, parameters, capture);
        return capture.samples.ToArray();
    }

    /// <summary>
    /// An unknown parameter name does not stop the render: the full length is still mixed, and
    /// InvalidParameter is returned at the end.
    /// </summary>
    private static AudioResult Render(AudioCatalogue cat, AudioEventDescription d, float seconds,
        IReadOnlyDictionary<string, float>? parameters, IAudioOutput output)
    {
        var engine = new AudioEngine(cat) { output = output };
        var result = AudioResult.Ok;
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
        // Starts are deferred to the engine's update, so one update of zero length must run before
        // mixing, and after the parameters are set.
        engine.Update(0f);
        // Rounds up to whole blocks, so the render may run a little long: 0.125 s is 6000 frames
        // or 12.5 blocks, which gives 13 blocks, 6240 frames.
        long blocks = (long)Math.Ceiling(seconds * (double)AudioFormat.SampleRate / AudioFormat.BlockFrames);
        for (long b = 0; b < blocks; b++) engine.MixBlock();
        return result;
    }

    public const string Usage = "--render-audio EVENT_PATH --seconds S --out FILE.wav [--param NAME=VALUE]...";

    /// <summary>
    /// The <c>--render-audio</c> command line: returns the process exit code (0 done, 1 failed, 2 bad arguments).
    /// Every argument is checked, the event and its parameter names included, before a file is written, so a mistake
    /// never leaves a WAV behind.
    /// </summary>
    public static int RunCommandLine(IReadOnlyList<string> args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        string? path = null, output = null;
        // NaN marks the option as not given; the range check below refuses a typed NaN, so the two
        // cannot be confused.
        float seconds = float.NaN;
        var parameters = new Dictionary<string, float>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int Usage2(string problem)
        {
            stderr.WriteLine("Burrow: " + problem);
            stderr.WriteLine("usage: " + Usage);
            return 2;
        }
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is not ("--render-audio" or "--seconds" or "--out" or "--param")) return Usage2("unknown argument \"" + a + "\" for --render-audio");
            // Only --param may be repeated; its names are checked for duplicates when they are
            // added.
            if (a != "--param" && !seen.Add(a)) return Usage2(a + " is given twice");
            // An option is not taken as a value, so "--out --seconds 2" complains about --out. A
            // single dash passes, so "-1" reaches the number checks.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Usage2(a + " needs a value");
            string next = args[++i];
            switch (a)
            {
                case "--render-audio": path = next; break;
                case "--seconds":
                    if (!float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0f) || seconds > 3600f)
                        return Usage2("--seconds needs a number of seconds above 0 (at most 3600), not \"" + next + "\"");
                    break;
                case "--out": output = next; break;
                case "--param":
                    int eq = next.IndexOf('=');
                    // "fade=0.5" splits at index 4; "=0.5" has no name and "fade=" has no number,
                    // so both are refused.
                    if (eq <= 0 || !float.TryParse(next.AsSpan(eq + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                        return Usage2("--param needs NAME=VALUE with a finite number, like --param fade=0.5, not \"" + next + "\"");
                    if (!parameters.TryAdd(next[..eq], v)) return Usage2("--param " + next[..eq] + " is given twice");
                    break;
            }
        }
        if (string.IsNullOrEmpty(path)) return Usage2("--render-audio needs an event path");
        if (float.IsNaN(seconds)) return Usage2("--seconds is missing");
        if (string.IsNullOrWhiteSpace(output)) return Usage2("--out is missing");

        var catalogue = AudioMiddleware.DefaultCatalogue();
        var d = catalogue.FindEvent(path);
        if (d is null) return Usage2("no event \"" + path + "\" in the audio catalogue");
        // The render itself would only report a wrong name after writing the whole file, so the
        // names are checked first.
        foreach (var name in parameters.Keys)
            if (d.IndexOfParameter(name) < 0)
                return Usage2("the event \"" + d.path + "\" has no parameter \"" + name + "\"");

        AudioResult r;
        // Passes on the same catalogue, so the checks made above hold for the render too.
        // Exceptions other than the two kinds caught below go up to the caller.
        try { r = RenderEventToWav(path, seconds, output, parameters, catalogue); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("Burrow: cannot write '" + output + "': " + ex.Message);
            return 1;
        }
        if (r != AudioResult.Ok)
        {
            stderr.WriteLine("Burrow: the render of '" + path + "' failed (" + r + ")");
            return 1;
        }
        stdout.WriteLine("wrote " + seconds.ToString(CultureInfo.InvariantCulture) + " s of '" + path + "' to " + output);
        return 0;
    }
}
