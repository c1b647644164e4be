/*
 * Tests the two button puzzles and the relic altar of level 10 by running the bound operations on
 * a freshly loaded level and reading back marks, saved flags, doors and messages. The press
 * helpers imitate a use in two steps, the button's animation and then its operation, so a string
 * such as "BAC" stands for a whole sequence. Progress marks are static arrays on LevelLogic, so
 * they outlast a level load unless they are cleared. A wrong press schedules a delayed reset, and
 * tests therefore either look at once or move the host's clock past two seconds.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Levels;
using static Pyramid.Game.Tests.Levels.PuzzleLevels;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These need that, because
/// the marks they read and change are static on LevelLogic and a second test running alongside
/// would alter them.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class Level10ButtonAndRelicTests
{
    /// <summary>
    /// Name prefixes completed by one letter: Small plus 'B' gives "Invector-SmallButton1B", the
    /// object name that is also passed to the operation.
    /// </summary>
    private const string Small = "Invector-SmallButton1";
    private const string Round = "Invector-WindowsRound1";

    /// <summary>
    /// Plays the push state before running the operation, so a later check can tell a button that
    /// is still in from one that a reset has pulled out again. No time passes here; callers advance
    /// the clock themselves.
    /// </summary>
    private static void Press(GameTestHost host, string button, string pushState, string operation)
    {
        // What the kit does on use: the button's own press, then the bound operation.
        host.Get<Animator>(button).Play(pushState);
        Run(host, operation, button);
    }

    /// <summary>
    /// Presses one button per letter, left to right, all at the same moment, so no reset can fall
    /// due between two letters.
    /// </summary>
    private static void PressSmall(GameTestHost host, string letters)
    {
        foreach (var letter in letters)
        {
            Press(host, Small + letter, "WallSmallButtonPush", "SmallWallButtonObectiveLogic");
        }
    }

    private static void PressRound(GameTestHost host, string letters)
    {
        foreach (var letter in letters)
        {
            Press(host, Round + letter, "RoundPush", "GlassWindowObectiveLogic");
        }
    }

    /// <summary>
    /// Turns the marks into text in array order, first expected press first. For the small buttons
    /// {true, true, false} becomes "110", meaning B and A are in and C is not.
    /// </summary>
    private static string Marks(bool[] marks) => string.Concat(marks.Select(m => m ? '1' : '0'));

    // Presses with no time between them, against the marks, the pending resets and the fifth door.
    [Theory]
    [InlineData("B", "100", 0, false)]
    [InlineData("BA", "110", 0, false)]
    [InlineData("BAC", "110", 0, true)]
    [InlineData("A", "000", 1, false)]
    [InlineData("C", "000", 1, false)]
    [InlineData("BC", "100", 1, false)]
    [InlineData("BAA", "110", 0, false)]
    [InlineData("BBAC", "110", 0, true)]
    public void Small_wall_button_orders(string presses, string marks, int resets, bool opens)
    {
        // The accepted order is B, A, C. The last press opens the door without setting a mark, so
        // "BAC" leaves "110". A press whose predecessors are unmarked schedules a reset and sets
        // nothing: "BC" gives "100" with one reset pending. Repeating a marked button, as in "BAA"
        // or "BBAC", costs nothing.
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        PressSmall(host, presses);

        Assert.Equal(marks, Marks(LevelLogic.isSmallWallButtonPress));
        Assert.Equal(resets, Pending(host, "PullAllSmallWallButton"));
        Assert.Equal(opens, host.Flag("Level10Objective5Clear"));
        // The door's animator and sound start disabled, and enabling them is what opens it, so
        // both serve as the sign of success.
        Assert.Equal(opens, host.Enabled<Animator>("IronDoor5"));
        Assert.Equal(opens, host.Enabled<AudioSource>("IronDoor5"));
        // Success also hides the timer, swaps message 3 for message 4 and switches off the
        // buttons' interactions, so a solved puzzle cannot be pressed again. An unsolved one must
        // leave all of these as they were.
        Assert.Equal(!opens, host.Active("TimerText"));
        Assert.Equal(!opens, logic.DialogMessage[3].ActiveSelf);
        Assert.Equal(opens, logic.DialogMessage[4].ActiveSelf);
        foreach (var interaction in logic.allSmallWallButtonObject)
        {
            Assert.Equal(!opens, interaction.ActiveSelf);
        }
    }

    /// <summary>
    /// Covers who is affected by a reset: B and A, which were marked, and also C, which was pressed
    /// but earned no mark.
    /// </summary>
    [Fact]
    public void A_small_button_out_of_order_pops_every_pressed_one_out_two_seconds_later()
    {
        using var host = new GameTestHost();
        Load(host, Level10);

        // C out of order between B and A: the reset also takes the mark A makes after it.
        PressSmall(host, "BCA");
        Assert.Equal("110", Marks(LevelLogic.isSmallWallButtonPress));
        // The two checks straddle the two-second delay: at 1.9 seconds A is still in, at 2.1 the
        // reset has run.
        host.Advance(1.9f);
        Assert.Equal("WallSmallButtonPush", AnimatorOf(host, Small + "A").CurrentStateName);
        host.Advance(0.2f);

        foreach (var letter in "ABC")
        {
            Assert.Equal("WallSmallButtonPull", AnimatorOf(host, Small + letter).CurrentStateName);
            var sound = host.Get<AudioSource>(Small + letter);
            // A count of one shows that the reset sounded once for each button, and that the press
            // itself did not go through this one-shot path.
            Assert.Equal(1, sound.OneShotCount);
            Assert.Equal("SwordUp", sound.LastClip?.Name);
        }

        Assert.Contains("3", host.Log.Last(3));
        Assert.Equal("000", Marks(LevelLogic.isSmallWallButtonPress));
        Assert.False(host.Flag("Level10Objective5Clear"));
    }

    /// <summary>
    /// The reset is not cancelled by correct presses made while it waits. A is wrong at 0 seconds,
    /// B and A are right at 1 second, and everything is cleared just after 2.
    /// </summary>
    [Fact]
    public void A_pending_reset_clears_marks_made_after_the_wrong_press()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        PressSmall(host, "A");
        host.Advance(1f);
        PressSmall(host, "BA");
        Assert.Equal("110", Marks(LevelLogic.isSmallWallButtonPress));

        host.Advance(1.1f);
        Assert.Equal("000", Marks(LevelLogic.isSmallWallButtonPress));
        // With the marks gone, C is out of order again, so the door stays shut and the one pending
        // reset is the new one scheduled by this press.
        PressSmall(host, "C");
        Assert.False(host.Flag("Level10Objective5Clear"));
        Assert.Equal(1, Pending(host, "PullAllSmallWallButton"));
    }

    /// <summary>
    /// The marks are static, so a load does not clear them by itself. B and A pressed before the
    /// reload let a lone C finish the puzzle after it, provided keepMarks asks the helper to leave
    /// them.
    /// </summary>
    [Fact]
    public void The_small_button_marks_outlive_a_reload_of_the_level()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        PressSmall(host, "BA");
        Load(host, Level10, keepMarks: true);
        PressSmall(host, "C");
        Assert.True(host.Flag("Level10Objective5Clear"));
    }

    /// <summary>
    /// The order is A to F, and F opens the door without a mark of its own, hence "111110" on
    /// success. Each wrong press schedules its own reset: in "ABCEDF", E comes before D and counts
    /// one, D is then accepted, and F without E counts a second, leaving "111100" and two pending.
    /// </summary>
    [Theory]
    [InlineData("A", "100000", 0, false)]
    [InlineData("ABCDE", "111110", 0, false)]
    [InlineData("ABCDEF", "111110", 0, true)]
    [InlineData("AC", "100000", 1, false)]
    [InlineData("B", "000000", 1, false)]
    [InlineData("F", "000000", 1, false)]
    [InlineData("ABB", "110000", 0, false)]
    [InlineData("ABCDEEF", "111110", 0, true)]
    [InlineData("ABCEDF", "111100", 2, false)]
    public void Round_window_button_orders(string presses, string marks, int resets, bool opens)
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);

        // The message of the windows, as the level shows it once the small buttons are done.
        logic.DialogMessage[4].SetActive(true);
        PressRound(host, presses);

        Assert.Equal(marks, Marks(LevelLogic.isRoundButtonPress));
        Assert.Equal(resets, Pending(host, "PullAllRoundButton"));
        Assert.Equal(opens, host.Flag("Level10Objective6Clear"));
        Assert.Equal(opens, host.Enabled<Animator>("IronDoor6"));
        Assert.Equal(opens, host.Enabled<AudioSource>("IronDoor6"));
        Assert.Equal(!opens, logic.DialogMessage[4].ActiveSelf);
        Assert.Equal(opens, logic.DialogMessage[5].ActiveSelf);
        // Solving the windows brings the relics out and takes the button interactions away, so
        // these two lists change in opposite directions.
        Assert.All(logic.allFinalObjects, relic => Assert.Equal(opens, relic.ActiveSelf));
        Assert.All(logic.allRoundButtonObject, interaction => Assert.Equal(!opens, interaction.ActiveSelf));
    }

    /// <summary>
    /// The reset touches the buttons that were pressed, whether or not they were marked. A and C
    /// are pulled out, while B, never pressed, keeps an empty state name and plays no sound.
    /// </summary>
    [Fact]
    public void A_round_button_out_of_order_pops_the_pressed_ones_out_and_clears_the_marks()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        PressRound(host, "AC");
        host.Advance(2.1f);

        Assert.Equal("RoundPull", AnimatorOf(host, Round + "A").CurrentStateName);
        Assert.Equal("RoundPull", AnimatorOf(host, Round + "C").CurrentStateName);
        Assert.Equal("", AnimatorOf(host, Round + "B").CurrentStateName);
        Assert.Equal(1, host.Get<AudioSource>(Round + "A").OneShotCount);
        Assert.Equal(0, host.Get<AudioSource>(Round + "B").OneShotCount);
        Assert.Equal("000000", Marks(LevelLogic.isRoundButtonPress));
    }

    // Relics and places in order of use, against the placed places and the wooden big door.
    [Theory]
    [InlineData(new[] { "CupPlace" }, "", false)]
    [InlineData(new[] { "Cup", "CupPlace" }, "Cup", false)]
    [InlineData(new[] { "Pot", "PotPlace", "BoneSkull", "SkullPlace", "Cup", "CupPlace", "Bag", "BagPlace", "Book", "BookPlace" }, "Pot Skull Cup Bag Book", true)]
    [InlineData(new[] { "Pot", "BoneSkull", "Cup", "Bag", "Book", "Trophy", "TrophyPlace", "PotPlace", "SkullPlace", "CupPlace", "BagPlace" }, "Trophy Pot Skull Cup Bag", false)]
    [InlineData(new[] { "Trophy", "TrophyPlace", "BookPlace", "Book", "BookPlace" }, "Trophy Book", false)]
    [InlineData(new[] { "pot", "PotPlace", "Pot ", "potplace" }, "", false)]
    public void Relics_onto_their_places(string[] names, string placed, bool opens)
    {
        // A place accepts its relic only after that relic has been picked up, so "CupPlace" alone
        // does nothing. The door needs Pot, Skull, Cup, Bag and Book; the Trophy can be placed but
        // is not required and does not replace a missing one. Names must match exactly: "pot" and
        // "Pot " are ignored. The skull is picked up as "BoneSkull" but placed on "SkullPlace".
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        // The relics are normally brought out by the windows puzzle, which this test skips, so
        // they and their message are switched on here.
        foreach (var relic in logic.allFinalObjects)
        {
            relic.SetActive(true);
        }

        logic.DialogMessage[5].SetActive(true);
        foreach (var name in names)
        {
            Run(host, "FinalObjective", name);
        }

        // Removing empty entries matters for the cases where nothing is placed: they must give an
        // empty list, not one blank name.
        var shown = placed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var place in new[] { "Trophy", "Pot", "Skull", "Cup", "Bag", "Book" })
        {
            var isPlaced = shown.Contains(place);
            // A filled place shows its own mesh, enables its sound and loses its slot, so the same
            // place cannot be filled twice. All six are checked, which also catches a relic
            // landing on the wrong place.
            Assert.Equal(isPlaced, host.Enabled<MeshRenderer>(place + "Place"));
            Assert.Equal(isPlaced, host.Enabled<AudioSource>(place + "Place"));
            Assert.Equal(!isPlaced, host.Active(place + "Place/Slot"));
        }

        Assert.Equal(opens, host.Flag("Level10Objective7Clear"));
        Assert.Equal(opens, host.Enabled<Animator>("WoodenBigDoor"));
        Assert.Equal(opens, host.Enabled<AudioSource>("WoodenBigDoor"));
        Assert.Equal(!opens, logic.DialogMessage[5].ActiveSelf);
    }

    /// <summary>
    /// Checks reach, not puzzle logic: the places stand two units apart along X, and from 0.8 on Z
    /// in front of each one the interactor must select that place's slot and not a neighbour's.
    /// </summary>
    [Fact]
    public void Each_altar_place_answers_a_player_who_stopped_on_the_floor_in_front_of_its_plinth()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        foreach (var relic in logic.allFinalObjects)
        {
            relic.SetActive(true);
        }

        var player = host.World.FindWithTag("Player")!;
        var interactor = player.GetComponent<Pyramid.Kit.Interaction.PlayerInteractor>()!;
        foreach (var (place, x) in new[] { ("Trophy", -5f), ("Pot", -3f), ("Skull", -1f), ("Cup", 1f), ("Bag", 3f), ("Book", 5f) })
        {
            player.GetComponent<Pyramid.Kit.Control.PlayerCharacter>()!.Teleport(new System.Numerics.Vector3(x, 0f, 0.8f), 0f);
            // The interactor chooses its target while the world steps, so the target is read after
            // a few steps and not straight after the teleport.
            host.Step(3);
            Assert.Equal($"Level3_FinalObjective/{place}Place/Slot", interactor.Target?.GameObject.Path);
        }
    }

    /// <summary>
    /// Mark 10 records that the bag has been placed. Using the place too early logs the attempt but
    /// leaves the mark, mesh and sound off; "Bag Placing" is logged once the bag is carried.
    /// </summary>
    [Fact]
    public void The_bag_place_takes_the_bag_only_once_it_is_carried_and_says_so_in_the_log()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        foreach (var relic in logic.allFinalObjects)
        {
            relic.SetActive(true);
        }

        Run(host, "FinalObjective", "BagPlace");
        Assert.Equal(["BagPlace", "Bag Place"], host.Log.Last(2));
        Assert.False(LevelLogic.isFinalObjective[10]);
        Assert.False(host.Enabled<MeshRenderer>("BagPlace"));

        Run(host, "FinalObjective", "Bag");
        Assert.Equal(["Bag", "Bag Collect"], host.Log.Last(2));
        Run(host, "FinalObjective", "BagPlace");
        Assert.Equal(["BagPlace", "Bag Place", "Bag Placing"], host.Log.Last(3));
        Assert.True(LevelLogic.isFinalObjective[10]);
        Assert.True(host.Enabled<MeshRenderer>("BagPlace"));
        Assert.True(host.Enabled<AudioSource>("BagPlace"));

        // Any other relic logs only its name.
        Run(host, "FinalObjective", "Cup");
        Assert.Equal("Cup", host.Log.Last(1)[0]);
    }

    /// <summary>
    /// Carried relics are remembered in static marks, so they still count after a load that keeps
    /// them. The places alone then complete the objective.
    /// </summary>
    [Fact]
    public void Relics_picked_up_before_a_reload_still_count()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        foreach (var relic in new[] { "Pot", "BoneSkull", "Cup", "Bag", "Book" })
        {
            Run(host, "FinalObjective", relic);
        }

        // Solving the windows on the earlier visit keeps the relics out on the next one.
        host.Store.SaveBool(true, "Level10Objective6Clear");
        logic = Load(host, Level10, keepMarks: true);
        Assert.All(logic.allFinalObjects, relic => Assert.True(relic.ActiveSelf));
        foreach (var place in new[] { "PotPlace", "SkullPlace", "CupPlace", "BagPlace", "BookPlace" })
        {
            Run(host, "FinalObjective", place);
        }

        Assert.True(host.Flag("Level10Objective7Clear"));
        // The leaf is read after 3.2 seconds, when the opening animation has brought it to its end
        // angle of -100 degrees.
        host.Advance(3.2f);
        Assert.Equal(-100f, host.Get("WoodenBigDoor/LeftLeaf").Transform.LocalEulerAngles.Y);
    }
}
