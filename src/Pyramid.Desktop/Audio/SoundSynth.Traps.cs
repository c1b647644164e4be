using static Pyramid.Desktop.Audio.SynthKit;

namespace Pyramid.Desktop.Audio;

/// <summary>The traps: fire jets, spikes, the ratchet before arrows, arrows and swinging blades.</summary>
public static partial class SoundSynth
{
    // A fire jet: a short roaring blast.
    private static float[] FireJet(ref NoiseSource noise)
    {
        var b = Buffer(1.25);
        Func<double, double> blast = t => Attack(t, 0.08) * Release(t, 0.8, 0.35);
        Noise(b, ref noise, 0, 1.2, 1.0, FilterKind.LowPass, _ => 700, 0.8, blast);
        Noise(b, ref noise, 0, 1.2, 0.6, FilterKind.BandPass, t => 300 + (200 * Math.Sin(t * 9)), 1.5, blast);
        Modes(b, 0, 0.4, new Mode(80, 0.25));
        for (var i = 0; i < 5; i++)
        {
            Burst(b, ref noise, noise.Range(0.1, 1.0), 0.001, noise.Range(0.1, 0.3), FilterKind.HighPass, 2000);
        }

        return FinishOneShot(b, 0.85);
    }

    // Floor spikes: the plate's click as it gives, then, as they shoot up half a second later, a metallic
    // thunk and the spikes rattling in their sockets. The click is the warning: step off before the thunk.
    private static float[] SpikeTrap(ref NoiseSource noise)
    {
        var b = Buffer(1.4);
        TrapClicks(b, ref noise, 0, 2, 0.7);
        const double rise = 0.5;
        Modes(b, rise, 0.9, new Mode(160, 0.12), new Mode(470, 0.08, 0.7), new Mode(1340, 0.05, 0.5), new Mode(2760, 0.03, 0.35));
        Burst(b, ref noise, rise, 0.006, 0.6, FilterKind.LowPass, 900);
        var time = rise + 0.06;
        for (var i = 0; i < 7; i++)
        {
            var amplitude = 0.4 * Math.Pow(0.75, i);
            Modes(b, time, amplitude, new Mode(noise.Range(2400, 4200), 0.012));
            Burst(b, ref noise, time, 0.0006, amplitude * 0.6, FilterKind.HighPass, 3000);
            time += noise.Range(0.03, 0.045);
        }

        return FinishOneShot(b, 0.85);
    }

    // A trap winding up: a ratchet of stone clicks, the sound that comes before arrows.
    private static float[] TrapClick(ref NoiseSource noise)
    {
        var b = Buffer(0.9);
        TrapClicks(b, ref noise, 0, 6, 0.8);
        return FinishOneShot(b, 0.8);
    }

    private static void TrapClicks(float[] b, ref NoiseSource noise, double at, int count, double amplitude)
    {
        var time = at;
        for (var i = 0; i < count; i++)
        {
            Modes(b, time, amplitude, new Mode(noise.Range(1800, 2600), 0.01), new Mode(700, 0.02, 0.4));
            Burst(b, ref noise, time, 0.002, amplitude * 0.7, FilterKind.HighPass, 2500);
            time += noise.Range(0.09, 0.13);
        }
    }

    // An arrow: the string's twang, the whoosh past, the thwack into wood.
    private static float[] ArrowWhoosh(ref NoiseSource noise)
    {
        var b = Buffer(0.75);
        Modes(b, 0, 0.25, new Mode(110, 0.08), new Mode(220, 0.06, 0.6), new Mode(330, 0.05, 0.4));
        Noise(b, ref noise, 0.03, 0.55, 2.5, FilterKind.BandPass, t => 1400 - (950 * Math.Min(1, t / 0.5)), 2.5, t => Bell(t, 0, 0.52));
        Modes(b, 0.55, 0.6, new Mode(300, 0.05), new Mode(820, 0.03, 0.6));
        Burst(b, ref noise, 0.55, 0.003, 0.5, FilterKind.LowPass, 2000);
        return FinishOneShot(b, 0.8);
    }

    // A swinging blade: a swish that rises and falls past the ear, a faint ring.
    private static float[] BladeSwing(ref NoiseSource noise)
    {
        var b = Buffer(0.85);
        Noise(b, ref noise, 0.05, 0.6, 3, FilterKind.BandPass, t => 800 + (1700 * Bell(t, 0, 0.6)), 3, t => Bell(t, 0, 0.6));
        Modes(b, 0.05, 0.1, new Mode(2200, 0.2), new Mode(3400, 0.12, 0.5));
        return FinishOneShot(b, 0.75);
    }
}
