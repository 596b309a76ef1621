namespace Engine;

/// <summary>
/// Renders a <see cref="SynthPiece"/> to mono 16-bit samples: every note into one mix, then the echo, the reverb and a
/// DC blocker, then the level, a soft ceiling under -1 dBFS, and rounding. The same piece renders the same samples.
/// A loop's notes wrap around its end and its room hears the loop's end before its start, so the last sample leads
/// into the first as any sample leads into the next.
/// </summary>
public static class Synthesizer
{
    /// <summary>No sample goes above this: 1 dB under full scale.</summary>
    public const float Ceiling = 0.891f;

    // The soft ceiling bends samples above this level towards the ceiling instead of cutting them.
    private const float Knee = 0.7f;

    // The filter's coefficients follow a moving cutoff in steps of this many samples.
    private const int FilterStep = 8;

    // A gliding or vibrating pitch is worked out again every this many samples (under a millisecond).
    private const int PitchStep = 16;

    private const int SineSize = 4096;

    // One period of a sine, read with interpolation: far quicker than the library's sine, and within 1e-6 of it.
    private static readonly float[] _sine = Enumerable.Range(0, SineSize + 1).Select(i => MathF.Sin(i * MathF.Tau / SineSize)).ToArray();

    public static short[] Render(SynthPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var mix = new float[piece.SampleCount];
        var seed = 0x9E3779B9u;
        foreach (var note in piece.Notes)
        {
            seed = (seed * 1664525u) + 1013904223u;
            RenderNote(note, mix, piece.SampleRate, piece.Loop, seed | 1u);
        }

        ApplySpace(mix, piece);
        return Finish(mix, piece);
    }

    /// <summary>Seconds a note sounds: its hold and release, or less when it has died away before.</summary>
    public static double SoundingTime(in SynthNote note)
    {
        var instrument = note.Instrument;
        var held = note.Length + instrument.Release;
        if (instrument.Sustain <= 0f && instrument.Decay > 0f)
        {
            // Past two decay times the level is under -80 dB.
            return Math.Min(held, instrument.Attack + (instrument.Decay * 2.0));
        }

        return held;
    }

    /// <summary>Seconds an echo and a reverb go on ringing after the last note, until they are about 50 dB down.</summary>
    public static double RingTime(SynthSpace space)
    {
        ArgumentNullException.ThrowIfNull(space);
        var ring = 0.0;
        if (space.EchoMix > 0f && space.EchoTime > 0f && space.EchoFeedback > 0f)
        {
            var repeats = Math.Log(0.003 / Math.Min(1f, space.EchoMix)) / Math.Log(Math.Clamp(space.EchoFeedback, 0.01, 0.95));
            ring = space.EchoTime * Math.Min(repeats + 1, 40);
        }

        if (space.ReverbMix > 0f)
        {
            // The combs' mean delay times the round trips they take to fall by 60 dB; the reverb starts well under the
            // dry sound, so half of that is enough.
            var trips = Math.Log(0.001) / Math.Log(Reverb.Feedback(space.ReverbSize));
            ring = Math.Max(ring, 0.5 * trips * Reverb.MeanDelay);
        }

        return ring;
    }

