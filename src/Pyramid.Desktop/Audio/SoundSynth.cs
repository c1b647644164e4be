using static Pyramid.Desktop.Audio.SynthKit;

namespace Pyramid.Desktop.Audio;

/// <summary>
/// Every clip the game plays, made by code at 44.1 kHz mono and found by name. The same name always
/// gives the same samples (noise is seeded from the name). An unknown name gives the generic soft click.
/// The recipes themselves are in the partial files beside this one, grouped by what makes the sound.
/// </summary>
public static partial class SoundSynth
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

    // Any clip the table does not know: a soft, short click.
    private static float[] Generic(ref NoiseSource noise)
    {
        var b = Buffer(0.12);
        Modes(b, 0, 0.5, new Mode(700, 0.02), new Mode(1500, 0.01, 0.5));
        Burst(b, ref noise, 0, 0.0008, 0.2, FilterKind.LowPass, 2000);
        return FinishOneShot(b, 0.45);
    }

    /// <summary>A struck bell: a fundamental with two inharmonic partials.</summary>
    private static void Chime(float[] buffer, double at, double frequency, double amplitude, double decaySeconds)
    {
        Modes(buffer, at, amplitude, new Mode(frequency, decaySeconds), new Mode(frequency * 2.76, decaySeconds / 3, 0.3), new Mode(frequency * 5.4, decaySeconds / 7, 0.12));
    }

    private delegate float[] ClipMaker(ref NoiseSource noise);

    private sealed record Recipe(ClipMaker Make, bool Loops);
}
