using System.Globalization;
using System.Text;

namespace Burrow.Game.DevTools;

/// <summary>
/// The developer readout: the run's state, the gyroscope and the newest lines of a short log, rebuilt every frame
/// while the overlay is on. Nothing in play reads it.
/// </summary>
public sealed class DebugTexts : TextReadout
{
    /// <summary>Lines of the log the readout shows (the newest).</summary>
    public const int ShownLogs = 10;
    /// <summary>Lines the log keeps; older ones go, so a long session never grows it without end.</summary>
    public const int KeptLogs = 100;
    public const string Separator = "----------------";

    public List<string> previousLogs = [];

    private readonly StringBuilder _sb = new(512);

    public static DebugTexts? instance => SceneSingleton<DebugTexts>.instance;

    protected override void OnCreate()
    {
        if (text == null) Log.Error("text is null", this);
        SceneSingleton<DebugTexts>.Claim(this, SecondCopy.Replace);
        if (isActiveAndEnabled) previousLogs = [];
    }

    protected override void OnDestroyed() => SceneSingleton<DebugTexts>.Release(this);

    /// <summary>Adds a line to the readout's log; dropped while no readout is on.</summary>
    public static void AddDebugLog(string text)
    {
        var d = instance;
        if (d == null || !d!.isActiveAndEnabled) return;
        var logs = d.previousLogs;
        if (logs.Count >= KeptLogs) logs.RemoveAt(0);
        logs.Add(text);
    }

    public override string BuildReadout()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = _sb.Clear();
        var player = PlatformerCharacter2D.instance;
        var gc = GameControl.instance;
        sb.Append("health: ").Append(HealthManager.GetHealth().ToString(inv)).Append('\n');
        var body = player != null ? player!.cachedRigidbody : null;
        sb.Append("speed: ").Append(Vec(body != null ? body!.velocity : Vector2.Zero)).Append('\n');
        sb.Append("groundType: ").Append(player != null ? player!.footstepsGroundType.ToString() : nameof(PlatformerCharacter2D.GroundTypes.None)).Append('\n');
        sb.Append("particleType: ").Append(player != null ? player!.particleType.ToString() : nameof(PlatformerCharacter2D.ParticleType.None)).Append('\n');
        sb.Append("playerDistanceFromStartPosition: ").Append(Round1(GameControl.playerDistanceFromStartPosition)).Append('\n');
        sb.Append("wormDistance: ").Append(Round1(GameControl.wormDistance)).Append('\n');
        sb.Append("isWormAvailable: ").Append(gc != null && gc!.isWormAvailable ? "True" : "False").Append('\n');
        sb.Append("QualityLevel: ").Append(EngineSettings.qualityLevel.ToString(inv)).Append('\n');
        sb.Append("gyro rotationRate: ").Append(Vec(DeviceInput.gyro.rotationRate)).Append('\n');
        sb.Append("gyro attitude: ").Append(Vec(MathUtil.ToEuler(DeviceInput.gyro.attitude))).Append('\n');
        sb.Append(Separator);
        int from = Math.Max(0, previousLogs.Count - ShownLogs);
        for (int i = from; i < previousLogs.Count; i++) sb.Append('\n').Append(previousLogs[i]);
        return sb.ToString();
    }

    private static string Round1(float v) => MathF.Round(v, 1, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    internal static string Vec(Vector2 v) => "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ")";

    internal static string Vec(Vector3 v) => "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ", " + v.Z.ToString("0.00", CultureInfo.InvariantCulture) + ")";
}