    private static void RenderNote(in SynthNote note, float[] mix, int rate, bool loop, uint seed)
    {
        var instrument = note.Instrument;
        var count = mix.Length;
        var start = (int)Math.Round(note.Time * rate);
        var samples = (int)Math.Ceiling(SoundingTime(note) * rate);
        if (samples <= 0 || note.Frequency <= 0f || (!loop && start >= count))
        {
            return;
        }

        // A loop's note that would outlast the loop itself is cut there, or it would play over its own start.
        samples = Math.Min(samples, loop ? count : count - Math.Max(0, start));
        var amplitude = note.Velocity * MathF.Pow(10f, instrument.Gain / 20f);
        var dt = 1.0 / rate;
        var envelope = new Envelope(instrument, note.Length, rate);
        double depth = instrument.FmIndex;
        var depthFall = instrument.FmDecay > 0f ? Math.Exp(-5.0 / (instrument.FmDecay * rate)) : 1.0;
        var filter = new StateVariableFilter();
        var noise = seed;
        double phase = 0, twin = 0, sub = 0, modulator = 0;
        var detune = Math.Pow(2.0, instrument.Detune / 1200.0);
        var sweep = instrument.GlideTime > 0f || instrument.GlideFrom != 0f || instrument.GlideTo != 0f;
        var frequency = (double)note.Frequency;
        for (var i = 0; i < samples; i++)
        {
            var t = i * dt;
            if ((sweep || instrument.VibratoDepth > 0f) && i % PitchStep == 0)
            {
                frequency = note.Frequency * Math.Pow(2.0, Semitones(instrument, t) / 12.0);
            }

            var step = frequency * dt;
            if (step >= 0.5)
            {
                break;
            }

            var modulation = depth > 0.0 && instrument.FmRatio > 0f ? depth * Sine(modulator) / Math.Tau : 0.0;
            depth *= depthFall;
            var value = Oscillator(instrument.Wave, phase, step, modulation, ref noise);
            if (instrument.Detune != 0f)
            {
                value = 0.5f * (value + Oscillator(instrument.Wave, twin, step * detune, modulation, ref noise));
                twin = Wrap(twin + (step * detune));
            }

            if (instrument.Sub > 0f)
            {
                value += instrument.Sub * Sine(sub);
                sub = Wrap(sub + (step * 0.5));
            }

            if (instrument.Noise > 0f)
            {
                value += instrument.Noise * White(ref noise);
            }

            phase = Wrap(phase + step);
            modulator = Wrap(modulator + (step * instrument.FmRatio));
            if (instrument.Filter != SynthFilter.None)
            {
                if (i % FilterStep == 0)
                {
                    filter.Tune(Cutoff(instrument, frequency, t), instrument.Resonance, rate);
                }

                value = filter.Process(value, instrument.Filter);
            }

            var index = start + i;
            if (loop)
            {
                index %= count;
                if (index < 0)
                {
                    index += count;
                }
            }
            else if (index < 0)
            {
                continue;
            }

            mix[index] += value * envelope.Next() * amplitude;
        }
    }

    private static double Semitones(SynthInstrument instrument, double t)
    {
        var semitones = (double)instrument.GlideTo;
        if (instrument.GlideTime > 0f && t < instrument.GlideTime)
        {
            var u = t / instrument.GlideTime;
            semitones = instrument.GlideFrom + ((instrument.GlideTo - instrument.GlideFrom) * u);
        }

        if (instrument.VibratoDepth > 0f && t > instrument.VibratoDelay)
        {
            // The vibrato fades in over a quarter second once its delay has passed.
            var fade = Math.Min(1.0, (t - instrument.VibratoDelay) / 0.25);
            semitones += fade * instrument.VibratoDepth / 100.0 * Math.Sin(Math.Tau * instrument.VibratoRate * t);
        }

        return semitones;
    }

    private static float Cutoff(SynthInstrument instrument, double frequency, double t)
    {
        var cutoff = (double)instrument.Cutoff;
        if (instrument.KeyTrack != 0f)
        {
            cutoff *= Math.Pow(frequency / 261.63, instrument.KeyTrack);
        }

        if (instrument.FilterEnvelope != 0f)
        {
            cutoff += instrument.FilterEnvelope * (instrument.FilterDecay > 0f ? Math.Exp(-t * 5.0 / instrument.FilterDecay) : 1.0);
        }

        return (float)cutoff;
    }

    /// <summary>The wave at a phase (0..1); a sine's phase is moved by <paramref name="modulation"/> periods.</summary>
    private static float Oscillator(SynthWave wave, double phase, double step, double modulation, ref uint noise)
    {
        switch (wave)
        {
            case SynthWave.Triangle:
                return (float)((4.0 * Math.Abs(phase - 0.5)) - 1.0);
            case SynthWave.Saw:
                return (float)((2.0 * phase) - 1.0 - Blep(phase, step));
            case SynthWave.Square:
                var square = phase < 0.5 ? 1.0 : -1.0;
                return (float)(square + Blep(phase, step) - Blep(Wrap(phase + 0.5), step));
            case SynthWave.Noise:
                return White(ref noise);
            default:
                return Sine(phase + modulation);
        }
    }

    private static float Sine(double phase)
    {
        var position = (phase - Math.Floor(phase)) * SineSize;
        var i = (int)position;
        var u = (float)(position - i);
        return _sine[i] + ((_sine[i + 1] - _sine[i]) * u);
    }

