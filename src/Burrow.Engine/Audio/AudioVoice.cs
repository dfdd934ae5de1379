/*
 * Synthesises the layers of playing events, and holds the stereo reverb and peak limiter of the
 * mix. Start prepares a voice, each Render or Skip then moves it on by one block until done is
 * true, and Release ends it early. Render cuts a sequence's block at its step boundaries;
 * RenderSegment works out the controls once per piece and runs oscillator, formants, filter,
 * tremolo and envelope over the same buffer. Phases, envelope and filter memories carry over
 * between calls, so blocks must come in time order; the reverb and limiter keep such state as
 * well.
 */
namespace Burrow.Engine;

/// <summary>One synthesized layer of one playing instance: oscillator or noise, envelope, filter, tremolo. Pooled.</summary>
internal sealed class AudioVoice
{
    private const int TableSize = 2048;
    private static readonly float[] SineTable = BuildSine();

    /// <summary>
    /// Makes one entry more than TableSize, so that interpolating from the last index, 2047, can
    /// read entry 2048 without wrapping.
    /// </summary>
    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>
    /// The order matters: _stage &lt; Stage.Release is used to ask whether the note is still held.
    /// </summary>
    private enum Stage { Delay, Attack, Decay, Sustain, Release, Done }

    /// <summary>
    /// Start sets this and no method here clears it; the end of the sound is reported by done.
    /// </summary>
    public bool active;
    public AudioLayerDescription layer = null!;
    private Stage _stage;
    private float _env, _releaseStep;
    /// <summary>
    /// _heldSamples counts samples from the start of the attack. It drives the sweeps, and with
    /// automatic release the note is let go when it reaches _releaseAt.
    /// </summary>
    private int _delayLeft, _heldSamples, _releaseAt;
    private float _phase, _tremPhase, _vibPhase;
    private uint _noise;
    private float _ic1, _ic2;
    /// <summary>
    /// The volume the last segment ended on, from which the next one ramps; NaN until the first
    /// segment.
    /// </summary>
    private float _lastVolume;
    private bool _autoRelease;

    // The sequence: the step playing, samples left in it, the note sounding.
    private bool _repeat, _seqEnded;
    /// <summary>
    /// A _stepLeft of int.MaxValue means that no further step will come.
    /// </summary>
    private int _seqIndex, _stepLeft, _stepSamples, _sweepSamples;
    private float _noteFreq, _noteVel = 1f;

    // Formant bank: coefficients of the segment and the filters' state.
    private readonly float[] _fa1 = new float[AudioLayerDescription.MaxFormants], _fa2 = new float[AudioLayerDescription.MaxFormants],
        _fa3 = new float[AudioLayerDescription.MaxFormants], _fic1 = new float[AudioLayerDescription.MaxFormants],
        _fic2 = new float[AudioLayerDescription.MaxFormants];

    /// <summary>Finished for good (a sequence that rests between notes is silent, not finished).</summary>
    public bool done => _stage == Stage.Done && (layer.sequence is null || _seqEnded);

