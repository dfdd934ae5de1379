/*
 * Sound requests become mixed audio here in two stages. Create only reserves an instance slot; the
 * next Update calls Begin on it, which picks its layers and takes a voice for each from a free
 * stack. Update then refreshes the listener, the positions and changed snapshots, and calls
 * MixBlock once for each whole block of time that has passed. A block computes bus gains parents
 * first, mixes instances into their buses, runs the reverb, folds the buses children first into
 * bus 0, then limits and writes it. Free is where an instance gives back its slot and its
 * remaining voices.
 */
namespace Burrow.Engine;

/// <summary>
/// The middleware's state and its software mixer: instances and their voices, buses, snapshots, listeners, the reverb
/// send and the limiter. It runs on the game's thread, on its own clock (the frames it has mixed), so that what plays
/// never depends on a device or on the game's time scale. Every buffer is made up front: mixing a block allocates nothing.
/// </summary>
internal sealed class AudioEngine
{
    public const int MaxInstances = 256;
    public const int MaxVoices = 512;
    public const int MaxListeners = 8;
    /// <summary>
    /// Each mixing buffer holds this many frames per channel and each gain ramp spans exactly this
    /// many, so time only moves in whole multiples of it.
    /// </summary>
    private const int N = AudioFormat.BlockFrames;

    public readonly AudioCatalogue catalogue;
    public readonly AudioEventRecorder recorder = new();
    public readonly List<AudioEventEmitter> emitters = [];

    private readonly AudioInstance[] _instances = new AudioInstance[MaxInstances];
    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    /// <summary>
    /// A stack of voice indices, of which only the first _freeVoiceCount entries are valid. An
    /// index is either in here or in the voices of one live instance; pushing it twice would hand
    /// the same voice to two sounds.
    /// </summary>
    private readonly int[] _freeVoices = new int[MaxVoices];
    private int _freeVoiceCount;
    private long _startCounter;
    /// <summary>
    /// Advances once per voice started, from a fixed value, so the same order of starts hands the
    /// voices the same seeds in each run.
    /// </summary>
    private uint _seed = 0x12345678u;

    // Buses (index 0 is the master; parents come before their children).
    private readonly int _busCount;
    /// <summary>
    /// Volume and snapshot gain are multiplied when mixing and stored apart, so a snapshot never
    /// overwrites the volume that was set. The RMS is measured after the bus's own gain but before
    /// its parent's.
    /// </summary>
    internal readonly float[] busVolume, busSnapshotGain, busRms;
    internal readonly bool[] busPaused;
    private readonly bool[] _busPausedEff;
    /// <summary>
    /// The effective gain is the product from this bus up to its root, and serves the reverb sends.
    /// The last gain is the bus's own gain at the end of the previous block, where the next ramp
    /// begins.
    /// </summary>
    private readonly float[] _busGainEff, _busLastGain;
    private readonly float[][] _busL, _busR;
    private readonly int _reverbBus = -1;
    private readonly AudioReverb? _reverb;
    private readonly float[] _sendL = new float[N], _sendR = new float[N];
    private readonly float[] _voiceBuf = new float[N], _instBuf = new float[N];
    private readonly float[] _interleaved = new float[N * AudioFormat.Channels];
    private readonly AudioLimiter _limiter = new();
    /// <summary>Level of every reverb send, set by a snapshot ("reverb_intensity").</summary>
    public float reverbSendLevel = 1f;

    // Listeners.
    private readonly Transform?[] _listenerAt = new Transform?[MaxListeners];
    private Vector3 _listenerPos, _listenerRight = Vector3.UnitX;
    public bool hasActiveListener { get; private set; }

