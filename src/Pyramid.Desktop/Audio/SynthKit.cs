namespace Pyramid.Desktop.Audio;

/// <summary>
/// The building blocks the clips are made of: damped resonances (metal, wood, stone, bells), filtered
/// noise bursts with envelopes and sweeps, gliding voiced tones, and the finishing steps (DC removal,
/// fades, seamless loops, peak level). Times are in seconds, frequencies in hertz.
/// </summary>
internal static class SynthKit
{
    public const int SampleRate = 44100;

    public readonly record struct Mode(double Frequency, double DecaySeconds, double Gain = 1);

    public enum FilterKind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    public static int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// Adds struck resonances starting at <paramref name="at"/>: each mode rings as a sine that decays
    /// with time constant DecaySeconds, via the two-pole recurrence (one multiply-add per sample).
    /// </summary>
    public static void Modes(float[] buffer, double at, double amplitude, params Mode[] modes)
    {
        var start = ToSample(at);
        foreach (var mode in modes)
        {
            if (mode.Frequency >= SampleRate * 0.45)
            {
                continue;
            }

            var omega = 2 * Math.PI * mode.Frequency / SampleRate;
            var r = Math.Exp(-1.0 / (mode.DecaySeconds * SampleRate));
            // Rung out to -60 dB.
            var length = (int)Math.Min(buffer.Length - start, mode.DecaySeconds * SampleRate * 6.9);
            var coefficient = 2 * r * Math.Cos(omega);
            var r2 = r * r;
            var previous = 0.0;
            var current = amplitude * mode.Gain * r * Math.Sin(omega);
            for (var i = 1; i < length; i++)
            {
                buffer[start + i] += (float)current;
                var next = (coefficient * current) - (r2 * previous);
                previous = current;
                current = next;
            }
        }
    }

