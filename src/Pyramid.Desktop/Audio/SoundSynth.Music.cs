using static Pyramid.Desktop.Audio.SynthKit;

namespace Pyramid.Desktop.Audio;

/// <summary>The menu music and its instruments: a plucked string, a frame drum, a drone.</summary>
public static partial class SoundSynth
{
    // The menu music: 8 bars at 80 beats a minute (24 s) in the Hijaz mode on D, a plucked oud-like
    // melody and bass over a drone, a frame drum in the maqsum rhythm. Notes ringing past the end are
    // folded into the start and the drone's partials are tuned to whole cycles, so the loop has no seam.
    private static float[] MenuMusic(ref NoiseSource noise)
    {
        const double beat = 0.75;
        const int bars = 8;
        const double length = bars * 4 * beat;
        var loopLength = ToSample(length);
        var rendered = Buffer(length + 3);

        // Hijaz on D: D Eb F# G A Bb C D, as semitones above D4.
        (int Semitones, double Beats)[][] melody =
        [
            [(0, 1), (1, 0.5), (4, 0.5), (5, 1), (4, 1)],
            [(1, 1), (0, 1), (0, 2)],
            [(7, 1), (8, 0.5), (7, 0.5), (5, 1), (4, 1)],
            [(5, 0.5), (4, 0.5), (1, 1), (0, 2)],
            [(12, 1), (10, 0.5), (8, 0.5), (7, 1), (8, 1)],
            [(7, 0.5), (5, 0.5), (4, 1), (5, 2)],
            [(4, 1), (5, 0.5), (7, 0.5), (8, 0.5), (7, 0.5), (5, 1)],
            [(4, 1), (1, 1), (0, 2)],
        ];
        const double d4 = 293.66;
        for (var bar = 0; bar < bars; bar++)
        {
            var time = bar * 4 * beat;
            foreach (var (semitones, beats) in melody[bar])
            {
                var frequency = d4 * Math.Pow(2, semitones / 12.0);
                var accent = noise.Range(0.85, 1);
                Pluck(rendered, time + noise.Range(0, 0.012), frequency, 0.5 * accent);
                if (beats >= 2)
                {
                    // Long notes are struck again, softer, as an oud player would.
                    Pluck(rendered, time + beat, frequency, 0.3 * accent);
                }

                time += beats * beat;
            }

            var barStart = bar * 4 * beat;
            var closing = bar is 3 or 7;
            Pluck(rendered, barStart, d4 / 2, 0.35);
            Pluck(rendered, barStart + (2 * beat), closing ? d4 / 2 : d4 * Math.Pow(2, -5 / 12.0), 0.3);

            // Maqsum in eighths: doum, tek, -, tek, doum, -, tek, -.
            var eighth = beat / 2;
            Doum(rendered, ref noise, barStart);
            Tek(rendered, ref noise, barStart + eighth, 0.6);
            Tek(rendered, ref noise, barStart + (3 * eighth), 0.5);
            Doum(rendered, ref noise, barStart + (4 * eighth));
            Tek(rendered, ref noise, barStart + (6 * eighth), 0.6);
        }

        var loop = new float[loopLength];
        FoldTail(rendered, loop);
        AddDrone(loop, 73.42, 0.22);
        AddDrone(loop, 110.0, 0.12);
        return Normalize(loop, 0.8);
    }

    // A plucked string: harmonics that decay faster the higher they are, slightly stretched.
    private static void Pluck(float[] buffer, double at, double frequency, double amplitude)
    {
        var modes = new Mode[10];
        for (var k = 1; k <= modes.Length; k++)
        {
            var stretch = 1 + (0.0007 * k * k);
            modes[k - 1] = new Mode(frequency * k * stretch, 0.7 / Math.Pow(k, 0.8), 1.0 / k);
        }

        Modes(buffer, at, amplitude, modes);
    }

    private static void Doum(float[] buffer, ref NoiseSource noise, double at)
    {
        Modes(buffer, at, 0.35, new Mode(90, 0.18), new Mode(160, 0.08, 0.5));
        Burst(buffer, ref noise, at, 0.008, 0.15, FilterKind.LowPass, 500);
    }

    private static void Tek(float[] buffer, ref NoiseSource noise, double at, double amplitude)
    {
        Burst(buffer, ref noise, at, 0.004, 0.25 * amplitude, FilterKind.BandPass, 3500, 1.5);
        Modes(buffer, at, 0.1 * amplitude, new Mode(700, 0.02));
    }

    /// <summary>A drone of six partials, each tuned to a whole number of cycles over the loop, swelling twice per loop.</summary>
    private static void AddDrone(float[] loop, double frequency, double amplitude)
    {
        // One sine period over the whole loop; partial k at c cycles reads it at index c * i (mod length).
        var length = loop.Length;
        var sine = new float[length];
        for (var i = 0; i < length; i++)
        {
            sine[i] = (float)Math.Sin(2 * Math.PI * i / length);
        }

        var seconds = (double)length / SampleRate;
        for (var k = 1; k <= 6; k++)
        {
            var cycles = (long)Math.Round(frequency * k * seconds);
            var gain = (float)(amplitude / Math.Pow(k, 1.3));
            var swellOffset = (long)(length * k / (2 * Math.PI));
            for (var i = 0; i < length; i++)
            {
                var swell = 0.75f + (0.25f * sine[(int)(((2L * i) + swellOffset) % length)]);
                loop[i] += gain * swell * sine[(int)(cycles * i % length)];
            }
        }
    }
}