    /// <summary>
    /// Voices are reused, so the state that carries over between blocks is reset here; otherwise
    /// the last sound's phase, envelope or filter ringing would leak into the new one.
    /// </summary>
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
        // A one-shot with no length, an attack of 0.25 s and a decay of 0.25 s releases after 0.5
        // s, 24000 samples. A longer length wins.
        _releaseAt = (int)(MathF.Max(l.length, eventIsOneShot ? l.attack + l.decay : 0f) * AudioFormat.SampleRate);
        _phase = 0f;
        _tremPhase = 0f;
        _vibPhase = 0f;
        // The xorshift generator never leaves zero, so a zero seed would give a constant instead
        // of noise.
        _noise = seed == 0 ? 0x9E3779B9u : seed;
        _ic1 = _ic2 = 0f;
        Array.Clear(_fic1);
        Array.Clear(_fic2);
        _lastVolume = float.NaN;
        // Read only by NextStep, so it matters just for layers with a sequence.
        _repeat = l.sequence?.repeat ?? !eventIsOneShot;
        _seqEnded = false;
        _noteFreq = l.frequency;
        _noteVel = 1f;
        _sweepSamples = (int)(l.length * AudioFormat.SampleRate);
        if (l.sequence is { } seq)
        {
            // Silent until the first step: the layer's delay, then note after note.
            _stage = Stage.Delay;
            // Keeps the envelope's own delay from running out: NextStep, not the countdown, moves
            // the voice to its attack.
            _delayLeft = int.MaxValue;
            _autoRelease = true;
            // NextStep increments before it reads, so the first call lands on note 0.
            _seqIndex = -1;
            // At least one sample, or the loop in Render could not move on.
            _stepSamples = Math.Max(1, (int)MathF.Round(seq.step * AudioFormat.SampleRate));
            // With no delay this is 0, and the first Render calls NextStep before its first
            // sample.
            _stepLeft = (int)(l.delay * AudioFormat.SampleRate);
        }
    }

    /// <summary>
    /// Lets go of the voice early. It may be called again while the release runs: the fade under
    /// way is not restarted.
    /// </summary>
    public void Release()
    {
        _seqEnded = true; // a released sequence plays no further notes
        _stepLeft = int.MaxValue;
        if (_stage is Stage.Done or Stage.Release) return;
        // Nothing has sounded yet, so there is nothing to fade.
        if (_stage == Stage.Delay) { _stage = Stage.Done; return; }
        BeginRelease();
    }

    private void BeginRelease()
    {
        _stage = Stage.Release;
        float r = layer.release * AudioFormat.SampleRate;
        // A straight line from the present level to zero: from 0.5 over 4800 samples, each step is
        // 0.5 / 4800. A release shorter than one sample gets a step larger than the level, so the
        // next sample ends it.
        _releaseStep = r < 1f ? _env + 1f : _env / r;
    }

    /// <summary>
    /// Moves to the next step, wrapping or ending after the last. A positive value starts a note, a
    /// rest releases the one sounding, and any other value leaves it as it is, which is how a held
    /// note runs on.
    /// </summary>
    private void NextStep(AudioSequence seq)
    {
        int count = seq.notes.Length;
        if (++_seqIndex >= count)
        {
            if (!_repeat)
            {
                _seqEnded = true;
                _stepLeft = int.MaxValue;
                // No note was ever started, so the voice ends without a release; a release already
                // running is left to finish.
                if (_stage == Stage.Delay) _stage = Stage.Done;
                else if (_stage < Stage.Release) BeginRelease();
                return;
            }
            _seqIndex = 0; // a loop goes round without a seam: the phase and the envelope carry on
        }
        _stepLeft = _stepSamples;
        float note = seq.notes[_seqIndex];
        if (note > 0f)
        {
            // Counts the hold steps after the note, round the loop's end if it repeats, and at
            // most once round. With 6000 samples a step, a note followed by two holds and a gate
            // of 0.5 is held for (3 - 1 + 0.5) * 6000 = 15000 samples.
            int steps = 1;
            while (steps < count)
            {
                int j = _seqIndex + steps;
                if (j >= count)
                {
                    if (!_repeat) break;
                    j -= count;
                }
                if (seq.notes[j] != AudioSequence.Hold) break;
                steps++;
            }
            _noteFreq = note;
            _noteVel = seq.velocities[_seqIndex];
            _heldSamples = 0;
            _releaseAt = Math.Max(1, (int)((steps - 1 + seq.gate) * _stepSamples));
            // Without a sweep time of its own, the sweep spans the time the note is held.
            _sweepSamples = layer.sweepTime > 0f ? (int)(layer.sweepTime * AudioFormat.SampleRate) : _releaseAt;
            _stage = Stage.Attack; // from the envelope's present level: a retrigger never clicks
        }
        else if (note == AudioSequence.Rest && _stage is Stage.Attack or Stage.Decay or Stage.Sustain) BeginRelease();
    }

    private bool _unheard;

    /// <summary>
    /// Lets one block pass unheard: notes, envelope, phase and volume move on exactly as <see cref="Render"/> moves
    /// them, so the voice ends where it would have, but nothing is synthesised (<paramref name="scratch"/> is only
    /// cleared).
    /// </summary>
    public void Skip(Span<float> scratch, float[] values)
    {
        // Goes through Render itself, so that steps are cut and notes started just as in a heard
        // block; RenderSegment looks at the flag.
        _unheard = true;
        Render(scratch, values);
        _unheard = false;
    }

    /// <summary>Renders one block of mono samples into <paramref name="output"/> (overwrites).</summary>
    public void Render(Span<float> output, float[] values)
    {
        var seq = layer.sequence;
        if (seq is null)
        {
            RenderSegment(output, values);
            return;
        }
        // Cut the block at step boundaries, so that every note starts on its sample.
        int pos = 0, n = output.Length;
        while (pos < n)
        {
            // With 100 samples left in a step, a block of 480 is rendered as pieces of 100 and
            // 380, and the new note begins on sample 100. NextStep leaves at least 1, so each pass
            // advances.
            if (_stepLeft <= 0) NextStep(seq);
            int len = Math.Min(_stepLeft, n - pos);
            RenderSegment(output.Slice(pos, len), values);
            // The "no more steps" mark must not count down, or an ended sequence would in time
            // step again.
            if (_stepLeft != int.MaxValue) _stepLeft -= len;
            pos += len;
        }
    }

    private void RenderSegment(Span<float> output, float[] values)
    {
        var l = layer;
        float volume = l.volume * _noteVel, pitch = 1f, cutoffMul = 1f, formantMul = 1f;
        var shapes = l.shapeArray;
        for (int s = 0; s < shapes.Length; s++)
        {
            var sh = shapes[s];
            float f = sh.curve.Evaluate(values[sh.parameterIndex]);
            switch (sh.target)
            {
                case AudioShapeTarget.Volume: volume *= f; break;
                case AudioShapeTarget.Pitch: pitch *= f; break;
                case AudioShapeTarget.Cutoff: cutoffMul *= f; break;
                case AudioShapeTarget.Formant: formantMul *= f; break;
            }
        }
        if (volume < 0f) volume = 0f;
        // The first segment starts at its full volume; fading in is left to the envelope.
        if (float.IsNaN(_lastVolume)) _lastVolume = volume;

        // How far the sweeps have come: over the length, or over each note of a sequence.
        float sweep = _sweepSamples > 0 ? MathF.Min(1f, _heldSamples / (float)_sweepSamples) : 0f;
        float freq = l.sequence is null ? l.frequency : _noteFreq;
        // A plain layer sweeps to the end frequency itself; a sequence applies the same ratio to
        // each note. With a layer going from 100 to 50 Hz, a 200 Hz note ends at 100 Hz. NaN means
        // no sweep.
        if (!float.IsNaN(l.frequencyEnd) && _sweepSamples > 0)
            freq = l.sequence is null ? freq + (l.frequencyEnd - freq) * sweep : freq * (1f + (l.frequencyEnd / l.frequency - 1f) * sweep);
        if (l.vibratoDepth > 0f)
        {
            // The depth is in semitones: a depth of 1 swings the pitch by a factor of at most
            // 2^(1/12), about 1.059, up and down. The factor is held for the whole segment.
            pitch *= MathF.Pow(2f, l.vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * _vibPhase));
            _vibPhase += l.vibratoRate * output.Length / AudioFormat.SampleRate;
            if (_vibPhase >= 1f) _vibPhase -= MathF.Floor(_vibPhase);
        }
        float inc = freq * MathF.Max(0f, pitch) / AudioFormat.SampleRate;
        // Keeps the pitch below half the sample rate (0.49 is 23520 Hz). It also keeps phase + inc
        // below 2, so the oscillators can wrap with one subtraction.
        if (inc > 0.49f) inc = 0.49f;
        // Both volumes must be zero: if only the new one is, this segment still has to render the
        // ramp down to silence.
        if (_unheard || (volume <= 0f && _lastVolume <= 0f))
        {
            // Shaped to silence (a material not walked on, a layer faded out), or nobody listens: keep time, skip the sound.
            output.Clear();
            float adv = _phase + inc * output.Length;
            // A block can cover many cycles, so the whole part is removed: 0.1 + 0.01 * 480 = 4.9
            // leaves 0.9. Noise state, filter memories and tremolo phase stay where they were.
            _phase = adv - MathF.Floor(adv);
            EnvelopeSkip(output.Length);
            // The next heard block then ramps from the present volume, not from the one last
            // heard.
            if (_unheard) _lastVolume = volume;
            return;
        }
        float cutoff = l.cutoff;
        if (!float.IsNaN(l.cutoffEnd) && _sweepSamples > 0) cutoff += (l.cutoffEnd - cutoff) * sweep;
        // A noise hit's note tunes its band: the note's ratio to the layer's frequency scales the cutoff.
        if (l.wave == AudioWave.Noise && l.sequence is not null) cutoffMul *= _noteFreq / l.frequency;

        bool filtered = l.filter != AudioFilterType.None;
        float a1 = 0f, a2 = 0f, a3 = 0f, k = 1f;
        if (filtered)
        {
            // The upper limit, 21600 Hz, keeps the tangent below from running towards infinity at
            // half the sample rate.
            float fc = Math.Clamp(cutoff * cutoffMul, 10f, AudioFormat.SampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / AudioFormat.SampleRate);
            // More resonance means less damping k, and so a sharper peak at the cutoff.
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
                    // The phase runs over [0, 1), so p stays below 2048. Linear interpolation
                    // fills in between the table's entries.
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
                    // Rises from -1 at phase 0 to 1 at 0.5, then falls back: phase 0.25 and 0.75
                    // both give 0.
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
                    // The top 24 bits convert to float exactly, which gives values from -1 up to
                    // just below 1.
                    output[i] = (x >> 8) * (2f / 16777216f) - 1f;
                }
                // Stored so that the next segment continues the noise instead of repeating it.
                _noise = x;
                break;
            }
        }
        _phase = phase;

        if (l.formantFrequencies.Length > 0) Formants(output, sweep, formantMul);

        if (filtered)
        {
            // State-variable filter (trapezoidal), stable under live cutoff changes.
            float ic1 = _ic1, ic2 = _ic2;
            switch (l.filter)
            {
                case AudioFilterType.LowPass:
                    for (int i = 0; i < n; i++)
                    {
                        // ic1 and ic2 are the two integrators' memories; v1 is the band-pass and
                        // v2 the low-pass output. All three modes share this step and differ in
                        // what they write out.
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
                        // What remains of the input once the damped band and the low part are
                        // taken away.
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
                        // The band is not scaled by k, so the gain at the centre equals the
                        // resonance: 4 makes the centre frequency four times as loud.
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
                // Tremolo only turns down: with a depth of 0.4 the factor moves between 0.6 and 1,
                // starting at 0.8.
                output[i] *= 1f - depth * (0.5f + 0.5f * SineTable[(int)(tp * TableSize)]);
                tp += tremInc;
                if (tp >= 1f) tp -= 1f;
            }
            _tremPhase = tp;
        }

        // A straight ramp over the segment, so that a change of a parameter causes no jump in
        // level.
        float vol = _lastVolume, volStep = (volume - _lastVolume) / n;
        // Allowed only if the release cannot fall within this segment. With _releaseAt at 4800 and
        // 480 samples to go, a count of 4300 passes (4780), but 4400 must go sample by sample.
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
        else EnvelopePass(output, vol, volStep);
        _lastVolume = volume;
    }

    // The source through parallel resonances (unity gain at each centre, times the formant's gain): a vowel.
    private void Formants(Span<float> output, float sweep, float formantMul)
    {
        var l = layer;
        int count = l.formantFrequencies.Length;
        float k = 1f / l.formantQ;
        for (int f = 0; f < count; f++)
        {
            float hz = l.formantFrequencies[f];
            // End frequencies are used only when there is one for each formant; otherwise the
            // centres stay put.
            if (l.formantEnds.Length == count && _sweepSamples > 0) hz += (l.formantEnds[f] - hz) * sweep;
            float fc = Math.Clamp(hz * formantMul, 20f, AudioFormat.SampleRate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / AudioFormat.SampleRate);
            // Worked out once per segment, because the tangent is too costly for each sample.
            _fa1[f] = 1f / (1f + g * (g + k));
            _fa2[f] = g * _fa1[f];
            _fa3[f] = g * _fa2[f];
        }
        var gains = l.formantGains;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i], y = 0f;
            for (int f = 0; f < count; f++)
            {
                float ic1 = _fic1[f], ic2 = _fic2[f];
                float v3 = x - ic2;
                float v1 = _fa1[f] * ic1 + _fa2[f] * v3;
                float v2 = ic2 + _fa2[f] * ic1 + _fa3[f] * v3;
                _fic1[f] = 2f * v1 - ic1;
                _fic2[f] = 2f * v2 - ic2;
                // v1 peaks at 1 / k, so multiplying by k brings the centre back to unity before
                // the gain. Each filter reads the same input x, and the sum replaces the dry
                // source.
                y += gains[f] * k * v1;
            }
            output[i] = y;
        }
    }

    /// <summary>
    /// The envelope of <paramref name="n"/> silent samples: the same steps, sample by sample, as
    /// <see cref="EnvelopePass"/> takes, so that a voice nobody hears ends on the very sample it would have ended on;
    /// only the stretches whose outcome is plain counting (a delay, a held sustain, a finished voice) go in one step.
    /// </summary>
    private void EnvelopeSkip(int n)
    {
        var l = layer;
        int i = 0;
        while (i < n)
        {
            switch (_stage)
            {
                case Stage.Done:
                    return;
                case Stage.Delay:
                {
                    int left = n - i;
                    if (_delayLeft > left)
                    {
                        _delayLeft -= left;
                        return;
                    }
                    // At least one sample, as EnvelopePass uses up a sample before it tests the
                    // countdown. With 100 left of the delay in a block of 480, the attack gets the
                    // other 380.
                    int k = Math.Max(1, _delayLeft);
                    _delayLeft -= k;
                    i += k;
                    _stage = Stage.Attack;
                    break;
                }
                case Stage.Sustain:
                {
                    int left = n - i;
                    _env = l.sustain;
                    if (!_autoRelease || _heldSamples + left < _releaseAt)
                    {
                        _heldSamples += left;
                        return;
                    }
                    // Steps straight to the sample on which the hold ends; the rest of the block
                    // then goes through the release case.
                    int k = Math.Max(1, _releaseAt - _heldSamples);
                    _heldSamples += k;
                    i += k;
                    BeginRelease();
                    break;
                }
                case Stage.Attack:
                {
                    float step = l.attack <= 0f ? 1f : 1f / (l.attack * AudioFormat.SampleRate);
                    while (i < n)
                    {
                        i++;
                        _env += step;
                        if (_env >= 1f) { _env = 1f; _stage = Stage.Decay; }
                        // Comes after the level has moved, as in EnvelopePass. The other order
                        // would start the release from a different level and shift the end of the
                        // voice.
                        if (HeldReleases()) break;
                        if (_stage != Stage.Attack) break;
                    }
                    break;
                }
                case Stage.Decay:
                {
                    float step = l.decay <= 0f ? 1f : (1f - l.sustain) / (l.decay * AudioFormat.SampleRate), sustain = l.sustain;
                    // Down to the sustain level, or to the sample on which the hold ends, whichever comes first.
                    int most = n - i;
                    if (_autoRelease) most = Math.Min(most, Math.Max(1, _releaseAt - _heldSamples));
                    // Lowers _env by up to most steps and gives the number taken, which moves both
                    // the block position and the hold count.
                    int k = MathUtil.StepDown(ref _env, step, sustain, most);
                    i += k;
                    _heldSamples += k;
                    if (_env <= sustain) { _env = sustain; _stage = Stage.Sustain; }
                    if (_autoRelease && _heldSamples >= _releaseAt) BeginRelease();
                    break;
                }
                default: // release
                {
                    int k = MathUtil.StepDown(ref _env, _releaseStep, 0f, n - i);
                    i += k;
                    // With automatic release the count stops once the release begins, in both
                    // envelope paths.
                    if (!_autoRelease) _heldSamples += k;
                    if (_env <= 0f) { _env = 0f; _stage = Stage.Done; }
                    break;
                }
            }
        }
    }

    // One sample's hold count before the release: true when it began the release.
    private bool HeldReleases()
    {
        if (!_autoRelease)
        {
            _heldSamples++;
            return false;
        }
        if (++_heldSamples < _releaseAt) return false;
        BeginRelease();
        return true;
    }

    /// <summary>
    /// Applies envelope and volume ramp one sample at a time, for segments in which the stage may
    /// change. Any change to its steps or their order must be made in EnvelopeSkip too, or skipped
    /// and heard voices drift apart.
    /// </summary>
    private void EnvelopePass(Span<float> output, float vol, float volStep)
    {
        var l = layer;
        float attackStep = l.attack <= 0f ? 1f : 1f / (l.attack * AudioFormat.SampleRate);
        float decayStep = l.decay <= 0f ? 1f : (1f - l.sustain) / (l.decay * AudioFormat.SampleRate);
        float sustain = l.sustain;
        for (int i = 0; i < output.Length; i++)
        {
            // Advances before the silent stages leave the loop early, so the ramp still ends on
            // the segment's volume.
            vol += volStep;
            switch (_stage)
            {
                case Stage.Done: output[i] = 0f; continue;
                case Stage.Delay:
                    output[i] = 0f;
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
            // The hold is counted after the level is set, so the sample that starts the release
            // still sounds at its held level and the fall begins on the next one.
            if (_autoRelease && _stage < Stage.Release && ++_heldSamples >= _releaseAt) BeginRelease();
            else if (!_autoRelease) _heldSamples++;
            output[i] *= _env * vol;
        }
    }
}