    /// <summary>
    /// Checked anew at each block, so a change of output switches between the full mix and the
    /// unheard path at the next block.
    /// </summary>
    public IAudioOutput output = new NullAudioOutput();
    /// <summary>
    /// Time received but not yet mixed, in frames. Less than one block stays here between updates,
    /// fractions included, so short frames lose no time.
    /// </summary>
    private double _pendingFrames;
    public long framesMixed { get; private set; }
    public double clockSeconds => framesMixed / (double)AudioFormat.SampleRate;

    public AudioEngine(AudioCatalogue catalogue)
    {
        this.catalogue = catalogue;
        for (int i = 0; i < MaxInstances; i++) _instances[i] = new AudioInstance(i);
        for (int i = 0; i < MaxVoices; i++)
        {
            _voices[i] = new AudioVoice();
            // Filled in descending order so that the first pop, from the end, gives voice 0, the
            // next voice 1, and so on.
            _freeVoices[i] = MaxVoices - 1 - i;
        }
        _freeVoiceCount = MaxVoices;

        _busCount = catalogue.busList.Count;
        busVolume = new float[_busCount];
        busSnapshotGain = new float[_busCount];
        busRms = new float[_busCount];
        busPaused = new bool[_busCount];
        _busPausedEff = new bool[_busCount];
        _busGainEff = new float[_busCount];
        _busLastGain = new float[_busCount];
        _busL = new float[_busCount][];
        _busR = new float[_busCount][];
        for (int i = 0; i < _busCount; i++)
        {
            var b = catalogue.busList[i];
            busVolume[i] = b.volume;
            busSnapshotGain[i] = 1f;
            // Starting at the configured volume keeps the first block from ramping up from zero.
            _busLastGain[i] = b.volume;
            _busL[i] = new float[N];
            _busR[i] = new float[N];
            // The first reverb bus in the catalogue's order gets the reverb; a later one is mixed
            // as a plain bus.
            if (b.isReverb && _reverbBus < 0)
            {
                _reverbBus = i;
                _reverb = new AudioReverb(b.roomSize, b.damping);
            }
        }
    }

    // ---------------------------------------------------------------- instances

    public AudioInstance? Create(AudioEventDescription desc, AudioEventEmitter? emitter, string ownerName)
    {
        // Takes the first free slot. Slots are reused, so whatever the last sound left that
        // matters must be reset below; a new per-sound field needs its reset here too.
        AudioInstance? inst = null;
        for (int i = 0; i < MaxInstances; i++)
            if (!_instances[i].isLive) { inst = _instances[i]; break; }
        if (inst is null)
        {
            Log.Warning("audio: more than " + MaxInstances + " sounds at once; '" + desc.path + "' was not played");
            return null;
        }
        inst.state = AudioInstanceState.Starting;
        inst.desc = desc;
        inst.emitter = emitter;
        inst.ownerName = ownerName;
        inst.voiceCount = 0;
        inst.globalPaused = false;
        inst.kill = false;
        inst.snapshotDirty = false;
        // With the last gains at zero, the first mixed block ramps up from silence instead of
        // jumping to full level.
        inst.lastLeft = inst.lastRight = inst.lastSend = 0f;
        inst.startOrder = ++_startCounter;
        var ps = desc.parameterArray;
        // These defaults cover the start; AudioEventEmitter.Play then writes its own held values
        // over them, still before Begin reads them.
        for (int i = 0; i < ps.Length && i < AudioInstance.MaxParameters; i++) inst.values[i] = ps[i].defaultValue;
        return inst;
    }

