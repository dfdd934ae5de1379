namespace Burrow.Engine;

internal enum AudioInstanceState { Free, Starting, Playing, Stopping }

/// <summary>A playing (or about to start) event. Pooled; handles carry the generation they were made for.</summary>
internal sealed class AudioInstance
{
    public const int MaxParameters = 16;
    public const int MaxLayers = 16;

    public readonly int index;
    public int generation;
    public AudioInstanceState state;
    public AudioEventDescription desc = null!;
    public readonly float[] values = new float[MaxParameters];
    public readonly int[] voices = new int[MaxLayers];
    public int voiceCount;
    /// <summary>The emitter that owns it, until the emitter goes; then it plays on, released, at its last place.</summary>
    public AudioEventEmitter? emitter;
    public string ownerName = "";
    public Vector3 position;
    public bool globalPaused;
    public bool snapshotDirty;
    /// <summary>Stop at once: one last block fades it to silence, then it is freed.</summary>
    public bool kill;
    public float lastLeft, lastRight, lastSend;
    public long startOrder;

    public AudioInstance(int index) => this.index = index;

    public bool isLive => state != AudioInstanceState.Free;
}

/// <summary>A reference to a pooled instance that goes stale when the instance ends.</summary>
internal readonly struct AudioInstanceHandle
{
    public readonly AudioInstance? instance;
    public readonly int generation;

    public AudioInstanceHandle(AudioInstance i)
    {
        instance = i;
        generation = i.generation;
    }

    public AudioInstance? Get() => instance is not null && instance.generation == generation && instance.isLive ? instance : null;
}
