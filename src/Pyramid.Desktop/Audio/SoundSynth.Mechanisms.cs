using static Pyramid.Desktop.Audio.SynthKit;

namespace Pyramid.Desktop.Audio;

/// <summary>The sounds of the tombs' mechanisms: doors, levers, swords, torches, gates, walls, buttons, pillars, things picked up and set down.</summary>
public static partial class SoundSynth
{
    // A stone slab sliding: low rumble, gritty friction that catches and slips, a thud as it stops.
    private static float[] DoorRumble(ref NoiseSource noise)
    {
        var b = Buffer(2.7);
        const double stop = 2.3;
        Func<double, double> body = t => Attack(t, 0.25) * Release(t, stop - 0.25, 0.3);
        var friction = Wander(ref noise, b.Length, 7);
        Noise(b, ref noise, 0, stop + 0.1, 1.2, FilterKind.LowPass, _ => 90, 0.7, body);
        Noise(b, ref noise, 0, stop + 0.1, 0.5, FilterKind.BandPass, t => 380 + (90 * Math.Sin(t * 1.7)), 1.3,
            t => body(t) * (0.3 + friction[Math.Min(friction.Length - 1, ToSample(t))]));
        Modes(b, 0, 0.05, new Mode(41, 2.0));
        Modes(b, stop, 0.9, new Mode(55, 0.25), new Mode(110, 0.12, 0.6), new Mode(231, 0.06, 0.4));
        Burst(b, ref noise, stop, 0.05, 0.7, FilterKind.LowPass, 400);
        return FinishOneShot(b, 0.85);
    }

    // A lever thrown: a metal latch, the wooden arm knocking home, a small rattle.
    private static float[] LeverClick(ref NoiseSource noise)
    {
        var b = Buffer(0.35);
        Modes(b, 0, 0.6, new Mode(1850, 0.03), new Mode(3100, 0.02, 0.6), new Mode(4700, 0.012, 0.4));
        Burst(b, ref noise, 0, 0.002, 0.5, FilterKind.HighPass, 2000);
        Modes(b, 0.07, 0.9, new Mode(240, 0.04), new Mode(520, 0.025, 0.5));
        Burst(b, ref noise, 0.07, 0.004, 0.6, FilterKind.LowPass, 1500);
        Modes(b, 0.09, 0.3, new Mode(1200, 0.05), new Mode(2650, 0.03, 0.6));
        return FinishOneShot(b, 0.8);
    }

    // A blade drawn along its mount: narrow metallic resonances excited by rough friction, then a ring.
    private static float[] SwordPull(ref NoiseSource noise)
    {
        var b = Buffer(1.15);
        var rough = Wander(ref noise, b.Length, 35);
        Func<double, double> scrape = t => Attack(t, 0.05) * Release(t, 0.6, 0.15) * (0.4 + rough[ToSample(t)]);
        foreach (var (frequency, gain) in new[] { (2300.0, 1.0), (3650.0, 0.8), (5200.0, 0.55) })
        {
            Noise(b, ref noise, 0, 0.8, 2.2 * gain, FilterKind.BandPass, t => frequency * (1 + (0.25 * t / 0.75)), 22, scrape);
        }

        Modes(b, 0.72, 0.5, new Mode(1560, 0.35), new Mode(2480, 0.28, 0.7), new Mode(3930, 0.2, 0.5), new Mode(6120, 0.12, 0.3));
        return FinishOneShot(b, 0.8);
    }

    // Something springing back up: a metallic clunk and a light rattle.
    private static float[] SwordUp(ref NoiseSource noise)
    {
        var b = Buffer(0.6);
        Modes(b, 0, 0.7, new Mode(420, 0.09), new Mode(1130, 0.07, 0.7), new Mode(2150, 0.05, 0.5), new Mode(3380, 0.03, 0.3));
        Burst(b, ref noise, 0, 0.004, 0.5, FilterKind.BandPass, 1500, 1.2);
        Modes(b, 0.08, 0.25, new Mode(2900, 0.04));
        Modes(b, 0.13, 0.12, new Mode(3300, 0.03));
        return FinishOneShot(b, 0.8);
    }

