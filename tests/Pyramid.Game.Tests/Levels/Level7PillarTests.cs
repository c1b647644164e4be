/*
 * Exercises the level 7 puzzle, where five levers turn five pillars and an examination 1.5 seconds
 * after each pull decides whether the final door opens. Start loads the level and waits out the
 * opening turns, so tests begin with the odd pillars at 0 and the even ones at 90. Most then pull
 * levers by running SixthLevelLogic with a lever name and advance time; the examination tests pose
 * the pillars by hand and run PullAllTrapDoorLiver directly. The verdict is kept in the static
 * LevelLogic.isPillarAdjust, so one examination can influence the next.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Game.Levels;
using static Pyramid.Game.Tests.Levels.PuzzleLevels;

namespace Pyramid.Game.Tests.Levels;

[Collection(ProgramWideCollection.Name)]
public sealed class Level7PillarTests
{
    /// <summary>
    /// The state names double as a record of each pillar's last turn: the next pull plays the
    /// opposite one, and the examination uses them to tell a pillar turning back from one turning
    /// out.
    /// </summary>
    private const string To90 = "SwordPillar0-90Angle";
    private const string To0 = "SwordPillar90-0Angle";

    private static GameTestHost Start()
    {
        var host = new GameTestHost();
        Load(host, Level7);

        // Let the starting turns finish.
        host.Advance(1.2f);
        return host;
    }

    private static float Angle(GameTestHost host, int pillar) => host.Get($"SwordPillar{pillar}").Transform.EulerAngles.Y;

    [Fact]
    public void Starting_turns_leave_the_odd_pillars_at_zero_and_the_even_ones_at_ninety()
    {
        using var host = Start();
        // Pillars are numbered from 1 and this array from 0, hence the i - 1 below.
        float[] expected = [0f, 90f, 0f, 90f, 0f];
        for (var i = 1; i <= 5; i++)
        {
            Assert.Equal(i % 2 == 1 ? To0 : To90, AnimatorOf(host, $"SwordPillar{i}").CurrentStateName);
            Assert.Equal(expected[i - 1], Angle(host, i));
        }

        Assert.False(host.Flag("Level7Objective1Clear"));
    }

    // Pulls 2 seconds apart, so each examination sees the pillars at rest.
    [Theory]
    [InlineData(new[] { 1, 3, 5 }, true)]
    [InlineData(new[] { 1, 3 }, false)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 1, 1 }, false)]

    // The last pillar that decides wins: the fifth alone, or the fourth turned away before it.
    [InlineData(new[] { 5 }, true)]
    [InlineData(new[] { 4, 5 }, true)]
    [InlineData(new[] { 1, 3, 5, 2 }, true)]
    public void PullsAgainstTheFinalDoor(int[] levers, bool opens)
    {
        // Pillars are judged from first to last and a later one overrules an earlier one. After 1
        // and 3, pillar 5 still rests at 0 and says no; after 5 alone it stands at 90 and says
        // yes. In 1, 3, 5, 2 the last pull turns pillar 2 back to 0, but pillar 5 still has the
        // final word.
        using var host = Start();
        var message = host.Get<LevelLogic>("LevelLogic").DialogMessage[1];
        // The message is hidden when the door opens and otherwise left alone, so a failed try is
        // compared with its state from before the pulls.
        var shown = message.ActiveSelf;
        foreach (var lever in levers)
        {
            Run(host, "SixthLevelLogic", $"TrapDoorLever{lever}");
            host.Advance(2f);
        }

        Assert.Equal(opens, host.Flag("Level7Objective1Clear"));
        Assert.Equal(opens, host.Enabled<Animator>("FinalDoor"));
        Assert.Equal(opens, host.Enabled<AudioSource>("FinalDoor"));
        Assert.Equal(opens ? false : shown, message.ActiveSelf);
    }

    [Fact]
    public void Each_pull_reverses_the_pillars_last_turn_with_its_sound()
    {
        using var host = Start();
        var pillar = AnimatorOf(host, "SwordPillar2");
        var sound = host.Get<AudioSource>("SwordPillar2");
        // Turns made while loading may have been counted already, so the test measures the
        // increase.
        var before = sound.OneShotCount;

        Run(host, "SixthLevelLogic", "TrapDoorLever2");
        Assert.Equal(To0, pillar.CurrentStateName);
        Assert.Equal(before + 1, sound.OneShotCount);
        Assert.Equal("PillarTurn", sound.LastClip?.Name);
        host.Advance(1.1f);
        Assert.Equal(0f, Angle(host, 2));

        Run(host, "SixthLevelLogic", "TrapDoorLever2");
        Assert.Equal(To90, pillar.CurrentStateName);
        host.Advance(1.1f);
        Assert.Equal(90f, Angle(host, 2));
    }

    [Fact]
    public void The_pillar_in_its_starting_backward_turn_turns_out()
    {
        using var host = Start();
        Run(host, "SixthLevelLogic", "TrapDoorLever3");
        Assert.Equal(To90, AnimatorOf(host, "SwordPillar3").CurrentStateName);
        host.Advance(1.1f);
        Assert.Equal(90f, Angle(host, 3));
    }

    [Fact]
    public void Pushed_levers_spring_back_with_their_sound_after_one_and_a_half_seconds()
    {
        using var host = Start();
        var pushed = AnimatorOf(host, "TrapDoorLever1");
        var other = AnimatorOf(host, "TrapDoorLever4");
        var sound = host.Get<AudioSource>("TrapDoorLever1");
        // Running the logic does not push a lever, so the push is played by hand. Lever 3 is
        // pushed without its own call, to show that one spring-back returns all pushed levers and
        // not just the one named.
        pushed.Play("TrapDoorLiverPush");
        host.Get<Animator>("TrapDoorLever3").Play("TrapDoorLiverPush");

        Run(host, "SixthLevelLogic", "TrapDoorLever1");
        Assert.Equal(1, Pending(host, "PullAllTrapDoorLiver"));
        // The call is due at 1.5 seconds: at 1.4 the lever is still pushed, and 0.2 later, at 1.6,
        // it has sprung back.
        host.Advance(1.4f);
        Assert.Equal("TrapDoorLiverPush", pushed.CurrentStateName);

        host.Advance(0.2f);
        Assert.Equal("TrapDooLiverPull", pushed.CurrentStateName);
        Assert.Equal("TrapDooLiverPull", AnimatorOf(host, "TrapDoorLever3").CurrentStateName);
        Assert.Equal("", other.CurrentStateName);
        Assert.Equal(1, sound.OneShotCount);
        Assert.Equal("SwordUp", sound.LastClip?.Name);
        Assert.Equal(0, host.Get<AudioSource>("TrapDoorLever4").OneShotCount);
    }

    // The fifth pillar decides. Pulled back before the first examination, it is caught turning back
    // (not at 90, in its backward turn); pulled back after it, the door has opened already.
    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.6f, true)]
    public void Each_pull_gets_its_own_examination_of_the_pillars_as_they_stand_then(float secondPullAfter, bool opens)
    {
        // Pulled again at 1.4, pillar 5 is 0.1 seconds into its backward turn when the first
        // examination comes at 1.5, and it rests at 0 for the second at 2.9, so both say no.
        // Pulled again at 1.6, the first examination has already found it at 90 and saved the
        // objective, leaving one call pending.
        using var host = Start();
        Run(host, "SixthLevelLogic", "TrapDoorLever5");
        host.Advance(secondPullAfter);
        Run(host, "SixthLevelLogic", "TrapDoorLever5");
        Assert.Equal(opens ? 1 : 2, Pending(host, "PullAllTrapDoorLiver"));

        host.Advance(2f);
        // The pillar ends at 0 either way, so a later negative examination does not take back the
        // saved flag.
        Assert.Equal(0f, Angle(host, 5));
        Assert.Equal(opens, host.Flag("Level7Objective1Clear"));
    }

    [Fact]
    public void A_name_that_is_no_lever_only_writes_the_three_lines()
    {
        using var host = Start();
        Run(host, "SixthLevelLogic", "SwordPillar1");
        Run(host, "SixthLevelLogic", "trapdoorlever1");

        // Each call logs the first pillar's rotation, its Euler angles and its Y angle, even when
        // the name matches no lever; two calls give six lines.
        Assert.Equal(["(0, 0, 0, 1)", "(0, 0, 0)", "0", "(0, 0, 0, 1)", "(0, 0, 0)", "0"], host.Log.Last(6));
        Assert.Equal(0, Pending(host, "PullAllTrapDoorLiver"));
        Assert.Equal(To0, AnimatorOf(host, "SwordPillar1").CurrentStateName);
        Assert.Equal(0, host.Get<AudioSource>("SwordPillar1").OneShotCount);
    }

    [Fact]
    public void The_log_shows_the_first_pillar_turned_to_ninety()
    {
        using var host = Start();
        Run(host, "SixthLevelLogic", "TrapDoorLever1");
        host.Advance(1.1f);
        // The log shows the pillar at the moment of the call, so a second call with a name that
        // moves nothing is needed once the turn is over.
        Run(host, "SixthLevelLogic", "NoLever");
        var last = host.Log.Last(3);
        // A turn of 90 degrees about Y has a half angle of 45, whose sine and cosine are both
        // 0.70711.
        Assert.Equal("(0, 0.70711, 0, 0.70711)", last[0]);
        Assert.Equal("(0, 90, 0)", last[1]);
        Assert.Equal("90", last[2]);
    }

    /// <summary>
    /// A pillar at exactly 90 says yes, one off 90 in its backward state says no, and one off 90 in
    /// its outward state is skipped. With the last pillar at 45 and turning out, pillar 4 decides:
    /// at 90 it gives true, at 0 false.
    /// </summary>
    public static TheoryData<string, float[], string[], bool> Examinations => new()
    {
        { "all at 90", [90, 90, 90, 90, 90], [To90, To90, To90, To90, To90], true },
        { "a pillar at 0 before two at 90", [90, 90, 0, 90, 90], [To90, To90, To0, To90, To90], true },
        { "the last at 0", [90, 90, 90, 90, 0], [To90, To90, To90, To90, To0], false },
        { "89.999 is not 90", [90, 90, 90, 90, 89.999f], [To90, To90, To90, To90, To0], false },

        // Turning towards 90 and not there yet: leaves the verdict of the pillars before it.
        { "the last still turning out", [90, 90, 90, 90, 45], [To90, To90, To90, To90, To90], true },
        { "the last still turning, after one at 0", [90, 0, 90, 0, 45], [To90, To0, To90, To0, To90], false },
    };

    [Theory]
    [MemberData(nameof(Examinations))]
    public void The_examination_is_decided_by_the_last_deciding_pillar(string name, float[] angles, string[] states, bool adjusted)
    {
        _ = name;
        using var host = Start();
        for (var i = 0; i < 5; i++)
        {
            var pillar = AnimatorOf(host, $"SwordPillar{i + 1}");
            pillar.Play(states[i], 1f);
            // The angle is written after Play so that the row's value, not the animation's, is
            // what the examination reads.
            pillar.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, angles[i], 0f);
        }

        // Running the delayed call at once lets no time pass, so the posed pillars cannot move on
        // before they are examined.
        host.RunDelayed("LevelLogic", "LevelLogic", "PullAllTrapDoorLiver");

        Assert.Equal(adjusted, LevelLogic.isPillarAdjust);
        Assert.Equal(adjusted, host.Flag("Level7Objective1Clear"));
        Assert.Equal(adjusted, host.Enabled<Animator>("FinalDoor"));
    }

    [Fact]
    public void The_verdict_carries_over_to_the_next_examination_when_no_pillar_decides()
    {
        using var host = Start();
        // All five pillars are caught halfway through the outward turn, so none decides. The flag
        // can then be saved only because the examination starts from this earlier verdict and does
        // not reset it to false.
        LevelLogic.isPillarAdjust = true;
        for (var i = 1; i <= 5; i++)
        {
            var pillar = AnimatorOf(host, $"SwordPillar{i}");
            pillar.Play(To90, 0.5f);
        }

        host.RunDelayed("LevelLogic", "LevelLogic", "PullAllTrapDoorLiver");
        Assert.True(host.Flag("Level7Objective1Clear"));
    }

    [Fact]
    public void The_final_door_opens_when_switched_on()
    {
        using var host = Start();
        foreach (var lever in new[] { 1, 3, 5 })
        {
            Run(host, "SixthLevelLogic", $"TrapDoorLever{lever}");
            host.Advance(2f);
        }

        // The last examination has just switched the door on, and its leaf needs more time to
        // rise.
        host.Advance(3f);
        Assert.Equal("FinalDoorOpen", AnimatorOf(host, "FinalDoor").CurrentStateName);
        Assert.True(host.Get("FinalDoor/Leaf").Transform.LocalPosition.Y > 3f);
        Assert.Equal(1, host.Get<AudioSource>("FinalDoor").PlayCount);
    }
}
