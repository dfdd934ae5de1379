namespace Burrow.Engine;

public sealed partial class GameHost
{
    /// <summary>What the game asked of the sound (plays, starts, stops, parameters, pauses), for assertions.</summary>
    public AudioEventRecorder audioEvents => AudioMiddleware.recorder;

    /// <summary>From now on keeps everything the mixer puts out, to measure what is heard.</summary>
    public CaptureAudioOutput CaptureAudio()
    {
        var capture = new CaptureAudioOutput();
        AudioMiddleware.output = capture;
        return capture;
    }
}