    /// <summary>
    /// Ends an instance in one of three ways. One that has not begun is freed here, with no Start
    /// record; one without a fade is killed and freed by the next block; one with a fade has its
    /// voices released and lives until the last of them is done. A fading instance can be stopped
    /// again without a fade, which kills it.
    /// </summary>
    public void Stop(AudioInstance inst, bool allowFadeOut)
    {
        if (!inst.isLive) return;
        recorder.Add(allowFadeOut ? AudioRecordKind.StopFadeOut : AudioRecordKind.Stop, inst.desc.path, inst.ownerName, null, 0f);
        if (inst.state == AudioInstanceState.Starting)
        {
            if (inst.desc.isSnapshot) ApplySnapshot(inst); // its values hold even though it never ran
            Free(inst); // never heard
            return;
        }
        if (inst.desc.isSnapshot && inst.snapshotDirty) ApplySnapshot(inst);
        inst.state = AudioInstanceState.Stopping;
        // Snapshots take the kill path whatever the caller asked, as they have no fade of their
        // own.
        if (!allowFadeOut || inst.desc.isSnapshot)
        {
            // Stopped now for everyone who asks; the mixer still fades its last block out.
            inst.kill = true;
            inst.generation++;
        }
        else
            for (int v = 0; v < inst.voiceCount; v++) _voices[inst.voices[v]].Release();
    }

    /// <summary>
    /// The index is a position in the event's parameterArray, and the value must already be
    /// clamped, as AudioEventEmitter.SetParameter does. Voices read the values at each block, so a
    /// change is heard while playing, but regions are not picked again. For a snapshot, several
    /// changes before an update cost one evaluation.
    /// </summary>
    public void SetValue(AudioInstance inst, int index, float value)
    {
        inst.values[index] = value;
        if (inst.desc.isSnapshot) inst.snapshotDirty = true;
    }

    /// <summary>
    /// Returns the voices and the slot at once, without a fade. Setting voiceCount to zero keeps a
    /// second call from pushing the same voices again, and the new generation tells this use of the
    /// slot from the next.
    /// </summary>
    private void Free(AudioInstance inst)
    {
        for (int v = 0; v < inst.voiceCount; v++)
        {
            int vi = inst.voices[v];
            _voices[vi].active = false;
            _freeVoices[_freeVoiceCount++] = vi;
        }
        inst.voiceCount = 0;
        inst.state = AudioInstanceState.Free;
        inst.emitter = null;
        inst.generation++;
    }

    private void Begin(AudioInstance inst)
    {
        inst.state = AudioInstanceState.Playing;
        var desc = inst.desc;
        recorder.Add(AudioRecordKind.Start, desc.path, inst.ownerName, null, 0f);
        var layers = desc.layerArray;
        for (int li = 0; li < layers.Length && inst.voiceCount < AudioInstance.MaxLayers; li++)
        {
            var l = layers[li];
            if (l.regionIndex >= 0)
            {
                // A region is picked once, from the value at the start.
                float v = inst.values[l.regionIndex];
                var p = desc.parameterArray[l.regionIndex];
                // The upper bound is exclusive, so adjoining regions don't both play, except at
                // the parameter's maximum, which would otherwise match nothing. With regions 0 to
                // 1 and 1 to 2 and a maximum of 2, the value 1 picks only the second, and 2 still
                // picks the second.
                bool inside = v >= l.regionMin && (v < l.regionMax || (v == l.regionMax && v >= p.maximum));
                if (!inside) continue;
            }
            // Running out ends the loop, so the layers after this one are left out as well; those
            // already started play on.
            if (_freeVoiceCount == 0)
            {
                Log.Warning("audio: out of voices; a layer of '" + desc.path + "' was dropped");
                break;
            }
            int vi = _freeVoices[--_freeVoiceCount];
            _seed = _seed * 1664525u + 1013904223u;
            _voices[vi].Start(l, desc.isOneShot, _seed);
            inst.voices[inst.voiceCount++] = vi;
        }
        // A snapshot needs no voices: marking it dirty makes the same Update apply it before
        // mixing. A one-shot for which no layer started is freed now, with no End record, while a
        // looping event without voices stays live until stopped.
        if (desc.isSnapshot) inst.snapshotDirty = true;
        else if (desc.isOneShot && inst.voiceCount == 0) Free(inst);
    }

    public bool IsPlaying(AudioInstance inst) => inst.isLive;

