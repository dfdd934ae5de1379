using System.Runtime.InteropServices;
using System.Globalization;
using Burrow.Engine;
using Burrow.Engine.Raylib;

namespace Burrow;

public static class Program
{
    /// <summary>What the command line asked for.</summary>
    public sealed class Options
    {
        public bool help;
        public bool headless;
        public int frames = DefaultFrames;
        public bool framesGiven;
        public string? scene;
        public string? inputFile;
        public int? seed;
        public float frameTime = 1f / 60f;
        public string? settingsFile;
        public string? screenshot;
        public string? checkScene;
        /// <summary>Pixels kept free at the left, bottom, right and top edges; null: the whole window.</summary>
        public float[]? safeAreaInsets;
    }

    public const int DefaultFrames = 600;
    /// <summary>The scene a run starts in unless --scene says otherwise.</summary>
    public const string StartScene = "SCENES/loadingScene";
    public const int ExitUsage = 2;
    /// <summary>Log entries a run keeps in memory (the console has them all); enough for a look back, flat over hours of retries.</summary>
    public const int LogLimit = 1000;

    private static readonly (string flag, string arg, string help)[] Flags =
    [
        ("--help", "", "lists these flags and exits"),
        ("--headless", "", "runs the game loop without a window"),
        ("--frames", "N", "stops after N frames (1 or more; default " + DefaultFrames + " for headless runs)"),
        ("--scene", "NAME", "starts in scene NAME (default " + StartScene + ")"),
        ("--input", "FILE", "replays virtual-button events, one \"FRAME BUTTON down|up\" a line (# starts a comment)"),
        ("--seed", "N", "seeds the game's random source for a replayable run"),
        ("--frame-time", "S", "seconds each headless frame takes (above 0, at most 1; default 1/60)"),
        ("--settings", "FILE", "the settings file (default $BURROW_SETTINGS, else $XDG_CONFIG_HOME/burrow/settings.yaml)"),
        ("--screenshot", "FILE", "draws --frames N frames in the window at the fixed frame time and writes the last as a PNG"),
        ("--check-scene", "NAME", "runs the unique-id and static-object checks on scene NAME, prints their reports and exits (1 on an error)"),
        ("--safe-area", "L,B,R,T", "keeps the interface that many pixels off the left, bottom, right and top edges (a notch to try)"),
    ];

    // Listed in the help only: the audio render takes its own flags and runs alone.
    private const string RenderAudioHelp = "  --render-audio EVENT_PATH --seconds S --out FILE.wav [--param NAME=VALUE]\n                      renders one audio event to a WAV file and exits\n";

    public static int Main(string[] args)
    {
        // The libraries a start uses warm up on a worker while this thread reads the command line and makes the host.
        StartWarmUp.Begin();
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Audio rendering has its own flags; it never starts the game.
        if (args.Length > 0 && args[0] == "--render-audio") return AudioRender.RunCommandLine(args, stdout, stderr);
        if (!TryParse(args, out var o, out var error))
        {
            stderr.WriteLine("Burrow: " + error);
            stderr.WriteLine("run Burrow --help for the flags");
            return ExitUsage;
        }
        if (o.help)
        {
            stdout.Write(HelpText());
            return 0;
        }
        if (o.scene != null && !SceneLoader.Exists(o.scene))
        {
            stderr.WriteLine("Burrow: --scene: no scene named \"" + o.scene + "\" under content/scenes");
            return ExitUsage;
        }
        if (o.checkScene != null) return RunSceneChecks(o.checkScene, stdout, stderr);
        if (o.screenshot != null && o.headless)
        {
            stderr.WriteLine("Burrow: --screenshot needs the window; leave out --headless");
            return ExitUsage;
        }
        // A terminate or interrupt signal ends the run like a closed window, so the settings are saved on the way out.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnEndSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnEndSignal);
        _endRequested = false;
        if (!o.headless) return RunWindow(o, stdout, stderr);
        return RunHeadless(o, stdout);
    }