    /// <summary>
    /// Adds filtered noise from <paramref name="at"/> for <paramref name="length"/> seconds, shaped by
    /// <paramref name="envelope"/> (of seconds since the start) and filtered at <paramref name="frequency"/>
    /// (of seconds since the start, for sweeps).
    /// </summary>
    public static void Noise(float[] buffer, ref NoiseSource noise, double at, double length, double amplitude, FilterKind kind, Func<double, double> frequency, double q, Func<double, double> envelope)
    {
        var start = ToSample(at);
        var count = Math.Min(buffer.Length - start, ToSample(length));
        var filter = default(Biquad);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            if ((i & 31) == 0)
            {
                var f = frequency(t);
                switch (kind)
                {
                    case FilterKind.LowPass:
                        filter.SetLowPass(f, q, SampleRate);
                        break;
                    case FilterKind.HighPass:
                        filter.SetHighPass(f, q, SampleRate);
                        break;
                    default:
                        filter.SetBandPass(f, q, SampleRate);
                        break;
                }
            }

            buffer[start + i] += (float)(amplitude * envelope(t)) * filter.Process(noise.Next());
        }
    }

    /// <summary>A short filtered click: noise with a fast attack and exponential decay.</summary>
    public static void Burst(float[] buffer, ref NoiseSource noise, double at, double decaySeconds, double amplitude, FilterKind kind, double frequency, double q = 0.7)
    {
        Noise(buffer, ref noise, at, decaySeconds * 7, amplitude, kind, _ => frequency, q, t => Attack(t, 0.0008) * Math.Exp(-t / decaySeconds));
    }

    /// <summary>
    /// Adds a voiced tone (band-limited sawtooth) gliding by <paramref name="pitch"/> and shaped by
    /// <paramref name="envelope"/>, through two formant band-passes: a throat for grunts and cries.
    /// </summary>
    public static void Voice(float[] buffer, double at, double length, double amplitude, Func<double, double> pitch, Func<double, double> envelope, double formant1, double formant2)
    {
        var start = ToSample(at);
        var count = Math.Min(buffer.Length - start, ToSample(length));
        var first = Biquad.BandPass(formant1, 3.5, SampleRate);
        var second = Biquad.BandPass(formant2, 5, SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var f = pitch(t);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var saw = 0.0;
            var harmonics = Math.Min(40, (int)(SampleRate * 0.45 / f));
            for (var k = 1; k <= harmonics; k++)
            {
                saw += Math.Sin(2 * Math.PI * k * phase) / k;
            }

            var x = (float)(saw * 0.6);
            buffer[start + i] += (float)(amplitude * envelope(t)) * (first.Process(x) + (0.7f * second.Process(x)));
        }
    }

    /// <summary>A rising-edge ramp: 0 at t = 0, 1 from <paramref name="seconds"/> on, smooth in between.</summary>
    public static double Attack(double t, double seconds) =>
        t >= seconds ? 1 : 0.5 - (0.5 * Math.Cos(Math.PI * t / seconds));

    /// <summary>1 until <paramref name="from"/>, then a smooth fall to 0 over <paramref name="seconds"/>.</summary>
    public static double Release(double t, double from, double seconds) =>
        t <= from ? 1 : t >= from + seconds ? 0 : 0.5 + (0.5 * Math.Cos(Math.PI * (t - from) / seconds));

    /// <summary>A smooth hump from 0 at <paramref name="from"/> to 1 midway and 0 at <paramref name="to"/>.</summary>
    public static double Bell(double t, double from, double to)
    {
        if (t <= from || t >= to)
        {
            return 0;
        }

        var s = Math.Sin(Math.PI * (t - from) / (to - from));
        return s * s;
    }

    /// <summary>
    /// Slowly wandering values in about [0, 1]: noise low-passed at <paramref name="rate"/> hertz, one
    /// value per sample, for friction and flicker.
    /// </summary>
    public static float[] Wander(ref NoiseSource noise, int count, double rate)
    {
        var values = new float[count];
        var filter = Biquad.LowPass(rate, 0.7, SampleRate);
        var gain = Math.Sqrt(SampleRate / rate) * 0.55;
        for (var i = 0; i < count; i++)
        {
            values[i] = (float)Math.Clamp(0.5 + (gain * filter.Process(noise.Next()) * 0.5), 0, 1);
        }

        return values;
    }

    /// <summary>For one-shots: removes DC, fades in and out so the ends are silent, and sets the peak.</summary>
    public static float[] FinishOneShot(float[] buffer, double peak)
    {
        var blockerIn = 0.0;
        var blockerOut = 0.0;
        const double pole = 0.9975;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = (double)buffer[i];
            var y = x - blockerIn + (pole * blockerOut);
            blockerIn = x;
            blockerOut = y;
            buffer[i] = (float)y;
        }

        var fadeIn = Math.Min(buffer.Length / 4, ToSample(0.002));
        var fadeOut = Math.Min(buffer.Length / 4, ToSample(0.02));
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= (float)i / fadeIn;
        }

        for (var i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
        }

        return Normalize(buffer, peak);
    }

    /// <summary>
    /// For loops rendered <paramref name="fadeSeconds"/> longer than the loop: the overhang is faded into
    /// the start with an equal-power crossfade, so the last sample runs on into the first.
    /// </summary>
    public static float[] CrossfadeLoop(float[] rendered, int loopLength, double fadeSeconds, double peak)
    {
        var fade = Math.Min(rendered.Length - loopLength, ToSample(fadeSeconds));
        var loop = new float[loopLength];
        Array.Copy(rendered, loop, loopLength);
        for (var i = 0; i < fade; i++)
        {
            var t = (double)i / fade;
            loop[i] = (float)((rendered[i] * Math.Sin(0.5 * Math.PI * t)) + (rendered[loopLength + i] * Math.Cos(0.5 * Math.PI * t)));
        }

        return Normalize(loop, peak);
    }

    /// <summary>For loops of separate events: whatever rings past the end is added to the start, as on the next pass.</summary>
    public static void FoldTail(float[] rendered, float[] loop)
    {
        Array.Copy(rendered, loop, Math.Min(rendered.Length, loop.Length));
        for (var i = loop.Length; i < rendered.Length; i++)
        {
            loop[i % loop.Length] += rendered[i];
        }
    }

    public static float[] Normalize(float[] buffer, double peak)
    {
        var highest = 0f;
        foreach (var sample in buffer)
        {
            highest = Math.Max(highest, Math.Abs(sample));
        }

        if (highest > 0)
        {
            var gain = (float)(peak / highest);
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= gain;
            }
        }

        return buffer;
    }
}
