namespace Burrow.Engine;

/// <summary>One synthesized layer of one playing instance: oscillator or noise, envelope, filter, tremolo. Pooled.</summary>
internal sealed class AudioVoice
{
    private const int TableSize = 2048;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    private enum Stage { Delay, Attack, Decay, Sustain, Release, Done }

    public bool active;
    public AudioLayerDescription layer = null!;
    private Stage _stage;
    private float _env, _releaseStep;
    private int _delayLeft, _heldSamples, _releaseAt;
    private float _phase, _tremPhase;
    private uint _noise;
    private float _ic1, _ic2;
    private float _lastVolume;
    private bool _autoRelease;

    public bool done => _stage == Stage.Done;

    public void Start(AudioLayerDescription l, bool eventIsOneShot, uint seed)
    {
        active = true;
        layer = l;
        _stage = l.delay > 0f ? Stage.Delay : Stage.Attack;
        _delayLeft = (int)(l.delay * AudioFormat.SampleRate);
        _env = 0f;
        _heldSamples = 0;
        // A layer with a length releases by itself; in a one-shot every layer does (after its attack and decay at least).
        _autoRelease = l.length > 0f || eventIsOneShot;
        _releaseAt = (int)(MathF.Max(l.length, eventIsOneShot ? l.attack + l.decay : 0f) * AudioFormat.SampleRate);
        _phase = 0f;
        _tremPhase = 0f;
        _noise = seed == 0 ? 0x9E3779B9u : seed;
        _ic1 = _ic2 = 0f;
        _lastVolume = float.NaN;
    }

    public void Release()
    {
        if (_stage is Stage.Done or Stage.Release) return;
        if (_stage == Stage.Delay) { _stage = Stage.Done; return; }
        BeginRelease();
    }

    private void BeginRelease()
    {
        _stage = Stage.Release;
        float r = layer.release * AudioFormat.SampleRate;
        _releaseStep = r < 1f ? _env + 1f : _env / r;
    }

    /// <summary>The layer's volume, pitch and cutoff factors from the instance's parameter values.</summary>
    private void Shape(float[] values, out float volume, out float pitch, out float cutoffMul)
    {
        volume = layer.volume;
        pitch = 1f;
        cutoffMul = 1f;
        var shapes = layer.shapeArray;
        for (int s = 0; s < shapes.Length; s++)
        {
            var sh = shapes[s];
            float f = sh.curve.Evaluate(values[sh.parameterIndex]);
            switch (sh.target)
            {
                case AudioShapeTarget.Volume: volume *= f; break;
                case AudioShapeTarget.Pitch: pitch *= f; break;
                case AudioShapeTarget.Cutoff: cutoffMul *= f; break;
            }
        }
        if (volume < 0f) volume = 0f;
        if (float.IsNaN(_lastVolume)) _lastVolume = volume;
    }

    /// <summary>The oscillator's phase step per sample now.</summary>
    private float PhaseStep(float pitch)
    {
        var l = layer;
        float freq = l.frequency;
        if (!float.IsNaN(l.frequencyEnd) && l.length > 0f)
        {
            float t = MathF.Min(1f, _heldSamples / (l.length * AudioFormat.SampleRate));
            freq += (l.frequencyEnd - freq) * t;
        }
        float inc = freq * MathF.Max(0f, pitch) / AudioFormat.SampleRate;
        return inc > 0.49f ? 0.49f : inc;
    }

    /// <summary>
    /// Lets one block of <paramref name="n"/> samples pass unheard: the envelope, the oscillator and tremolo phases and
    /// the volume move on exactly as <see cref="Render"/> would move them, so the voice ends (and its sound would
    /// come back) where it would have; nothing is synthesised.
    /// </summary>
    public void Skip(int n, float[] values)
    {
        Shape(values, out float volume, out float pitch, out _);
        float inc = PhaseStep(pitch);
        if (layer.wave != AudioWave.Noise) _phase = Wrap(_phase + inc * n);
        if (layer.tremoloDepth > 0f) _tremPhase = Wrap(_tremPhase + layer.tremoloRate / AudioFormat.SampleRate * n);
        if (_stage == Stage.Sustain && (!_autoRelease || _heldSamples + n < _releaseAt)) _heldSamples += n;
        else EnvelopePass(Span<float>.Empty, n, 0f, 0f);
        _lastVolume = volume;
    }

    private static float Wrap(float phase) => phase - MathF.Floor(phase);

