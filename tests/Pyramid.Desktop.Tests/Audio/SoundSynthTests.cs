/*
 * Checks the synthesised clips for level, length, clean ends and repeatability. The Clips table
 * feeds both theories and is itself compared with SoundSynth.ClipNames, so a clip added or renamed
 * on one side only fails. The remaining tests walk ClipNames directly or ask for a name that is
 * not in it.
 */
using Pyramid.Desktop.Audio;

namespace Pyramid.Desktop.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>The clip names the scenes refer to, with whether each loops and its plausible length in seconds.</summary>
    public static readonly TheoryData<string, bool, double, double> Clips = new()
    {
        { "DoorRumble", false, 1.5, 4 },
        { "LeverClick", false, 0.1, 0.6 },
        { "SwordPull", false, 0.4, 1.5 },
        { "SwordUp", false, 0.2, 1 },
        { "TorchIgnite", false, 0.5, 2 },
        { "FireCrackle", true, 2, 10 },
        { "FireJet", false, 0.5, 2 },
        { "SpikeTrap", false, 0.3, 1.5 },
        { "ArrowWhoosh", false, 0.3, 1.2 },
        { "TrapClick", false, 0.3, 1.2 },
        { "BladeSwing", false, 0.3, 1.2 },
        { "StoneGateSlam", false, 0.6, 2.5 },
        { "WallBreak", false, 1, 3 },
        { "WoodCreak", false, 0.6, 2.5 },
        { "ButtonPress", false, 0.1, 0.5 },
        { "PillarTurn", false, 1, 3 },
        { "PickUp", false, 0.3, 1.5 },
        { "PlaceThunk", false, 0.15, 0.8 },
        { "Footstep", false, 0.08, 0.4 },
        { "Hurt", false, 0.2, 1 },
        { "Death", false, 0.8, 3 },
        { "MenuClick", false, 0.03, 0.2 },
        { "MenuMusic", true, 16, 30 },
        { "TimerTick", false, 0.03, 0.2 },
        { "WrongChoice", false, 0.4, 1.2 },
        { "StepSolved", false, 0.6, 1.6 },
        { "AdJingle", false, 0.8, 3 },
        { "LogoSting", false, 1.5, 3.5 },
        { "Generic", false, 0.03, 0.3 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_finite_unclipped_and_of_a_plausible_length(string name, bool loops, double minSeconds, double maxSeconds)
    {
        var clip = SoundSynth.Create(name);

        Assert.Equal(name, clip.Name);
        // The loop test below counts a second as 44100 samples and so relies on this rate.
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(loops, clip.Loops);
        Assert.InRange(clip.DurationSeconds, minSeconds, maxSeconds);

        var peak = 0f;
        var sumOfSquares = 0.0;
        foreach (var sample in clip.Samples)
        {
            Assert.True(float.IsFinite(sample), $"{name} has a sample that is not a number");
            peak = Math.Max(peak, Math.Abs(sample));
            sumOfSquares += sample * sample;
        }

        // Full scale is 1, so the upper bound leaves a little headroom and the lower one rejects a
        // clip that never gets loud.
        Assert.InRange(peak, 0.3f, 0.99f);
        // Root mean square over the whole clip: a lone spike of 0.9 in 44100 samples passes the
        // peak check but gives only about 0.004 here.
        Assert.True(Math.Sqrt(sumOfSquares / clip.Samples.Length) > 0.02, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void One_shots_start_and_end_silent_and_loops_run_on_into_their_start(string name, bool loops, double minSeconds, double maxSeconds)
    {
        // xUnit passes each column of a Clips row, so the length bounds must be parameters; the
        // discard marks them as unused here.
        _ = (minSeconds, maxSeconds);
        var samples = SoundSynth.Create(name).Samples;

        if (!loops)
        {
            // A one-shot that began or ended away from zero would jump there and be heard as a
            // click.
            Assert.InRange(samples[0], -0.001f, 0.001f);
            Assert.InRange(samples[^1], -0.001f, 0.001f);
            return;
        }

        // The step from the last sample to the first is no bigger than the steps just around it.
        var nearby = 0f;
        for (var i = 0; i < 32; i++)
        {
            // With the line below, this covers the first 32 steps and the last 32; at i = 0 they
            // are samples 0 to 1 and the last two.
            nearby = Math.Max(nearby, Math.Abs(samples[i + 1] - samples[i]));
            nearby = Math.Max(nearby, Math.Abs(samples[^(i + 1)] - samples[^(i + 2)]));
        }

        var seam = Math.Abs(samples[0] - samples[^1]);
        // With nearby at 0.01, a seam of up to 0.022 passes. The fixed 0.002 keeps a loop that is
        // almost still around its join from failing on a tiny step.
        Assert.True(seam <= (2 * nearby) + 0.002f, $"{name} jumps by {seam} at its loop point (steps around it are under {nearby})");

        // And it keeps sounding all the way round: no second of the loop is a gap.
        var second = 44100;
        // The windows are whole seconds laid end to end: a loop of 2.5 s gives two, starting at
        // samples 0 and 44100.
        for (var start = 0; start + second <= samples.Length; start += second)
        {
            var sum = 0.0;
            for (var i = start; i < start + second; i++)
            {
                sum += samples[i] * samples[i];
            }

            Assert.True(Math.Sqrt(sum / second) > 0.01, $"{name} is silent from {start / second} s");
        }
    }

    [Fact]
    public void The_table_holds_exactly_the_clips_the_scenes_name()
    {
        var expected = new List<string>();
        foreach (var row in Clips)
        {
            expected.Add((string)row[0]);
        }

        // Both sides are sorted, so order does not matter, but a missing, extra or doubled name
        // fails.
        Assert.Equal(expected.Order(), SoundSynth.ClipNames.Order());
    }

    [Fact]
    public void Clips_are_deterministic_and_distinct()
    {
        var seen = new List<float[]>();
        foreach (var name in SoundSynth.ClipNames)
        {
            var first = SoundSynth.Create(name).Samples;
            // The lower-cased name pins a lookup that ignores case, and equal samples mean that
            // any noise in a clip must come out the same on each call.
            var again = SoundSynth.Create(name.ToLowerInvariant()).Samples;
            Assert.Equal(first, again);
            // Comparing with the clips before it covers each pair once. Only an exact copy fails;
            // one differing sample is enough to count as distinct.
            foreach (var other in seen)
            {
                Assert.False(first.AsSpan().SequenceEqual(other), $"{name} is the same as another clip");
            }

            seen.Add(first);
        }
    }

    [Fact]
    public void An_unknown_name_gives_the_generic_click()
    {
        Assert.False(SoundSynth.IsKnown("NoSuchClip"));
        Assert.False(SoundSynth.TryCreate("NoSuchClip", out _));

        // Create falls back where TryCreate returns false. The clip carries the generic name, not
        // the one asked for, so clip.Name shows that the fallback was used.
        var clip = SoundSynth.Create("NoSuchClip");
        Assert.Equal(SoundSynth.GenericClipName, clip.Name);
        Assert.Equal(SoundSynth.Create(SoundSynth.GenericClipName).Samples, clip.Samples);
    }
}