/// <summary>A small stereo reverb (parallel combs into allpasses per side), fixed buffers.</summary>
internal sealed class AudioReverb
{
    /// <summary>
    /// Delays in samples at 44100 Hz; the constructor scales them to the mix rate.
    /// </summary>
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassLengths = [556, 441];
    /// <summary>
    /// Lengthens the right side's delays, so that the two sides differ though they are fed the same
    /// input.
    /// </summary>
    private const int Spread = 23;
    private const float WetGain = 3f; // with the input's 0.015, a full send comes back at about the level it went in

    /// <summary>
    /// Combs 0 to 3 serve the left side and 4 to 7 the right; of the allpasses, 0 and 1 are left, 2
    /// and 3 right.
    /// </summary>
    private readonly float[][] _combs = new float[8][];
    private readonly int[] _combPos = new int[8];
    private readonly float[] _combStore = new float[8];
    private readonly float[][] _allpasses = new float[4][];
    private readonly int[] _allpassPos = new int[4];
    private float _feedback, _damp;

    public AudioReverb(float roomSize, float damping)
    {
        float scale = AudioFormat.SampleRate / 44100f;
        // At 48000 Hz the first left comb becomes 1214 samples, and its right partner, from 1116 +
        // 23, becomes 1239.
        for (int i = 0; i < 8; i++) _combs[i] = new float[(int)((CombLengths[i % 4] + (i >= 4 ? Spread : 0)) * scale)];
        for (int i = 0; i < 4; i++) _allpasses[i] = new float[(int)((AllpassLengths[i % 2] + (i >= 2 ? Spread : 0)) * scale)];
        // A roomSize from 0 to 1 gives a feedback from 0.7 to 0.98. It has to stay below 1 for the
        // tail to die away.
        _feedback = 0.7f + 0.28f * roomSize;
        _damp = damping * 0.4f;
    }