    /// <summary>Pauses (or resumes) every instance playing now; sounds started later are not paused.</summary>
    public void PauseAll(bool paused)
    {
        recorder.Add(paused ? AudioRecordKind.PauseAll : AudioRecordKind.ResumeAll, "", "", null, 0f);
        // An instance still waiting to begin is paused too: it begins on time but stays silent.
        // The flag is not a count, so one resume undoes any number of pauses.
        for (int i = 0; i < MaxInstances; i++)
        {
            var inst = _instances[i];
            if (inst.isLive && !inst.desc.isSnapshot) inst.globalPaused = paused;
        }
    }

    /// <summary>Ends every instance at once, attached to an emitter or released.</summary>
    public void StopAllInstances()
    {
        // Unlike Stop, this leaves no last block to fade: voices go back immediately. Bus levels
        // set by snapshots stay as they are.
        for (int i = 0; i < MaxInstances; i++)
        {
            var inst = _instances[i];
            if (!inst.isLive) continue;
            recorder.Add(AudioRecordKind.Stop, inst.desc.path, inst.ownerName, null, 0f);
            Free(inst);
        }
        _reverb?.Clear();
    }

    public int liveInstanceCount
    {
        get
        {
            int n = 0;
            // A killed instance holds its slot until its last block is mixed, but already counts
            // as stopped.
            for (int i = 0; i < MaxInstances; i++) if (_instances[i].isLive && !_instances[i].kill) n++;
            return n;
        }
    }

    // ---------------------------------------------------------------- listeners

    public void SetListener(int number, Transform? at)
    {
        // The cast turns a negative number into a very large one, so one comparison checks both
        // ends. A null transform empties the slot.
        if ((uint)number >= MaxListeners) throw new ArgumentOutOfRangeException(nameof(number), "listener numbers are 0.." + (MaxListeners - 1));
        _listenerAt[number] = at;
    }

    public Transform? GetListener(int number) => (uint)number < MaxListeners ? _listenerAt[number] : null;

    /// <summary>
    /// Only the lowest-numbered filled slot is heard. With none, the listener sits at the origin
    /// with its right along X, so 3D events still get a defined distance and pan.
    /// </summary>
    private void UpdateListener()
    {
        hasActiveListener = false;
        for (int i = 0; i < MaxListeners; i++)
        {
            var t = _listenerAt[i];
            if (t == null) continue;
            _listenerPos = t!.position;
            _listenerRight = MathUtil.SafeNormalize(t.right);
            hasActiveListener = true;
            return;
        }
        _listenerPos = Vector3.Zero;
        _listenerRight = Vector3.UnitX;
    }

    // ---------------------------------------------------------------- the update

    /// <summary>The middleware's update: deferred starts, positions, snapshots, then mixing of the time that passed.</summary>
    public void Update(float realDelta)
    {
        // All starts come before the pass below, so a new 3D sound has its position, and a new
        // snapshot its bus levels, before the first block is mixed.
        for (int i = 0; i < MaxInstances; i++)
        {
            var inst = _instances[i];
            if (inst.state == AudioInstanceState.Starting) Begin(inst);
        }
        UpdateListener();
        for (int i = 0; i < MaxInstances; i++)
        {
            var inst = _instances[i];
            if (!inst.isLive) continue;
            var e = inst.emitter;
            // Once the emitter is gone, the last copied position stays in use.
            if (inst.desc.is3D && e != null) inst.position = e!.transform.position;
            if (inst.snapshotDirty) ApplySnapshot(inst);
        }
        // Zero or negative time adds nothing. With two and a half blocks pending, two are mixed
        // now and half a block waits; both use the positions taken above.
        if (realDelta > 0f) _pendingFrames += realDelta * (double)AudioFormat.SampleRate;
        while (_pendingFrames >= N)
        {
            _pendingFrames -= N;
            MixBlock();
        }
    }