    /// <summary>Smooths a jump of the saw and square waves over one sample on either side, so they alias far less.</summary>
    private static double Blep(double phase, double step)
    {
        if (phase < step)
        {
            var u = phase / step;
            return u + u - (u * u) - 1.0;
        }

        if (phase > 1.0 - step)
        {
            var u = (phase - 1.0) / step;
            return (u * u) + u + u + 1.0;
        }

        return 0.0;
    }

    private static double Wrap(double phase) => phase >= 1.0 ? phase - Math.Floor(phase) : phase;

    private static float White(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }

    private static void ApplySpace(float[] mix, SynthPiece piece)
    {
        var space = piece.Space;

        // A loop's room is first run over the end of the loop, as long as it rings, so that it starts the loop in the
        // state the end leaves it in.
        var warmUp = piece.Loop ? Math.Min(mix.Length, (int)((Math.Max(RingTime(space), 0.1) * 2.0) * piece.SampleRate)) : 0;
        if (space.EchoMix > 0f && space.EchoTime > 0f)
        {
            Run(mix, warmUp, new Echo(space, piece.SampleRate));
        }

        if (space.ReverbMix > 0f)
        {
            Run(mix, warmUp, new Reverb(space, piece.SampleRate));
        }

        Run(mix, warmUp, new DcBlocker());
    }

    private static void Run(float[] mix, int warmUp, IEffect effect)
    {
        if (warmUp > 0)
        {
            effect.Process(mix[^warmUp..]);
        }

        effect.Process(mix);
    }

    private interface IEffect
    {
        void Process(float[] samples);
    }

    private static short[] Finish(float[] mix, SynthPiece piece)
    {
        double peak = 0, sum = 0;
        foreach (var sample in mix)
        {
            peak = Math.Max(peak, Math.Abs(sample));
            sum += sample * (double)sample;
        }

        var rms = Math.Sqrt(sum / mix.Length);
        var gain = 0.0;
        if (piece.TargetRms is { } targetRms && rms > 1e-9)
        {
            gain = Math.Pow(10.0, targetRms / 20.0) / rms;
        }
        else if (peak > 1e-9)
        {
            gain = Math.Pow(10.0, Math.Min(piece.TargetPeak, -1f) / 20.0) / peak;
        }

        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            var value = SoftCeiling((float)(mix[i] * gain));
            if (!piece.Loop)
            {
                // A few samples of fade at the end, so a cut tail never stops on a click.
                var tail = mix.Length - i;
                if (tail < 64)
                {
                    value *= tail / 64f;
                }
            }

            samples[i] = (short)Math.Round(value * short.MaxValue);
        }