    /// <summary>Renders one block of mono samples into <paramref name="output"/> (overwrites).</summary>
    public void Render(Span<float> output, float[] values)
    {
        var l = layer;
        Shape(values, out float volume, out float pitch, out float cutoffMul);
        float inc = PhaseStep(pitch);

        bool filtered = l.filter != AudioFilterType.None;
        float a1 = 0f, a2 = 0f, a3 = 0f, k = 1f;
        if (filtered)
        {
            float fc = Math.Clamp(l.cutoff * cutoffMul, 10f, AudioFormat.SampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / AudioFormat.SampleRate);
            k = 1f / l.resonance;
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }
        int n = output.Length;

        // One tight pass per stage of the chain: oscillator, filter, tremolo, then envelope and volume.
        float phase = _phase;
        switch (l.wave)
        {
            case AudioWave.Sine:
                for (int i = 0; i < n; i++)
                {
                    float p = phase * TableSize;
                    int idx = (int)p;
                    output[i] = SineTable[idx] + (SineTable[idx + 1] - SineTable[idx]) * (p - idx);
                    phase += inc;
                    if (phase >= 1f) phase -= 1f;
                }
                break;
            case AudioWave.Square:
                for (int i = 0; i < n; i++)
                {
                    output[i] = phase < 0.5f ? 1f : -1f;
                    phase += inc;
                    if (phase >= 1f) phase -= 1f;
                }
                break;
            case AudioWave.Saw:
                for (int i = 0; i < n; i++)
                {
                    output[i] = 2f * phase - 1f;
                    phase += inc;
                    if (phase >= 1f) phase -= 1f;
                }
                break;
            case AudioWave.Triangle:
                for (int i = 0; i < n; i++)
                {
                    output[i] = phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
                    phase += inc;
                    if (phase >= 1f) phase -= 1f;
                }
                break;
            default:
            {
                uint x = _noise;
                for (int i = 0; i < n; i++)
                {
                    x ^= x << 13;
                    x ^= x >> 17;
                    x ^= x << 5;
                    output[i] = (x >> 8) * (2f / 16777216f) - 1f;
                }
                _noise = x;
                break;
            }
        }
        _phase = phase;

        if (filtered)
        {
            // State-variable filter (trapezoidal), stable under live cutoff changes.
            float ic1 = _ic1, ic2 = _ic2;
            switch (l.filter)
            {
                case AudioFilterType.LowPass:
                    for (int i = 0; i < n; i++)
                    {
                        float v3 = output[i] - ic2;
                        float v1 = a1 * ic1 + a2 * v3;
                        float v2 = ic2 + a2 * ic1 + a3 * v3;
                        ic1 = 2f * v1 - ic1;
                        ic2 = 2f * v2 - ic2;
                        output[i] = v2;
                    }
                    break;
                case AudioFilterType.HighPass:
                    for (int i = 0; i < n; i++)
                    {
                        float x = output[i];
                        float v3 = x - ic2;
                        float v1 = a1 * ic1 + a2 * v3;
                        float v2 = ic2 + a2 * ic1 + a3 * v3;
                        ic1 = 2f * v1 - ic1;
                        ic2 = 2f * v2 - ic2;
                        output[i] = x - k * v1 - v2;
                    }
                    break;
                default:
                    for (int i = 0; i < n; i++)
                    {
                        float v3 = output[i] - ic2;
                        float v1 = a1 * ic1 + a2 * v3;
                        float v2 = ic2 + a2 * ic1 + a3 * v3;
                        ic1 = 2f * v1 - ic1;
                        ic2 = 2f * v2 - ic2;
                        output[i] = v1;
                    }
                    break;
            }
            _ic1 = ic1;
            _ic2 = ic2;
        }

        if (l.tremoloDepth > 0f)
        {
            float tremInc = l.tremoloRate / AudioFormat.SampleRate, depth = l.tremoloDepth, tp = _tremPhase;
            for (int i = 0; i < n; i++)
            {
                output[i] *= 1f - depth * (0.5f + 0.5f * SineTable[(int)(tp * TableSize)]);
                tp += tremInc;
                if (tp >= 1f) tp -= 1f;
            }
            _tremPhase = tp;
        }

        float vol = _lastVolume, volStep = (volume - _lastVolume) / n;
        if (_stage == Stage.Sustain && (!_autoRelease || _heldSamples + n < _releaseAt))
        {
            // Steady: only the volume ramp.
            float env = l.sustain;
            for (int i = 0; i < n; i++)
            {
                vol += volStep;
                output[i] *= env * vol;
            }
            _heldSamples += n;
        }
        else EnvelopePass(output, n, vol, volStep);
        _lastVolume = volume;
    }