    /// <summary>
    /// Evaluates each target's curve at its parameter's value, with negative results raised to
    /// zero. Levels are replaced, not combined: when several snapshots drive one bus, the one
    /// applied last wins, which within an Update follows slot order.
    /// </summary>
    private void ApplySnapshot(AudioInstance inst)
    {
        inst.snapshotDirty = false;
        var targets = inst.desc.snapshotArray;
        for (int t = 0; t < targets.Length; t++)
        {
            var target = targets[t];
            float g = MathF.Max(0f, target.curve.Evaluate(inst.values[target.parameterIndex]));
            // A bus keeps the level its last snapshot gave it, also after the snapshot stops (scene loads stop
            // every emitter, and the volumes must hold until the next scene sets them again).
            if (target.isReverbSend) reverbSendLevel = g;
            else busSnapshotGain[target.busIndex] = g;
        }
    }

    /// <summary>
    /// True while the mix goes nowhere (the null output: no device, a headless run): then no sample is synthesised or
    /// mixed; each block only moves every sound on (envelopes, ends, one-shots freed, the clock) exactly as mixing
    /// would, so what the game sees and the recorder keeps are the same. Bus levels read 0 meanwhile. Any other output
    /// (a device, a capture, a WAV file) gets the full mix.
    /// </summary>
    public bool unheard => output is NullAudioOutput;
    /// <summary>
    /// Remembers how the previous block ran, so the work of entering or leaving the unheard state
    /// is done once per switch.
    /// </summary>
    private bool _wasUnheard;

    /// <summary>Mixes one block into the output.</summary>
    public void MixBlock()
    {
        if (unheard)
        {
            PassUnheard();
            return;
        }
        if (_wasUnheard)
        {
            // What rang on in the reverb while nobody listened is stale: it starts again from silence.
            _wasUnheard = false;
            _reverb?.Clear();
        }
        for (int b = 0; b < _busCount; b++)
        {
            Array.Clear(_busL[b]);
            Array.Clear(_busR[b]);
            // Reading the parent's results is valid only because parents come first in the list. A
            // parent at 0.5 with a child at 0.4 gives the child an effective 0.2; a paused parent
            // pauses everything below it.
            int parent = catalogue.busList[b].parentIndex;
            bool paused = busPaused[b] || (parent >= 0 && _busPausedEff[parent]);
            _busPausedEff[b] = paused;
            float own = paused ? 0f : busVolume[b] * busSnapshotGain[b];
            _busGainEff[b] = own * (parent >= 0 ? _busGainEff[parent] : 1f);
        }
        Array.Clear(_sendL);
        Array.Clear(_sendR);

        for (int i = 0; i < MaxInstances; i++)
        {
            var inst = _instances[i];
            if (inst.state is not (AudioInstanceState.Playing or AudioInstanceState.Stopping)) continue;
            MixInstance(inst);
        }

        // Must follow the instances, which fill the sends, and precede the fold, so that the
        // reverb bus's own gain and its parents' apply to the result.
        if (_reverb is not null) _reverb.Process(_sendL, _sendR, _busL[_reverbBus], _busR[_reverbBus]);

        // Children into parents, each with its own gain ramped over the block.
        for (int b = _busCount - 1; b >= 0; b--)
        {
            bool paused = _busPausedEff[b];
            float target = paused ? 0f : busVolume[b] * busSnapshotGain[b];
            // Going from 1 to 0.5 takes N steps of -0.5 / N, so a sudden volume change makes no
            // audible jump. By the time a bus is reached here, its children have already been
            // added to it.
            float g = _busLastGain[b], step = (target - g) / N;
            var l = _busL[b];
            var r = _busR[b];
            double sum = 0;
            for (int s = 0; s < N; s++)
            {
                g += step;
                l[s] *= g;
                r[s] *= g;
                sum += l[s] * l[s] + r[s] * r[s];
            }
            // Stores the target rather than the summed g, so rounding in the ramp does not build
            // up over blocks.
            _busLastGain[b] = target;
            busRms[b] = (float)Math.Sqrt(sum / (2 * N));
            int parent = catalogue.busList[b].parentIndex;
            if (parent < 0) continue;
            var pl = _busL[parent];
            var pr = _busR[parent];
            for (int s = 0; s < N; s++)
            {
                pl[s] += l[s];
                pr[s] += r[s];
            }
        }

        var ml = _busL[0];
        var mr = _busR[0];
        _limiter.Process(ml, mr);
        for (int s = 0; s < N; s++)
        {
            _interleaved[2 * s] = ml[s];
            _interleaved[2 * s + 1] = mr[s];
        }
        framesMixed += N;
        // The same array is filled again for the next block, so an output that keeps samples for
        // later has to copy them.
        output.Write(_interleaved);
    }