    // Oil catching: a rising whoosh, a low "fwoomp", the first crackles.
    private static float[] TorchIgnite(ref NoiseSource noise)
    {
        var b = Buffer(1.35);
        Noise(b, ref noise, 0, 1.3, 1.3, FilterKind.BandPass,
            t => t < 0.35 ? 250 + (1550 * t / 0.35) : 1800 - (1100 * Math.Min(1, (t - 0.35) / 0.85)), 0.9,
            t => Attack(t, 0.12) * Math.Exp(-Math.Max(0, t - 0.12) / 0.35));
        var phase = 0.0;
        for (var i = 0; i < ToSample(0.6); i++)
        {
            var t = (double)i / SampleRate;
            phase += (70 + (60 * Math.Min(1, t / 0.3))) / SampleRate;
            b[i] += (float)(0.5 * Attack(t, 0.05) * Math.Exp(-t / 0.2) * Math.Sin(2 * Math.PI * phase));
        }

        for (var i = 0; i < 7; i++)
        {
            Burst(b, ref noise, noise.Range(0.3, 1.2), noise.Range(0.0008, 0.002), noise.Range(0.2, 0.5), FilterKind.HighPass, 1800);
        }

        return FinishOneShot(b, 0.85);
    }

    // A steady fire: a soft roar and random crackles, rendered past the loop and crossfaded into its start.
    private static float[] FireCrackle(ref NoiseSource noise)
    {
        const double loop = 4.0;
        const double fade = 0.3;
        var b = Buffer(loop + fade);
        var flicker = Wander(ref noise, b.Length, 2);
        Noise(b, ref noise, 0, loop + fade, 0.35, FilterKind.LowPass, _ => 500, 0.7, t => 0.6 + (0.4 * flicker[Math.Min(flicker.Length - 1, ToSample(t))]));
        Noise(b, ref noise, 0, loop + fade, 0.5, FilterKind.LowPass, _ => 120, 0.7, _ => 1);
        var time = 0.0;
        while (true)
        {
            time += -Math.Log(1 - noise.Unit()) / 14.0;
            if (time >= loop + fade - 0.05)
            {
                break;
            }

            var size = noise.Unit();
            Burst(b, ref noise, time, noise.Range(0.0004, 0.0015), 0.15 + (0.85 * size * size * size), FilterKind.HighPass, 1500);
            if (noise.Unit() < 0.2)
            {
                Modes(b, time, 0.08 * noise.Unit(), new Mode(noise.Range(2000, 4000), 0.005));
            }
        }

        return CrossfadeLoop(b, ToSample(loop), fade, 0.7);
    }

    // A stone gate dropping: a short scrape, a heavy impact, falling grit.
    private static float[] StoneGateSlam(ref NoiseSource noise)
    {
        var b = Buffer(1.4);
        Noise(b, ref noise, 0, 0.32, 0.5, FilterKind.BandPass, _ => 500, 1.2, t => Attack(t, 0.28));
        Modes(b, 0.3, 1.0, new Mode(48, 0.35), new Mode(96, 0.2, 0.7), new Mode(183, 0.12, 0.5), new Mode(377, 0.06, 0.3));
        Noise(b, ref noise, 0.3, 0.9, 1.2, FilterKind.LowPass, _ => 350, 0.7, t => Attack(t, 0.002) * Math.Exp(-t / 0.15));
        for (var i = 0; i < 10; i++)
        {
            Burst(b, ref noise, noise.Range(0.35, 1.1), 0.002, noise.Range(0.05, 0.2), FilterKind.LowPass, 2500);
        }

        return FinishOneShot(b, 0.9);
    }