    /// <summary>
    /// Silences the tail. The positions may stay as they are, since in a zeroed ring each place is
    /// alike.
    /// </summary>
    public void Clear()
    {
        foreach (var c in _combs) Array.Clear(c);
        foreach (var a in _allpasses) Array.Clear(a);
        Array.Clear(_combStore);
    }

    /// <summary>Reads the stereo send, adds the wet stereo result into <paramref name="outL"/>/<paramref name="outR"/>.</summary>
    public void Process(ReadOnlySpan<float> inL, ReadOnlySpan<float> inR, Span<float> outL, Span<float> outR)
    {
        // The length of inL sets the count, so the other three spans must be at least as long.
        int n = inL.Length;
        for (int i = 0; i < n; i++)
        {
            // Both sides are summed into one input; the width of the result comes from the
            // different delays.
            float input = (inL[i] + inR[i]) * 0.015f;
            float l = 0f, r = 0f;
            for (int c = 0; c < 8; c++)
            {
                var buf = _combs[c];
                int p = _combPos[c];
                float y = buf[p];
                // A one-pole low-pass inside the feedback loop: more damping makes the high
                // frequencies fade sooner than the low ones.
                float store = y * (1f - _damp) + _combStore[c] * _damp;
                _combStore[c] = MathF.Abs(store) < 1e-12f ? 0f : store; // no denormals in a dying tail
                // The old value was read from this place first, so the sample written now comes
                // back one full buffer length later.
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
                // The side's running value is replaced on each pass, so its second allpass works
                // on the output of the first.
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
    /// <summary>
    /// A time constant of 0.1 s: in 4800 samples the gain makes up about 63 percent of its way back
    /// to 1.
    /// </summary>
    private readonly float _recover = 1f - MathF.Exp(-1f / (0.1f * AudioFormat.SampleRate));
    private float _gain = 1f;

    public float gain => _gain;

    public void Process(Span<float> left, Span<float> right)
    {
        for (int i = 0; i < left.Length; i++)
        {
            // One gain follows the louder side and is applied to both, so limiting does not shift
            // the stereo image.
            float peak = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
            // Recovery comes before the peak test; the other way round, it could lift a sample
            // just limited back over the ceiling.
            _gain += (1f - _gain) * _recover;
            // With the gain at 1, a peak of 1.9 sets it to 0.5 and comes out at 0.95. A peak of
            // zero fails the test, so there is no division by zero.
            if (peak * _gain > Ceiling) _gain = Ceiling / peak;
            left[i] *= _gain;
            right[i] *= _gain;
        }
    }
}
