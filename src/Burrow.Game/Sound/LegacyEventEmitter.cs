using System.Globalization;

namespace Burrow.Game.Sound;

/// <summary>
/// The older sound data's emitter. Scenes may still carry it; it plays nothing (the level objects' handlers and
/// <see cref="AudioEventEmitter"/> sound now) and reports itself finished.
/// </summary>
public sealed class LegacyEventEmitter : Component
{
    public sealed class Parameter
    {
        public string name = "";
        public float value;
    }

    public enum PlaybackState { Playing, Sustaining, Stopped, Starting, Stopping }

    public LegacyEventAsset? asset;
    public string path = "";
    public bool startEventOnAwake = true;
    public bool useTimedUpdate;
    public float updateInterval = 0.3f;
    public string myPath = "";
    public bool hasStarted;
    public Vector3 previousPosition;
    public float timeUntilUpdate;
    public Rigidbody2D? cachedRigidBody;
    public static bool isShuttingDown { get; private set; }

    public void Play() { }
    public void Stop() { }
    public void StartEvent() { }
    public void CacheEventInstance() { }
    public void Update3DAttributes() { }
    public void CallUpdate3DAttributes() { }
    public PlaybackState getPlaybackState() => PlaybackState.Stopped;
    public bool HasFinished() => true;
    public bool ERRCHECK(int result) => false;

    protected override void OnApplicationQuit() => isShuttingDown = true;

    /// <summary>Looks the event of <see cref="myPath"/> (an event id) up and stores its path under that id.</summary>
    public void SavePath()
    {
        if (string.IsNullOrEmpty(myPath)) return;
        if (!Guid.TryParse(myPath, out var id))
        {
            Log.Message("error: " + myPath + " is not an event id", this);
            return;
        }
        var desc = AudioMiddleware.GetEventDescription(id);
        if (desc is null)
        {
            Log.Message("error: no event with the id " + id.ToString("D", CultureInfo.InvariantCulture), this);
            return;
        }
        Log.Message(desc.path + "\n" + myPath, this);
        SettingsStore.SetString(myPath, desc.path);
        Log.Message("path updated", this);
    }

    internal static void ResetStatics() => isShuttingDown = false;
}
