using static Pyramid.Desktop.Audio.SynthKit;

namespace Pyramid.Desktop.Audio;

/// <summary>The puzzles' answers and the screens: wrong and right steps, menu ticks, the countdown, the stings.</summary>
public static partial class SoundSynth
{
    // A wrong choice in an order puzzle: two dull stone knocks falling a fourth, and a low hum under them.
    private static float[] WrongChoice(ref NoiseSource noise)
    {
        var b = Buffer(0.9);
        Modes(b, 0, 0.8, new Mode(196, 0.12), new Mode(410, 0.06, 0.5));
        Burst(b, ref noise, 0, 0.01, 0.4, FilterKind.LowPass, 700);
        Modes(b, 0.22, 0.9, new Mode(147, 0.2), new Mode(305, 0.08, 0.5));
        Burst(b, ref noise, 0.22, 0.01, 0.4, FilterKind.LowPass, 600);
        Modes(b, 0, 0.12, new Mode(73, 0.6));
        return FinishOneShot(b, 0.75);
    }

    // A step of a puzzle solved: three rising bell notes, C6 E6 G6.
    private static float[] StepSolved(ref NoiseSource noise)
    {
        var b = Buffer(1.3);
        Chime(b, 0, 1046.5, 0.5, 0.6);
        Chime(b, 0.12, 1318.5, 0.45, 0.6);
        Chime(b, 0.24, 1568.0, 0.45, 0.8);
        return FinishOneShot(b, 0.7);
    }

    // A menu button: a short bright tick.
    private static float[] MenuClick(ref NoiseSource noise)
    {
        var b = Buffer(0.09);
        Modes(b, 0, 0.6, new Mode(1480, 0.012), new Mode(3300, 0.006, 0.5));
        Burst(b, ref noise, 0, 0.0005, 0.2, FilterKind.HighPass, 3000);
        return FinishOneShot(b, 0.6);
    }

    // The countdown: a dry wooden tick.
    private static float[] TimerTick(ref NoiseSource noise)
    {
        var b = Buffer(0.08);
        Modes(b, 0, 0.6, new Mode(2100, 0.01), new Mode(3900, 0.006, 0.5), new Mode(900, 0.015, 0.4));
        _ = noise;
        return FinishOneShot(b, 0.6);
    }

    // The advertisement sting: a bright C major arpeggio settling on its chord, with a sparkle.
    private static float[] AdJingle(ref NoiseSource noise)
    {
        var b = Buffer(1.7);
        var notes = new[] { 523.25, 659.25, 783.99, 1046.5 };
        for (var i = 0; i < notes.Length; i++)
        {
            Chime(b, i * 0.12, notes[i], 0.35, 0.3);
            Chime(b, 0.48, notes[i], 0.25, 0.6);
        }

        Modes(b, 0.48, 0.12, new Mode(4186, 0.3));
        _ = noise;
        return FinishOneShot(b, 0.75);
    }

    // The studio logo's sting: a low swell as the sun rises, then a bright open fifth when the capstone glints.
    private static float[] LogoSting(ref NoiseSource noise)
    {
        var b = Buffer(2.8);
        Noise(b, ref noise, 0, 1.7, 0.5, FilterKind.LowPass, t => 120 + (500 * t), 0.8, t => Attack(t, 1.2) * Release(t, 1.4, 0.3));
        var notes = new[] { 146.83, 220.0, 293.66, 440.0, 587.33 };
        for (var i = 0; i < notes.Length; i++)
        {
            Chime(b, 1.55 + (i * 0.03), notes[i], 0.3 - (i * 0.03), 1.1);
        }

        Modes(b, 1.6, 0.18, new Mode(1174.66, 0.8), new Mode(1760, 0.5, 0.6));
        return FinishOneShot(b, 0.8);
    }
}