        return samples;
    }

    private static float SoftCeiling(float value)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude <= Knee)
        {
            return value;
        }

        var room = Ceiling - Knee;
        var bent = Knee + (room * MathF.Tanh((magnitude - Knee) / room));
        return MathF.CopySign(MathF.Min(bent, Ceiling), value);
    }

    /// <summary>
    /// Attack to the peak, decay towards the sustain level, and from the note's end a release down to silence; stepped
    /// one sample at a time, the falls by multiplication.
    /// </summary>
    private struct Envelope
    {
        private readonly float _sustain;
        private readonly double _fall;
        private readonly double _releaseFall;
        private readonly int _attack;
        private readonly int _end;
        private readonly int _release;
        private double _decaying;
        private double _released;
        private float _atEnd;
        private int _i;

        public Envelope(SynthInstrument instrument, float length, int rate)
        {
            _attack = Math.Max(1, (int)(instrument.Attack * rate));
            _end = (int)(length * rate);
            _release = Math.Max(1, (int)(instrument.Release * rate));
            _sustain = instrument.Decay > 0f || instrument.Sustain > 0f ? instrument.Sustain : 1f;
            _fall = instrument.Decay > 0f ? Math.Exp(-5.0 / (instrument.Decay * rate)) : 0.0;
            _releaseFall = Math.Exp(-5.0 / _release);
            _decaying = 1.0;
            _released = 1.0;
        }

        public float Next()
        {
            var i = _i++;
            if (i < _end)
            {
                _atEnd = Held(i);
                return _atEnd;
            }

            var r = i - _end;
            if (r >= _release)
            {
                return 0f;
            }

            _released *= _releaseFall;
            return (float)(_atEnd * _released * (1.0 - (r / (double)_release)));
        }

        private float Held(int i)
        {
            if (i < _attack)
            {
                return i / (float)_attack;
            }

            var level = _sustain + ((1.0 - _sustain) * _decaying);
            _decaying *= _fall;
            return (float)level;
        }
    }

    /// <summary>A state-variable filter in its trapezoidal form: stable at any cutoff under half the sample rate.</summary>
    private struct StateVariableFilter
    {
        private float _a1, _a2, _a3, _k, _s1, _s2;

        public void Tune(float cutoff, float resonance, int rate)
        {
            var frequency = Math.Clamp(cutoff, 20f, rate * 0.45f);
            var g = MathF.Tan(MathF.PI * frequency / rate);
            _k = 1f / Math.Max(0.3f, resonance);
            _a1 = 1f / (1f + (g * (g + _k)));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public float Process(float input, SynthFilter kind)
        {
            var v3 = input - _s2;
            var v1 = (_a1 * _s1) + (_a2 * v3);
            var v2 = _s2 + (_a2 * _s1) + (_a3 * v3);
            _s1 = (2f * v1) - _s1;
            _s2 = (2f * v2) - _s2;
            return kind switch
            {
                SynthFilter.Highpass => input - (_k * v1) - v2,
                SynthFilter.Bandpass => v1,
                _ => v2,
            };
        }
    }

    /// <summary>Repeats of the input, each darker and quieter than the one before.</summary>
    private sealed class Echo(SynthSpace space, int rate) : IEffect
    {
        private readonly float[] _line = new float[Math.Max(1, (int)Math.Round(space.EchoTime * rate))];
        private int _position;
        private float _dark;

        public void Process(float[] samples)
        {
            var feedback = Math.Clamp(space.EchoFeedback, 0f, 0.95f);
            var keep = 1f - Math.Clamp(space.EchoDamping, 0f, 0.95f);
            for (var i = 0; i < samples.Length; i++)
            {
                var input = samples[i];
                var delayed = _line[_position];
                _dark += (delayed - _dark) * keep;
                _line[_position] = input + (_dark * feedback);
                if (++_position == _line.Length)
                {
                    _position = 0;
                }

                samples[i] = input + (delayed * space.EchoMix);
            }
        }
    }

    /// <summary>A small room: four damped feedback combs side by side, then two all-pass diffusers.</summary>
    private sealed class Reverb : IEffect
    {
        private static readonly int[] _combs = [1116, 1188, 1277, 1356];
        private static readonly int[] _allPasses = [556, 441];
        private readonly Line[] _combLines;
        private readonly float[] _combDark;
        private readonly Line[] _passLines;
        private readonly float _feedback;
        private readonly float _damping;
        private readonly float _mix;

        public Reverb(SynthSpace space, int rate)
        {
            var scale = rate / 44100.0;
            _combLines = _combs.Select(n => new Line((int)(n * scale))).ToArray();
            _combDark = new float[_combs.Length];
            _passLines = _allPasses.Select(n => new Line((int)(n * scale))).ToArray();
            _feedback = Feedback(space.ReverbSize);
            _damping = Math.Clamp(space.ReverbDamping, 0f, 0.95f);
            _mix = space.ReverbMix;
        }

        /// <summary>Seconds of the combs' mean delay.</summary>
        public static double MeanDelay => _combs.Average() / 44100.0;

        public static float Feedback(float size) => 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));

        public void Process(float[] samples)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                var input = samples[i];
                var wet = 0f;
                var drive = input * 0.25f;
                for (var c = 0; c < _combLines.Length; c++)
                {
                    var line = _combLines[c];
                    var delayed = line.Read();
                    _combDark[c] = (delayed * (1f - _damping)) + (_combDark[c] * _damping);
                    line.Write(drive + (_combDark[c] * _feedback));
                    wet += delayed;
                }

                foreach (var line in _passLines)
                {
                    var delayed = line.Read();
                    line.Write(wet + (delayed * 0.5f));
                    wet = delayed - wet;
                }

                samples[i] = input + (wet * _mix);
            }
        }

        private sealed class Line(int length)
        {
            private readonly float[] _samples = new float[Math.Max(1, length)];
            private int _at;

            public float Read() => _samples[_at];

            public void Write(float value)
            {
                _samples[_at] = value;
                if (++_at == _samples.Length)
                {
                    _at = 0;
                }
            }
        }
    }

    private sealed class DcBlocker : IEffect
    {
        private float _input, _output;

        public void Process(float[] samples)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                _output = samples[i] - _input + (0.995f * _output);
                _input = samples[i];
                samples[i] = _output;
            }
        }
    }
}
