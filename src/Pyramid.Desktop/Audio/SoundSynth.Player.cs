using static Pyramid.Desktop.Audio.SynthKit;

namespace Pyramid.Desktop.Audio;

/// <summary>The character: footsteps, being hurt, dying.</summary>
public static partial class SoundSynth
{
    // A footstep on sandy stone: a soft thump and scuff with grit.
    private static float[] Footstep(ref NoiseSource noise)
    {
        var b = Buffer(0.22);
        Noise(b, ref noise, 0, 0.2, 0.9, FilterKind.LowPass, _ => 900, 0.7, t => Attack(t, 0.005) * Math.Exp(-t / 0.025));
        Modes(b, 0, 0.6, new Mode(85, 0.04));
        for (var i = 0; i < 4; i++)
        {
            Burst(b, ref noise, noise.Range(0.005, 0.08), 0.0005, 0.08, FilterKind.HighPass, 3000);
        }

        return FinishOneShot(b, 0.6);
    }

    // Being hurt: a short falling grunt with breath.
    private static float[] Hurt(ref NoiseSource noise)
    {
        var b = Buffer(0.5);
        Voice(b, 0, 0.4, 1.0, t => 210 - (70 * Math.Min(1, t / 0.3)), t => Attack(t, 0.02) * Math.Exp(-t / 0.12), 650, 1100);
        Noise(b, ref noise, 0, 0.3, 0.15, FilterKind.BandPass, _ => 1200, 1, t => Attack(t, 0.01) * Math.Exp(-t / 0.08));
        return FinishOneShot(b, 0.8);
    }

    // Dying: a long falling cry with vibrato, a low rumble, the body's fall.
    private static float[] Death(ref NoiseSource noise)
    {
        var b = Buffer(1.8);
        Voice(b, 0, 1.25, 1.0, t => (260 - (180 * Math.Min(1, t / 1.2))) * (1 + (0.03 * Math.Sin(2 * Math.PI * 5.5 * t))),
            t => Attack(t, 0.05) * Release(t, 0.6, 0.6), 700, 1150);
        Noise(b, ref noise, 0, 1.7, 0.5, FilterKind.LowPass, _ => 70, 0.7, t => Attack(t, 0.3) * Release(t, 0.9, 0.7));
        Modes(b, 1.25, 0.8, new Mode(70, 0.2), new Mode(150, 0.1, 0.5));
        Burst(b, ref noise, 1.25, 0.02, 0.5, FilterKind.LowPass, 500);
        return FinishOneShot(b, 0.85);
    }
}
