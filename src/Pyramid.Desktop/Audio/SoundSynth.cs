using static Pyramid.Desktop.Audio.SynthKit;

namespace Pyramid.Desktop.Audio;

/// <summary>
/// Every clip the game plays, made by code at 44.1 kHz mono and found by name. The same name always
/// gives the same samples (noise is seeded from the name). An unknown name gives the generic soft click.
/// </summary>
public static class SoundSynth
{
    public const string GenericClipName = "Generic";

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["DoorRumble"] = new(DoorRumble, false),
        ["LeverClick"] = new(LeverClick, false),
        ["SwordPull"] = new(SwordPull, false),
        ["SwordUp"] = new(SwordUp, false),
        ["TorchIgnite"] = new(TorchIgnite, false),
        ["FireCrackle"] = new(FireCrackle, true),
        ["FireJet"] = new(FireJet, false),
        ["SpikeTrap"] = new(SpikeTrap, false),
        ["ArrowWhoosh"] = new(ArrowWhoosh, false),
        ["TrapClick"] = new(TrapClick, false),
        ["BladeSwing"] = new(BladeSwing, false),
        ["StoneGateSlam"] = new(StoneGateSlam, false),
        ["WallBreak"] = new(WallBreak, false),
        ["WoodCreak"] = new(WoodCreak, false),
        ["ButtonPress"] = new(ButtonPress, false),
        ["PillarTurn"] = new(PillarTurn, false),
        ["PickUp"] = new(PickUp, false),
        ["PlaceThunk"] = new(PlaceThunk, false),
        ["Footstep"] = new(Footstep, false),
        ["Hurt"] = new(Hurt, false),
        ["Death"] = new(Death, false),
        ["MenuClick"] = new(MenuClick, false),
        ["MenuMusic"] = new(MenuMusic, true),
        ["TimerTick"] = new(TimerTick, false),
        ["WrongChoice"] = new(WrongChoice, false),
        ["StepSolved"] = new(StepSolved, false),
        ["AdJingle"] = new(AdJingle, false),
        ["LogoSting"] = new(LogoSting, false),
        [GenericClipName] = new(Generic, false),
    };

    /// <summary>The names of all clips, in table order.</summary>
    public static IReadOnlyList<string> ClipNames { get; } = [.. Recipes.Keys];

    public static int SampleRate => SynthKit.SampleRate;

    public static bool IsKnown(string clipName) => Recipes.ContainsKey(clipName);

    /// <summary>Makes the clip called <paramref name="clipName"/>, or the generic click when there is none.</summary>
    public static SoundClip Create(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        return TryCreate(clipName, out var clip) ? clip : TryCreate(GenericClipName, out clip) ? clip : throw new InvalidOperationException();
    }

    public static bool TryCreate(string clipName, out SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        if (!Recipes.TryGetValue(clipName, out var recipe))
        {
            clip = null!;
            return false;
        }

        // The table's spelling, so the seed does not depend on how the caller cased the name.
        var name = CanonicalName(clipName);
        var noise = new NoiseSource(NoiseSource.SeedFor(name));
        clip = new SoundClip(name, recipe.Make(ref noise), SampleRate, recipe.Loops);
        return true;
    }

    private static string CanonicalName(string clipName)
    {
        foreach (var name in ClipNames)
        {
            if (string.Equals(name, clipName, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        return clipName;
    }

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

    // Any clip the table does not know: a soft, short click.
    private static float[] Generic(ref NoiseSource noise)
    {
        var b = Buffer(0.12);
        Modes(b, 0, 0.5, new Mode(700, 0.02), new Mode(1500, 0.01, 0.5));
        Burst(b, ref noise, 0, 0.0008, 0.2, FilterKind.LowPass, 2000);
        return FinishOneShot(b, 0.45);
    }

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

    /// <summary>A struck bell: a fundamental with two inharmonic partials.</summary>
    private static void Chime(float[] buffer, double at, double frequency, double amplitude, double decaySeconds)
    {
        Modes(buffer, at, amplitude, new Mode(frequency, decaySeconds), new Mode(frequency * 2.76, decaySeconds / 3, 0.3), new Mode(frequency * 5.4, decaySeconds / 7, 0.12));
    }

    private delegate float[] ClipMaker(ref NoiseSource noise);

    private sealed record Recipe(ClipMaker Make, bool Loops);
}