    private void PassUnheard()
    {
        // Clearing once is enough: nothing writes these buffers while the mix is unheard, so each
        // later block sends the same silence.
        if (!_wasUnheard)
        {
            _wasUnheard = true;
            Array.Clear(_interleaved);
            Array.Clear(busRms);
        }
        for (int b = 0; b < _busCount; b++)
        {
            int parent = catalogue.busList[b].parentIndex;
            _busPausedEff[b] = busPaused[b] || (parent >= 0 && _busPausedEff[parent]);
            float own = _busPausedEff[b] ? 0f : busVolume[b] * busSnapshotGain[b];
            _busGainEff[b] = own * (parent >= 0 ? _busGainEff[parent] : 1f);
            // Keeps the ramp's start current, so when a real output returns the buses resume at
            // their present level.
            _busLastGain[b] = own;
        }
        for (int i = 0; i < MaxInstances; i++)
        {
            var inst = _instances[i];
            if (inst.state is not (AudioInstanceState.Playing or AudioInstanceState.Stopping)) continue;
            MixInstance(inst, heard: false);
        }
        framesMixed += N;
        output.Write(_interleaved);
    }

    /// <summary>
    /// Moves one instance on by a block and, when heard, adds it to its bus and the reverb send. It
    /// may free the instance, so callers must not rely on it being live afterwards.
    /// </summary>
    private void MixInstance(AudioInstance inst, bool heard = true)
    {
        var desc = inst.desc;
        int bus = desc.busIndex;
        // Returning before the voices are rendered or skipped is what holds their place. A killed
        // instance is freed here, or it would keep its slot as long as the pause lasts.
        if (inst.globalPaused || _busPausedEff[bus])
        {
            // Held where it is; it comes back in with a one-block fade.
            if (inst.kill) Free(inst);
            inst.lastLeft = inst.lastRight = inst.lastSend = 0f;
            return;
        }
        if (inst.voiceCount == 0)
        {
            if (inst.state == AudioInstanceState.Stopping || inst.kill || (desc.isOneShot && !desc.isSnapshot)) Free(inst);
            return;
        }

        float left = desc.volume, right = desc.volume;
        if (desc.is3D)
        {
            var d = inst.position - _listenerPos;
            float dist = d.Length();
            // Falls off linearly: with a minimum of 2 and a maximum of 10, a distance of 4 gives 1
            // - 2 / 8 = 0.75. The two tests before it also rule out a division by zero when both
            // distances are equal.
            float att = dist <= desc.minDistance ? 1f
                : dist >= desc.maxDistance ? 0f
                : 1f - (dist - desc.minDistance) / (desc.maxDistance - desc.minDistance);
            // Runs from -1, fully left, to 1, fully right. Almost at the listener there is no
            // usable direction, so the sound is centred, which also avoids dividing by zero.
            float pan = dist > 1e-4f ? Math.Clamp(Vector3.Dot(d / dist, _listenerRight), -1f, 1f) : 0f;
            // Only the far side is turned down: a pan of 0.5 gives left 0.5 and right 1, and the
            // centre leaves both at 1.
            left *= att * MathF.Min(1f, 1f - pan);
            right *= att * MathF.Min(1f, 1f + pan);
        }
        // A zero target makes the ramp below fade the killed instance out over its last block.
        if (inst.kill) left = right = 0f;
        // The send does not pass through the instance's own bus, so that bus's whole gain is
        // multiplied in here; otherwise turning a bus down would leave its reverb as loud as
        // before.
        float send = inst.kill ? 0f : desc.reverbSend * reverbSendLevel * _busGainEff[bus];

        if (!heard)
        {
            // The buffer is only handed over as scratch space; its contents are not used on this
            // path.
            for (int v = 0; v < inst.voiceCount; v++) _voices[inst.voices[v]].Skip(_voiceBuf, inst.values);
            inst.lastLeft = left;
            inst.lastRight = right;
            inst.lastSend = send;
            if (inst.kill) Free(inst);
            else DropFinishedVoices(inst);
            return;
        }

        // The first voice renders straight into the instance's buffer; the others add to it.
        _voices[inst.voices[0]].Render(_instBuf, inst.values);
        for (int v = 1; v < inst.voiceCount; v++)
        {
            _voices[inst.voices[v]].Render(_voiceBuf, inst.values);
            for (int s = 0; s < N; s++) _instBuf[s] += _voiceBuf[s];
        }

        var bl = _busL[bus];
        var br = _busR[bus];
        float gl = inst.lastLeft, gr = inst.lastRight, gs = inst.lastSend;
        float stepL = (left - gl) / N, stepR = (right - gr) / N, stepS = (send - gs) / N;
        // Testing the previous send as well lets one that has just dropped to zero ramp out
        // instead of being cut.
        if (_reverb is not null && (send > 0f || gs > 0f))
        {
            var sl = _sendL;
            var sr = _sendR;
            for (int s = 0; s < N; s++)
            {
                gl += stepL;
                gr += stepR;
                gs += stepS;
                float x = _instBuf[s], xl = x * gl, xr = x * gr;
                bl[s] += xl;
                br[s] += xr;
                // Taken after the left and right gains, so the reverb input follows distance and
                // pan too.
                sl[s] += xl * gs;
                sr[s] += xr * gs;
            }
        }
        else
        {
            for (int s = 0; s < N; s++)
            {
                gl += stepL;
                gr += stepR;
                float x = _instBuf[s];
                bl[s] += x * gl;
                br[s] += x * gr;
            }
        }
        inst.lastLeft = left;
        inst.lastRight = right;
        inst.lastSend = send;

        // The ramp has reached zero, so the slot can go. No End record is added, as Stop recorded
        // this ending already.
        if (inst.kill)
        {
            Free(inst);
            return;
        }
        DropFinishedVoices(inst);
    }

    // Drop finished voices; a one-shot or a stopping instance ends with its last voice.
    private void DropFinishedVoices(AudioInstance inst)
    {
        var desc = inst.desc;
        // Goes backwards because a removed entry is replaced by the last one, which has then been
        // checked already. With voices 4, 7, 9 and only 4 done, the list becomes 9, 7 and nothing
        // is missed.
        for (int v = inst.voiceCount - 1; v >= 0; v--)
        {
            int vi = inst.voices[v];
            if (!_voices[vi].done) continue;
            _voices[vi].active = false;
            _freeVoices[_freeVoiceCount++] = vi;
            inst.voices[v] = inst.voices[--inst.voiceCount];
        }
        // A looping event that is still playing stays live with no voices left, silent until it is
        // stopped.
        if (inst.voiceCount == 0 && (desc.isOneShot || inst.state == AudioInstanceState.Stopping))
        {
            recorder.Add(AudioRecordKind.End, desc.path, inst.ownerName, null, 0f);
            Free(inst);
        }
    }
}