    public static string HelpText()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("usage: Burrow [--headless] [--frames N] [--scene NAME] [--input FILE] [--seed N] [--frame-time S] [--settings FILE] [--screenshot FILE] [--check-scene NAME] [--safe-area L,B,R,T]\n\n");
        foreach (var (flag, arg, help) in Flags)
            sb.Append("  ").Append((flag + (arg.Length > 0 ? " " + arg : "")).PadRight(20)).Append(help).Append('\n');
        sb.Append(RenderAudioHelp);
        sb.Append("\nSettings and every file the game writes follow XDG_CONFIG_HOME and XDG_DATA_HOME.\n");
        return sb.ToString();
    }

    /// <summary>Parses strictly: an unknown flag, a missing value or a bad value is an error that names it.</summary>
    public static bool TryParse(string[] args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                error = "unexpected argument \"" + a + "\"";
                return false;
            }
            bool known = false;
            string argName = "";
            foreach (var f in Flags)
                if (f.flag == a) { known = true; argName = f.arg; }
            if (!known)
            {
                error = "unknown flag " + a;
                return false;
            }
            if (!seen.Add(a))
            {
                error = a + " is given twice";
                return false;
            }
            string value = "";
            if (argName.Length > 0)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = a + " needs a value (" + argName + ")";
                    return false;
                }
                value = args[++i];
            }
            switch (a)
            {
                case "--help": options.help = true; break;
                case "--headless": options.headless = true; break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out options.frames) || options.frames < 1)
                    {
                        error = "--frames needs a whole number of 1 or more, not \"" + value + "\"";
                        return false;
                    }
                    options.framesGiven = true;
                    break;
                case "--scene":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--scene needs a scene name"; return false; }
                    options.scene = value;
                    break;
                case "--input":
                    // Checked here, so a folder, a device or a huge file is a usage error before any game starts.
                    if (!GameHost.TryReadInputFile(value, out _, out var inputError)) { error = "--input: " + inputError; return false; }
                    options.inputFile = value;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number, not \"" + value + "\"";
                        return false;
                    }
                    options.seed = seed;
                    break;
                case "--frame-time":
                    if (!float.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var ft)
                        || !float.IsFinite(ft) || ft <= 0f || ft > 1f)
                    {
                        error = "--frame-time needs seconds above 0 and at most 1, not \"" + value + "\"";
                        return false;
                    }
                    options.frameTime = ft;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--screenshot needs a file name"; return false; }
                    options.screenshot = value;
                    break;
                case "--check-scene":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--check-scene needs a scene name"; return false; }
                    options.checkScene = value;
                    break;
                case "--settings":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--settings needs a file name"; return false; }
                    options.settingsFile = value;
                    break;
                case "--safe-area":
                    var parts = value.Split(',');
                    var insets = new float[4];
                    bool ok = parts.Length == 4;
                    for (int k = 0; ok && k < 4; k++)
                        ok = float.TryParse(parts[k], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out insets[k]) && float.IsFinite(insets[k]);
                    if (!ok) { error = "--safe-area needs four pixel counts L,B,R,T of 0 or more, not \"" + value + "\""; return false; }
                    options.safeAreaInsets = insets;
                    break;
            }
        }
        return true;
    }

    /// <summary>
    /// The level designers' checks on one scene, headless, with a settings store of its own (nothing of the player's
    /// is read or written) and every report kept with its object.
    /// </summary>
    private static int RunSceneChecks(string scene, TextWriter stdout, TextWriter stderr)
    {
        if (!SceneLoader.Exists(scene))
        {
            stderr.WriteLine("Burrow: --check-scene: no scene named \"" + scene + "\" under content/scenes");
            return ExitUsage;
        }
        using var host = new GameHost();
        ProjectSettingsFile.LoadFromContent();
        return Burrow.Game.DevTools.SceneChecks.RunCommandLine(host, scene, stdout);
    }

    private static volatile bool _endRequested;
    private static DesktopHost? _desktop;

    private static void OnEndSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _endRequested = true;
        _desktop?.RequestEnd();
    }

    /// <summary>
    /// The host both runs drive, with what a run owns: the settings file, the analytics file (the same for a headless run
    /// as for a window, so a scripted run can be checked afterwards) and the random seed.
    /// </summary>
    public static GameHost StartHost(Options o)
    {
        var host = new GameHost(quietConsole: false, logLimit: LogLimit) { frameTime = o.frameTime };
        SettingsStore.UseFile(o.settingsFile);
        host.WriteAnalyticsFile();
        if (o.seed is int seed) GameRandom.Seed(seed);
        if (o.safeAreaInsets is { } i) Screen.SetSafeAreaInsets(i[0], i[1], i[2], i[3]);
        return host;
    }

    private static int RunHeadless(Options o, TextWriter stdout)
    {
        StartCollections.Hold();
        using var host = StartHost(o);
        if (!LoadStartScene(host, o.scene ?? StartScene)) return 1;
        if (o.inputFile != null && !host.LoadInputFile(o.inputFile, out _)) return ExitUsage;
        for (int i = 0; i < o.frames && !_endRequested; i++) host.Step();
        stdout.WriteLine("ran " + Time.frameCount.ToString(CultureInfo.InvariantCulture) + " frames");
        return 0;
    }

    /// <summary>The desktop run: the same loop as a headless run, drawn in a window; with --screenshot, N frames and a PNG.</summary>
    private static int RunWindow(Options o, TextWriter stdout, TextWriter stderr)
    {
        StartCollections.Hold();
        using var host = StartHost(o);
        bool capture = o.screenshot != null;
        var options = new DesktopOptions
        {
            fixedFrameTime = capture ? o.frameTime : null,
            vsync = !capture,
            pace = !capture,
        };
        using var desktop = DesktopHost.TryOpen(host.loop, options, out var error);
        if (desktop == null)
        {
            stderr.WriteLine("Burrow: " + error);
            return 1;
        }
        // Screenshot runs stay silent and deterministic; a played game is heard (or mixed into a null output without a device).
        if (!capture) Burrow.Engine.Raylib.AudioRaylibOutput.Install();
        if (!LoadStartScene(host, o.scene ?? StartScene)) return 1;
        if (o.inputFile != null && !host.LoadInputFile(o.inputFile, out _)) return ExitUsage;
        if (capture)
        {
            if (!desktop.CaptureFrames(host, o.frames, o.screenshot!)) return 1;
            stdout.WriteLine("wrote " + o.screenshot + " after " + Time.frameCount.ToString(CultureInfo.InvariantCulture) + " frames");
            return 0;
        }
        _desktop = desktop;
        try
        {
            if (!_endRequested) desktop.Run(o.framesGiven ? o.frames : 0, host);
        }
        finally { _desktop = null; }
        return 0;
    }

    /// <summary>
    /// Reads the project file (its key bindings are what an input file may name) and loads the scene the run starts in;
    /// a scene that can't be found ends the run with an error.
    /// </summary>
    public static bool LoadStartScene(GameHost host, string name)
    {
        ProjectSettingsFile.LoadFromContent();
        if (!SceneLoader.Exists(name))
        {
            Log.Error("no scene named \"" + name + "\" under content/scenes");
            return false;
        }
        host.LoadScene(name);
        return true;
    }
}
