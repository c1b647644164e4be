/*
 * Checks the hint texts a player reads against the state of the puzzles. Steps ties each
 * objective's flag to the phrases that belong to its hint, and States turns that table into the
 * sets of saved flags the first theory loads levels with. The later tests play single situations
 * instead: wrong choices and their signs, doors counted in order, hints that change during play,
 * and the wording itself. The saved-state tests write their flags to the store before loading, and
 * tests step or advance the world before reading the screen. ScreenTexts supplies the shown texts,
 * while Every walks a scene's whole object tree.
 */
using Pyramid.Engine.UI;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// Every level in every state its restore can produce: the texts on screen never ask for a step that is
/// already solved, something always says what is next, and once every step is solved the way out is named.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class HintStateTests
{
    // Per level: each objective's flag and the words that only a hint of that step uses.
    private static readonly Dictionary<int, (string Flag, string[] Words)[]> Steps = new()
    {
        [1] = [
            ("Level1Objective1Clear", ["small gold-ringed button", "sink the gate"]),
            ("Level1Objective2Clear", ["six bronze torches", "six torches guard"]),
            ("Level1Objective3Clear", ["light the gold torch"]),
        ],
        [2] = [
            ("Level2Objective1Clear", ["pull the six swords"]),
            ("Level2Objective2Clear", ["gold eye"]),
        ],
        [3] = [
            ("Level3Objective1Clear", ["floor button"]),
            ("Level3Objective2Clear", ["press the wall button"]),
        ],
        [4] = [
            ("Level4Objective1Clear", ["three, two, one", "gold squares"]),
            ("Level4Objective2Clear", ["four, five, six"]),
        ],
        [5] = [
            ("Level5Objective1Clear", ["the key lies"]),
        ],
        [7] = [
            ("Level7Objective1Clear", ["pull the levers", "quarter turn"]),
        ],
        [8] = [
            ("Level8Objective1Clear", ["fire of the far left corner"]),
            ("Level8Objective2Clear", ["fire of the far right corner"]),
            ("Level8Objective3Clear", ["fire of the near right corner"]),
            ("Level8Objective4Clear", ["fire of the near left corner"]),
        ],
        [10] = [
            ("Level10Objective1Clear", ["three books from the reading tables"]),
            ("Level10Objective2Clear", ["take the gold key"]),
            ("Level10Objective3Clear", ["take both books", "wall button behind it"]),
            // The restore puts the ring's door back only with the wall buttons solved too, so the ring may still be asked for.
            ("Level10Objective4Clear", []),
            ("Level10Objective5Clear", ["small wall buttons"]),
            ("Level10Objective6Clear", ["round window buttons"]),
            ("Level10Objective7Clear", ["carry each relic"]),
        ],
    };

    // The states a restore can produce: levels 8's fires are lit in any order, the others' steps in theirs.
    public static TheoryData<int, string[]> States()
    {
        // Gives 43 rows: 16 for level 8, 25 for the other levels in the table and one each for
        // levels 6 and 9. A new objective in Steps adds its rows by itself.
        var rows = new TheoryData<int, string[]>();
        foreach (var (level, steps) in Steps)
        {
            // The order of the flags is the order of the steps in the table, and the rows below
            // depend on it: solved steps are taken from the front.
            var flags = steps.Select(s => s.Flag).ToArray();
            if (level == 8)
            {
                // Each number below 2 to the power of 4 is one set of lit fires, where bit i
                // stands for flag i. Mask 5 is binary 0101 and so gives Level8Objective1Clear and
                // Level8Objective3Clear.
                for (var mask = 0; mask < 1 << flags.Length; mask++)
                {
                    rows.Add(level, flags.Where((_, i) => (mask & (1 << i)) != 0).ToArray());
                }

                continue;
            }

            // The upper bound is inclusive, so a level with n steps gets n + 1 rows, from nothing
            // solved to all solved. Level 2 gives three: no flag, the first, and both.
            for (var solved = 0; solved <= flags.Length; solved++)
            {
                rows.Add(level, flags.Take(solved).ToArray());
            }
        }

        // Levels 6 and 9 have no entry in Steps, so the loop above does not reach them. Their
        // rows, with nothing solved, still demand that some hint is on screen.
        rows.Add(6, []);
        rows.Add(9, []);
        return rows;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void No_text_asks_for_a_solved_step_and_the_way_out_is_named_at_the_end(int level, string[] solved)
    {
        using var host = new GameTestHost();
        foreach (var flag in solved)
        {
            // Flags go into the store before the load, so that the level comes up in the solved
            // state instead of being played into it.
            host.Store.SaveBool(true, flag);
        }

        // Level 2's first step is saved in two places, a flag and a map of objects, so a realistic
        // save needs both. The map's key really is "Level1Objective1", the same one the console
        // playthrough prints for this level. Any solved set here contains the first step, because
        // States fills them from the front.
        if (level == 2 && solved.Length > 0)
        {
            host.Store.SaveFlagMap(new Dictionary<string, bool> { ["Door1"] = true }, "Level1Objective1");
        }

        host.Load($"EgyptLevel{level}");
        host.Step(2);

        var shown = new List<Text>();
        ScreenTexts.Collect(host.World, shown);
        // Texts under KitHUD are left out. Otherwise a line of the general display could satisfy
        // the check that something says what to do, even on a level without a hint.
        var hints = shown.Where(t => !t.GameObject.Transform.Path.Contains("KitHUD", StringComparison.Ordinal)).ToList();
        // Built once and added to each failure message, so a failing row shows the saved flags
        // together with the texts that were on screen.
        var state = $"level {level} with [{string.Join(", ", solved)}]; shown: {string.Join(" | ", hints.Select(t => t.text))}";
        Assert.True(hints.Count > 0, $"nothing says what to do: {state}");

        // A level without an entry gets an empty list, so the loop below does nothing for it and
        // the text count above remains its one check.
        var steps = Steps.GetValueOrDefault(level, []);
        foreach (var (flag, words) in steps.Where(s => solved.Contains(s.Flag)))
        {
            foreach (var word in words)
            {
                // A phrase is matched anywhere in a hint and without regard to case, so phrases in
                // Steps must be specific enough not to turn up in the hint of a later step.
                Assert.False(hints.Any(t => t.text.Contains(word, StringComparison.OrdinalIgnoreCase)), $"'{word}' of {flag} is still shown: {state}");
            }
        }

        // The length test matters for levels 6 and 9: there zero solved steps equal zero known
        // steps, and without it they would have to name a way out from the start.
        if (steps.Length > 0 && solved.Length == steps.Length)
        {
            Assert.True(hints.Any(t => t.text.Contains("way out", StringComparison.OrdinalIgnoreCase)), $"the open way out is not named: {state}");
        }
    }

    /// <summary>
    /// Each row makes a choice that is wrong at the start of its level, for example StoneDoor1
    /// where the count begins with StoneDoor3. The operation is called on LevelLogic directly with
    /// the object's name, so no trigger has to be reached. The part after the dot is the method:
    /// "LevelLogic.TorchSequenceMatching" calls TorchSequenceMatching.
    /// </summary>
    [Theory]
    [InlineData(1, "TorchMetal3", "LevelLogic.TorchSequenceMatching", "WrongTorchSign")]
    [InlineData(2, "Invector-Sword 2A", "LevelLogic.SwordObectiveLogic", "WrongSwordSign")]
    [InlineData(3, "TrapHandle2", "LevelLogic.HandleSequenceMatching", "WrongHandleSign")]
    [InlineData(4, "StoneDoor1", "LevelLogic.Level2Objective", "WrongDoorSign")]
    [InlineData(8, "LeverSmall2", "LevelLogic.Level3Objective", "WrongLeverSign")]
    public void A_wrong_choice_says_so_with_a_sound_for_a_moment_each_time(int level, string used, string operation, string sign)
    {
        using var host = new GameTestHost();
        host.Load($"EgyptLevel{level}");
        host.Step(2);
        // Finds the cue by the sign it switches on, not by its own name. Single throws if no cue
        // or more than one activates the sign, so a sign must belong to exactly one cue. Direct
        // children of Cues must each carry a PuzzleCue, or the lookup fails on a null.
        var cue = host.World.FindByPath("Cues")!.Transform.Children.Select(c => c.GameObject.GetComponent<Pyramid.Game.Props.PuzzleCue>()!).Single(c => c.activate.Any(o => o.Name == sign));
        Assert.False(host.Get(sign).ActiveSelf);

        host.Call("LevelLogic", "LevelLogic", operation.Split('.')[1], used);
        host.Step(2);
        Assert.True(host.Get(sign).ActiveInHierarchy, $"{sign} should show after a wrong {used}");
        // If the cue has no AudioSource the count is null, which does not equal 1, so a silent cue
        // fails here too.
        Assert.Equal(1, cue.GameObject.GetComponent<Pyramid.Engine.Audio.AudioSource>()?.OneShotCount);

        host.Advance(4f);
        Assert.False(host.Get(sign).ActiveSelf, $"{sign} should go again");

        // A wrong choice again (level 4's trap shoots until a respawn stops it).
        if (level == 4)
        {
            Pyramid.Game.Levels.LevelLogic.DisableWallTrap();
            host.Step(2);
        }

        host.Call("LevelLogic", "LevelLogic", operation.Split('.')[1], used);
        host.Step(2);
        Assert.True(host.Get(sign).ActiveInHierarchy, $"{sign} should show after a second wrong {used}");
        // The sign being visible proves the second showing; the count proves that the same cue
        // fired twice, so it is not used up by its first time.
        Assert.Equal(2, cue.FireCount);
    }

    /// <summary>
    /// Follows the Counted object of each door through good and bad pushes. The first hall counts
    /// three, two, one and the second four, five, six; StoneDoor6 is left unpushed so that its mark
    /// can be seen to stay off.
    /// </summary>
    [Fact]
    public void Level_four_marks_each_door_the_way_its_logic_counts_it()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel4");
        host.Step(2);
        bool Marked(string door) => host.Get($"{door}/Counted").ActiveSelf;
        void Push(string door)
        {
            host.Call(door, "InteractionTrigger", "Use");
            host.Advance(0.5f);
        }

        // Two before three does not count (and wakes the trap); three always does; two after three does.
        Push("StoneDoor2");
        Assert.False(Marked("StoneDoor2"));
        Push("StoneDoor3");
        Assert.True(Marked("StoneDoor3"));
        // The early push of door two is not credited afterwards. Once three counts, two has to be
        // pushed again.
        Assert.False(Marked("StoneDoor2"));
        Push("StoneDoor2");
        Assert.True(Marked("StoneDoor2"));
        Assert.False(Marked("StoneDoor1"));
        Push("StoneDoor1");
        // The wrong first push does not spoil the hall: three, two, one after it still clears the
        // objective.
        Assert.True(host.Flag("Level4Objective1Clear"));
        Assert.True(Marked("StoneDoor1"));

        // The second hall: five before four does not count, four then five does.
        Push("StoneDoor5");
        Assert.False(Marked("StoneDoor5"));
        Push("StoneDoor4");
        Push("StoneDoor5");
        Assert.True(Marked("StoneDoor4") && Marked("StoneDoor5"));
        Assert.False(Marked("StoneDoor6"));
    }

    [Fact]
    public void Crossing_the_tiles_in_play_takes_the_tile_hint_away_and_names_the_way_out()
    {
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level2Objective1Clear");
        host.Load("EgyptLevel2");
        host.Step(2);
        Assert.True(ScreenTexts.AnyContains(host.World, "gold eye"));

        // With the swords saved as done, the tiles are the remaining step. They are crossed 1A
        // then 1B here, while the console playthrough uses 1B first, so both orders are covered.
        host.Call("LevelLogic", "LevelLogic", "FloorBoxObectiveLogic", "FloorTile 1A");
        host.Call("LevelLogic", "LevelLogic", "FloorBoxObectiveLogic", "FloorTile 1B");
        host.Step(2);

        Assert.False(ScreenTexts.AnyContains(host.World, "gold eye"));
        Assert.True(ScreenTexts.AnyContains(host.World, "the way out is"));
    }

    // The start room's button can still be pressed on a level entered with its steps saved.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_ones_button_asks_for_the_torches_only_while_they_are_unlit(bool torchesSaved)
    {
        using var host = new GameTestHost();
        if (torchesSaved)
        {
            host.Store.SaveBool(true, "Level1Objective1Clear");
            host.Store.SaveBool(true, "Level1Objective2Clear");
        }

        host.Load("EgyptLevel1");
        host.Step(2);
        host.Call("InteractableSmallButton", "InteractionTrigger", "Use");
        host.Step(2);

        // The two checks are opposites: the button's message either asks for the torches or says
        // that the water door is open, depending on the saved torch step.
        Assert.Equal(!torchesSaved, ScreenTexts.AnyContains(host.World, "six bronze torches"));
        Assert.Equal(torchesSaved, ScreenTexts.AnyContains(host.World, "the water door is open"));
    }

    /// <summary>
    /// Plays one bottle from its levers to its fire, because the line has to vanish through play
    /// and not through a restore.
    /// </summary>
    [Fact]
    public void A_lever_groups_bottle_line_goes_once_its_bottle_has_lit_a_fire()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel8");
        host.Step(2);
        var player = host.World.FindWithTag("Player")!.GetComponent<Pyramid.Kit.Control.PlayerCharacter>()!;
        void UseAt(float x, float z)
        {
            // The world steps between the move and the tap, so that the use is handled at the new
            // position. The 1.2 seconds afterwards let it finish before the next move.
            player.Teleport(new System.Numerics.Vector3(x, 0f, z));
            host.Step(3);
            host.World.Input.Tap(Pyramid.Engine.Input.InputAction.Use);
            host.Advance(1.2f);
        }

        foreach (var lever in new[] { "LeverSmall1", "LeverSmall2", "LeverSmall3" })
        {
            host.Call($"SmallLeversWest/{lever}/Interaction", "InteractionTrigger", "Use");
            host.Advance(1.2f);
        }

        Assert.True(ScreenTexts.AnyContains(host.World, "a perfume bottle waits"));
        // The first spot takes the bottle and the second uses it at the fire. Their order matters,
        // since the fire's flag is checked right after.
        UseAt(-12.5f, 2.2f);
        UseAt(-10.2f, 10.2f);

        Assert.True(host.Flag("Level8Objective1Clear"));
        Assert.False(ScreenTexts.AnyContains(host.World, "a perfume bottle waits"));
        Assert.True(ScreenTexts.AnyContains(host.World, "fire of the far right corner"));
    }

    [Fact]
    public void Level_nines_hint_leaves_the_lever_once_the_spikes_are_down_and_tells_the_blades_rhythm()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel9");
        host.Step(2);
        Assert.True(ScreenTexts.AnyContains(host.World, "pull the lever"));

        host.Call("SpikeBarrier/Spike", "InteractionTrigger", "Use");
        host.Advance(2f);
        // Together with the check after another 2.5 seconds, this fixes the change of hint between
        // 2 and 4.5 seconds after the pull.
        Assert.True(ScreenTexts.AnyContains(host.World, "pull the lever"), "the spikes are still up for a while after the pull");

        host.Advance(2.5f);
        Assert.False(ScreenTexts.AnyContains(host.World, "pull the lever"));
        Assert.True(ScreenTexts.AnyContains(host.World, "rest against the walls, then run"));
    }

    /// <summary>
    /// The ring and the wall button can be done in either order, and the hint must keep just the
    /// steps still open. The parameter chooses whether the ring is pulled before the books or after
    /// the button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_tens_shelf_hint_drops_each_of_its_steps_as_it_is_done_in_either_order(bool ringFirst)
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel10");
        host.Step(2);
        void PullRing()
        {
            host.Call("Level3_Objective4/IronDoor4Handle", "InteractionTrigger", "Use");
            host.Step(2);
        }

        if (ringFirst)
        {
            PullRing();
        }

        host.Call("LevelLogic", "LevelLogic", "SecondBookCollectionObjectiveLogic", "Book05C");
        host.Call("LevelLogic", "LevelLogic", "SecondBookCollectionObjectiveLogic", "Book01B");
        host.Step(2);
        // With the ring already pulled, this exact wording must be absent although the button has
        // not been pressed yet.
        Assert.Equal(!ringFirst, ScreenTexts.AnyContains(host.World, "press the wall button behind it"));
        Assert.Equal(!ringFirst, ScreenTexts.AnyContains(host.World, "pull the ring"));

        host.Call("WallButton/Press", "InteractionTrigger", "Use");
        host.Step(2);
        Assert.False(host.Enabled<Pyramid.Kit.Interaction.InteractionTrigger>("WallButton/Press"), "a pressed wall button still offers itself");
        Assert.False(ScreenTexts.AnyContains(host.World, "press the wall button behind it"));
        Assert.Equal(!ringFirst, ScreenTexts.AnyContains(host.World, "pull the ring"));

        if (!ringFirst)
        {
            PullRing();
            Assert.False(ScreenTexts.AnyContains(host.World, "pull the ring"));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Hints_name_what_the_player_sees_never_a_compass_point(int level)
    {
        using var host = new GameTestHost();
        host.Load($"EgyptLevel{level}");
        // Every does not test whether an object is active, so hints that appear later in a level
        // are read as well. The list is built once because five checks go through it.
        var texts = host.World.ActiveScene.Roots.SelectMany(Every).Select(t => t.text).ToList();
        foreach (var compass in new[] { "north", "south", "east", "west" })
        {
            // The boundary stands before the word only: "northern" is caught, while "least" does
            // not count as "east".
            Assert.DoesNotContain(texts, t => System.Text.RegularExpressions.Regex.IsMatch(t, $@"\b{compass}", System.Text.RegularExpressions.RegexOptions.IgnoreCase));
        }

        Assert.DoesNotContain(texts, t => t.Contains("notch", StringComparison.OrdinalIgnoreCase) || t.Contains("stud", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Walks depth first, giving an object's own text before those of its children.
    /// </summary>
    private static IEnumerable<Text> Every(Pyramid.Engine.Core.GameObject go)
    {
        if (go.GetComponent<Text>() is { } text)
        {
            yield return text;
        }

        foreach (var child in go.Transform.Children)
        {
            foreach (var t in Every(child.GameObject))
            {
                yield return t;
            }
        }
    }
}