    /// <summary>The envelope over <paramref name="n"/> samples, applied to <paramref name="output"/> unless it is empty (an unheard block).</summary>
    private void EnvelopePass(Span<float> output, int n, float vol, float volStep)
    {
        var l = layer;
        float attackStep = l.attack <= 0f ? 1f : 1f / (l.attack * AudioFormat.SampleRate);
        float decayStep = l.decay <= 0f ? 1f : (1f - l.sustain) / (l.decay * AudioFormat.SampleRate);
        float sustain = l.sustain;
        bool write = !output.IsEmpty;
        for (int i = 0; i < n; i++)
        {
            vol += volStep;
            switch (_stage)
            {
                case Stage.Done:
                    if (write) output[i] = 0f;
                    continue;
                case Stage.Delay:
                    if (write) output[i] = 0f;
                    if (--_delayLeft <= 0) _stage = Stage.Attack;
                    continue;
                case Stage.Attack:
                    _env += attackStep;
                    if (_env >= 1f) { _env = 1f; _stage = Stage.Decay; }
                    break;
                case Stage.Decay:
                    _env -= decayStep;
                    if (_env <= sustain) { _env = sustain; _stage = Stage.Sustain; }
                    break;
                case Stage.Sustain:
                    _env = sustain;
                    break;
                case Stage.Release:
                    _env -= _releaseStep;
                    if (_env <= 0f) { _env = 0f; _stage = Stage.Done; }
                    break;
            }
            if (_autoRelease && _stage < Stage.Release && ++_heldSamples >= _releaseAt) BeginRelease();
            else if (!_autoRelease) _heldSamples++;
            if (write) output[i] *= _env * vol;
        }
    }
}

/// <summary>A small stereo reverb (parallel combs into allpasses per side), fixed buffers.</summary>
internal sealed class AudioReverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441];
    private const int Spread = 23;
    private const float WetGain = 3f; // with the input's 0.015, a full send comes back at about the level it went in

    private readonly float[][] _combs = new float[8][];
    private readonly int[] _combPos = new int[8];
    private readonly float[] _combStore = new float[8];
    private readonly float[][] _allpasses = new float[4][];
    private readonly int[] _allpassPos = new int[4];
    private float _feedback, _damp;

    public AudioReverb(float roomSize, float damping)
    {
        float scale = AudioFormat.SampleRate / 44100f;
        for (int i = 0; i < 8; i++) _combs[i] = new float[(int)((CombLengths[i % 4] + (i >= 4 ? Spread : 0)) * scale)];
        for (int i = 0; i < 4; i++) _allpasses[i] = new float[(int)((AllpassLengths[i % 2] + (i >= 2 ? Spread : 0)) * scale)];
        _feedback = 0.7f + 0.28f * roomSize;
        _damp = damping * 0.4f;
    }

    public void Clear()
    {
        foreach (var c in _combs) Array.Clear(c);
        foreach (var a in _allpasses) Array.Clear(a);
        Array.Clear(_combStore);
    }

    /// <summary>Reads the stereo send, adds the wet stereo result into <paramref name="outL"/>/<paramref name="outR"/>.</summary>
    public void Process(ReadOnlySpan<float> inL, ReadOnlySpan<float> inR, Span<float> outL, Span<float> outR)
    {
        int n = inL.Length;
        for (int i = 0; i < n; i++)
        {
            float input = (inL[i] + inR[i]) * 0.015f;
            float l = 0f, r = 0f;
            for (int c = 0; c < 8; c++)
            {
                var buf = _combs[c];
                int p = _combPos[c];
                float y = buf[p];
                float store = y * (1f - _damp) + _combStore[c] * _damp;
                _combStore[c] = MathF.Abs(store) < 1e-12f ? 0f : store; // no denormals in a dying tail
                buf[p] = input + _combStore[c] * _feedback;
                if (++p >= buf.Length) p = 0;
                _combPos[c] = p;
                if (c < 4) l += y; else r += y;
            }
            for (int a = 0; a < 4; a++)
            {
                var buf = _allpasses[a];
                int p = _allpassPos[a];
                float b = buf[p];
                float x = a < 2 ? l : r;
                float y = b - x;
                buf[p] = x + b * 0.5f;
                if (++p >= buf.Length) p = 0;
                _allpassPos[a] = p;
                if (a < 2) l = y; else r = y;
            }
            outL[i] += l * WetGain;
            outR[i] += r * WetGain;
        }
    }
}

/// <summary>Keeps the master under its ceiling: instant gain reduction on peaks, smooth recovery.</summary>
internal sealed class AudioLimiter
{
    private const float Ceiling = 0.95f;
    private readonly float _recover = 1f - MathF.Exp(-1f / (0.1f * AudioFormat.SampleRate));
    private float _gain = 1f;

    public float gain => _gain;

    public void Process(Span<float> left, Span<float> right)
    {
        for (int i = 0; i < left.Length; i++)
        {
            float peak = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
            _gain += (1f - _gain) * _recover;
            if (peak * _gain > Ceiling) _gain = Ceiling / peak;
            left[i] *= _gain;
            right[i] *= _gain;
        }
    }
}