    // A wall giving way: a crack, then chunks falling, densest at first, over a rumble.
    private static float[] WallBreak(ref NoiseSource noise)
    {
        var b = Buffer(2.0);
        Burst(b, ref noise, 0, 0.012, 1.0, FilterKind.HighPass, 300);
        Modes(b, 0, 0.6, new Mode(90, 0.2), new Mode(210, 0.1, 0.6));
        Noise(b, ref noise, 0, 1.9, 0.8, FilterKind.LowPass, _ => 80, 0.7, t => Attack(t, 0.05) * Math.Exp(-t / 0.6));
        for (var i = 0; i < 28; i++)
        {
            var u = noise.Unit();
            var time = 0.02 + (1.6 * u * u);
            var amplitude = 0.9 * (1 - (time / 1.8)) * noise.Range(0.3, 1);
            Burst(b, ref noise, time, noise.Range(0.005, 0.02), amplitude, FilterKind.LowPass, noise.Range(300, 1500));
            Modes(b, time, amplitude * 0.4, new Mode(noise.Range(150, 600), 0.04));
        }

        return FinishOneShot(b, 0.9);
    }

    // A wooden door or shelf moving: stick-slip creaks through a wood resonance, then a knock.
    private static float[] WoodCreak(ref NoiseSource noise)
    {
        var b = Buffer(1.7);
        var phase = 0.0;
        for (var i = 0; i < ToSample(1.3); i++)
        {
            var t = (double)i / SampleRate;
            var rate = 35 + (25 * Math.Sin(Math.PI * t / 1.3));
            phase += rate / SampleRate;
            if (phase >= 1)
            {
                phase -= 1 + (noise.Next() * 0.15);
                var amplitude = 0.3 * Bell(t, 0, 1.3) * noise.Range(0.6, 1);
                Modes(b, t, amplitude, new Mode(420, 0.012), new Mode(1130, 0.008, 0.6), new Mode(2050, 0.005, 0.4));
            }
        }

        Modes(b, 1.35, 0.8, new Mode(180, 0.06), new Mode(410, 0.04, 0.5));
        Burst(b, ref noise, 1.35, 0.004, 0.4, FilterKind.LowPass, 1200);
        return FinishOneShot(b, 0.75);
    }

    // A stone button pressed in: a dull knock and a lighter click.
    private static float[] ButtonPress(ref NoiseSource noise)
    {
        var b = Buffer(0.25);
        Modes(b, 0, 0.8, new Mode(210, 0.05), new Mode(580, 0.03, 0.6), new Mode(1250, 0.015, 0.4));
        Burst(b, ref noise, 0, 0.003, 0.5, FilterKind.LowPass, 1000);
        Modes(b, 0.06, 0.25, new Mode(900, 0.015));
        return FinishOneShot(b, 0.75);
    }

    // A pillar turning in its socket: grinding with a rhythm, then a clunk into place.
    private static float[] PillarTurn(ref NoiseSource noise)
    {
        var b = Buffer(2.25);
        var rough = Wander(ref noise, b.Length, 12);
        Func<double, double> turning = t => Attack(t, 0.2) * Release(t, 1.6, 0.3);
        Noise(b, ref noise, 0, 1.95, 1.0, FilterKind.BandPass, _ => 650, 1.5,
            t => turning(t) * (0.5 + (0.5 * Math.Pow(Math.Abs(Math.Sin(2 * Math.PI * 1.75 * t)), 3))) * (0.5 + rough[ToSample(t)]));
        Noise(b, ref noise, 0, 1.95, 0.8, FilterKind.LowPass, _ => 110, 0.7, turning);
        Modes(b, 1.95, 0.7, new Mode(130, 0.15), new Mode(310, 0.08, 0.6));
        return FinishOneShot(b, 0.85);
    }

    // Something picked up: three bell notes, A5 E6 A6.
    private static float[] PickUp(ref NoiseSource noise)
    {
        var b = Buffer(1.0);
        var notes = new[] { 880.0, 1318.5, 1760.0 };
        for (var i = 0; i < notes.Length; i++)
        {
            Chime(b, i * 0.07, notes[i], 0.5, 0.35);
        }

        _ = noise;
        return FinishOneShot(b, 0.7);
    }

    // Something set down on stone: a low thunk.
    private static float[] PlaceThunk(ref NoiseSource noise)
    {
        var b = Buffer(0.4);
        Modes(b, 0, 1.0, new Mode(110, 0.09), new Mode(260, 0.05, 0.6), new Mode(640, 0.02, 0.3));
        Burst(b, ref noise, 0, 0.005, 0.5, FilterKind.LowPass, 800);
        return FinishOneShot(b, 0.8);
    }
}
