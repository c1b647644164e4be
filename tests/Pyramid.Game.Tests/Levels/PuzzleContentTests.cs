/*
 * Checks the content of the level scenes against what the puzzle code looks up: object names,
 * tags, event bindings, animator states and the lists on the controller. Most tests go through
 * PuzzleLevels.Load, imported statically, which clears the marks that outlive a level, loads the
 * scene, steps one frame and returns the LevelLogic. Each test builds its own host, and the tables
 * pair a level with a path and the value expected there. CountNamed and Walk search the whole
 * object tree, because a lookup by name can't reveal a duplicate.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Kit.Interaction;
using static Pyramid.Game.Tests.Levels.PuzzleLevels;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// What the level scenes must hold for the objective operations to find it by name: a second object of
/// a name the code looks up would be found instead of the first.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class PuzzleContentTests
{
    // The objects the operations find by name, per level; those of levels 1 to 5 must also be active
    // when the level starts (later levels keep some, such as the relics, switched off until their turn).
    public static TheoryData<string, string[], bool> NamedObjects => new()
    {
        {
            "EgyptLevel1",
            ["TorchMetal1", "TorchMetal2", "TorchMetal3", "TorchMetal4", "TorchMetal5", "TorchMetal6",
                "InteractableSmallButton", "FinalTorchInteractible", "DialogHint1", "DialogHint5", "FloorSpikeTrap"],
            true
        },
        {
            "EgyptLevel2",
            ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B", "Invector-Sword 2B", "Invector-Sword 3B",
                "FloorTile 1A", "FloorTile 1B", "FloorTile 2A", "FloorTile 2B", "FloorTile 2C", "FloorTile 2D", "FloorTile 2E",
                "FloorTile 2F", "FloorTile 2G", "Door1", "Door2", "DialogHint1"],
            true
        },
        {
            "EgyptLevel3",
            ["TrapHandle1", "TrapHandle2", "TrapHandle3", "TrapHandle4", "FloorButton", "ConcreateWallButton", "WinWood1", "WinWood2"],
            true
        },
        {
            "EgyptLevel4",
            ["StoneDoor1", "StoneDoor2", "StoneDoor3", "StoneDoor4", "StoneDoor5", "StoneDoor6", "FinalStoneDoor"],
            true
        },
        {
            "EgyptLevel5",
            ["keyPlace"],
            true
        },
        {
            Level7,
            [
                "SwordPillar1", "SwordPillar2", "SwordPillar3", "SwordPillar4", "SwordPillar5",
                "TrapDoorLever1", "TrapDoorLever2", "TrapDoorLever3", "TrapDoorLever4", "TrapDoorLever5", "FinalDoor",
            ],
            false
        },
        {
            Level8,
            [
                "Torchfire1", "Torchfire2", "Torchfire3", "Torchfire", "Large_stone_door5",
                "LeverSmall1", "LeverSmall2", "LeverSmall3", "LeverSmall4", "LeverSmall5", "LeverSmall6",
                "LeverSmall7", "LeverSmall8", "LeverSmall9",
            ],
            false
        },
        {
            Level10,
            [
                "Book01A", "Book01C", "Book05C", "Book01APickup", "Book01BPickup", "Book01CPickup", "IronDoor1",
                "key_gold", "key_gold_pickup", "Invector-KeyPlacing", "IronDoor2", "BookShelf", "WallButton",
                "Invector-SmallButton1A", "Invector-SmallButton1B", "Invector-SmallButton1C", "IronDoor5",
                "Invector-WindowsRound1A", "Invector-WindowsRound1B", "Invector-WindowsRound1C",
                "Invector-WindowsRound1D", "Invector-WindowsRound1E", "Invector-WindowsRound1F", "IronDoor6",
                "Trophy", "Pot", "BoneSkull", "Cup", "Bag", "Book", "TrophyPlace", "PotPlace", "SkullPlace",
                "CupPlace", "BagPlace", "BookPlace", "WoodenBigDoor",
            ],
            false
        },
    };

    /// <summary>
    /// A name must occur exactly once, so both a missing object and a copy fail. Book01B is absent
    /// from the level 10 list because that scene holds two of them; a separate test covers it.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedObjects))]
    public void Every_object_found_by_name_is_there_once(string level, string[] names, bool activeAtStart)
    {
        using var host = new GameTestHost();
        Load(host, level);
        foreach (var name in names)
        {
            Assert.True(CountNamed(host.World, name) == 1, $"{level}: '{name}' is there {CountNamed(host.World, name)} times");
            if (activeAtStart)
            {
                // Find passes over objects that are switched off, while the count above includes
                // them, so a name can pass the first check and still fail here.
                Assert.True(host.World.Find(name) is not null, $"{level}: '{name}' is not active at the start");
            }
        }
    }

    /// <summary>
    /// The counts are exact: one tagged part too many fails just like one too few.
    /// </summary>
    [Theory]
    [InlineData(1, "MetalTorch", 6)]
    [InlineData(4, "WallTrap", 3)]
    [InlineData(4, "Arrow", 3)]
    public void The_tagged_parts_are_all_there(int level, string tag, int count)
    {
        using var host = PuzzleLevels.Open(level);
        Assert.Equal(count, host.World.FindGameObjectsWithTag(tag).Length);
    }

    /// <summary>
    /// Gathers the objects under each root into one list and counts exact name matches. A name that
    /// isn't in the scene gives 0.
    /// </summary>
    private static int CountNamed(World world, string name)
    {
        var count = 0;
        var all = new List<GameObject>();
        foreach (var root in world.Roots)
        {
            Walk(root, all);
        }

        foreach (var go in all)
        {
            if (go.Name == name)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Adds the object itself, then its children depth first, without looking at whether they are
    /// active, so parts that wait switched off are counted too.
    /// </summary>
    private static void Walk(GameObject go, List<GameObject> all)
    {
        all.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Walk(child.GameObject, all);
        }
    }

    /// <summary>
    /// Both books share a name, so each is reached by a path through its parent, Level3_Objective1
    /// or Level3_Objective3. A lookup by the bare name couldn't tell them apart.
    /// </summary>
    [Fact]
    public void The_book_that_is_both_a_first_and_a_second_book_is_two_objects_bound_to_their_own_operations()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        Assert.Equal(2, CountNamed(host.World, "Book01B"));
        // Single() throws unless there is exactly one binding, so a book that also called the
        // other book's operation would fail. Both pass the same argument, Book01B; only the
        // operation differs.
        Assert.Equal("LevelLogic LevelLogic.BookCollectionObjectiveLogic Book01B", host.Get<CollectableItem>("Level3_Objective1/Book01B").onCollect.Single().ToString());
        Assert.Equal("LevelLogic LevelLogic.SecondBookCollectionObjectiveLogic Book01B", host.Get<CollectableItem>("Level3_Objective3/Book01B").onCollect.Single().ToString());
    }

    // Each use point, the kind of its event, and the call it makes.
    [Theory]
    [InlineData(Level7, "TrapDoorLever1Use", "use", "SixthLevelLogic TrapDoorLever1")]
    [InlineData(Level7, "TrapDoorLever3Use", "use", "SixthLevelLogic TrapDoorLever3")]
    [InlineData(Level7, "TrapDoorLever5Use", "use", "SixthLevelLogic TrapDoorLever5")]
    [InlineData(Level8, "Torchfire1/Interaction", "use", "Level3Objective Torchfire1")]
    [InlineData(Level8, "Torchfire/Interaction", "use", "Level3Objective Torchfire")]
    [InlineData(Level8, "LeverSmall1/Interaction", "use", "Level3Objective LeverSmall1")]
    [InlineData(Level8, "LeverSmall5/Interaction", "use", "Level3Objective LeverSmall5")]
    [InlineData(Level8, "LeverSmall9/Interaction", "use", "Level3Objective LeverSmall9")]
    [InlineData(Level10, "Book01A", "collect", "BookCollectionObjectiveLogic Book01A")]
    [InlineData(Level10, "Book01C", "collect", "BookCollectionObjectiveLogic Book01C")]
    [InlineData(Level10, "Book01APickup/Slot", "place", "BookCollectionObjectiveLogic Book01APickup")]
    [InlineData(Level10, "Book01CPickup/Slot", "place", "BookCollectionObjectiveLogic Book01CPickup")]
    [InlineData(Level10, "key_gold", "collect", "KeyPickupObjectiveLogic key_gold")]
    [InlineData(Level10, "key_gold_pickup", "place", "KeyPickupObjectiveLogic key_gold_pickup")]
    [InlineData(Level10, "Book05C", "collect", "SecondBookCollectionObjectiveLogic Book05C")]
    [InlineData(Level10, "WallButton/Press", "use", "SecondBookCollectionObjectiveLogic WallButton")]
    [InlineData(Level10, "IronDoor4Handle", "use", "OpenDoorObjectiveLogic")]
    [InlineData(Level10, "Invector-SmallButton1B/Interaction", "use", "SmallWallButtonObectiveLogic Invector-SmallButton1B")]
    [InlineData(Level10, "Invector-WindowsRound1F/Interaction", "use", "GlassWindowObectiveLogic Invector-WindowsRound1F")]
    [InlineData(Level10, "Trophy", "collect", "FinalObjective Trophy")]
    [InlineData(Level10, "BoneSkull", "collect", "FinalObjective BoneSkull")]
    [InlineData(Level10, "SkullPlace/Slot", "place", "FinalObjective SkullPlace")]
    [InlineData(Level10, "BagPlace/Slot", "place", "FinalObjective BagPlace")]
    public void Each_use_point_calls_its_operation_with_the_objects_name(string level, string path, string kind, string call)
    {
        using var host = new GameTestHost();
        Load(host, level);
        // The kind picks the component and the event to read; any word other than "use" or
        // "collect" falls through to ItemPlace, so a misspelt kind would be looked up as a place.
        var bindings = kind switch
        {
            "use" => host.Get<InteractionTrigger>(path).onUse,
            "collect" => host.Get<CollectableItem>(path).onCollect,
            _ => host.Get<ItemPlace>(path).onPlaced,
        };

        // The objective's call comes first; a use point may go on to raise a door.
        Assert.NotEmpty(bindings);
        // Each binding must resolve, including the later ones whose text is not compared.
        Assert.All(bindings, b => Assert.True(b.IsResolved));
        // A binding prints as target object, component and operation, then the argument if it has
        // one. For key_gold the full text is "LevelLogic LevelLogic.KeyPickupObjectiveLogic
        // key_gold"; the row for IronDoor4Handle has no argument, so its text ends with the
        // operation.
        Assert.Equal("LevelLogic LevelLogic." + call, bindings[0].ToString());
    }

    // The states the operations and the kit play, on the controllers the operations read.
    [Theory]
    [InlineData(Level7, "SwordPillar1", "SwordPillar0-90Angle SwordPillar90-0Angle")]
    [InlineData(Level7, "TrapDoorLever2", "TrapDoorLiverPush TrapDooLiverPull")]
    [InlineData(Level8, "LeverSmall4", "LeverDown LeverUp")]
    [InlineData(Level10, "Invector-SmallButton1C", "WallSmallButtonPush WallSmallButtonPull")]
    [InlineData(Level10, "Invector-WindowsRound1D", "RoundPush RoundPull")]
    public void Controllers_have_their_states(string level, string path, string states)
    {
        using var host = new GameTestHost();
        Load(host, level);
        var animator = host.Get<Animator>(path);
        // A row packs its states into one string, so "LeverDown LeverUp" gives two checks. This
        // works only while state names contain no space.
        foreach (var state in states.Split(' '))
        {
            // State names are matched as they are spelt, TrapDooLiverPull included, so renaming
            // one in a controller means changing it here and wherever it is played.
            Assert.True(animator.HasState(state), $"{path} has no state '{state}'");
        }

        // GetComponent looks at the object itself, so the sound has to sit beside the animator and
        // not on a child.
        Assert.NotNull(host.Get(path).GetComponent<AudioSource>());
    }

    [Theory]
    [InlineData(Level7, "FinalDoor")]
    [InlineData(Level8, "Large_stone_door5")]
    [InlineData(Level10, "IronDoor1")]
    [InlineData(Level10, "IronDoor2")]
    [InlineData(Level10, "IronDoor5")]
    [InlineData(Level10, "IronDoor6")]
    [InlineData(Level10, "WoodenBigDoor")]
    [InlineData(Level10, "BookShelf")]
    public void Doors_wait_with_their_controller_and_sound_switched_off(string level, string door)
    {
        using var host = new GameTestHost();
        Load(host, level);
        // A second of game time passes first, so a door that began moving shortly after the start
        // would be caught as well.
        host.Advance(1f);
        var animator = host.Get<Animator>(door);
        Assert.False(animator.Enabled);
        // An empty state name shows that the controller hasn't entered any state yet, which being
        // disabled at this moment would not prove alone.
        Assert.Equal("", animator.CurrentStateName);
        // BookShelf is left out of the sound check, so its row vouches for the animator alone.
        if (door != "BookShelf")
        {
            Assert.False(host.Get<AudioSource>(door).Enabled);
        }
    }

    /// <summary>
    /// After the load the unsolved level has already set alternating turns on the pillars, so each
    /// clip is played from different starting states and must still bring the five pillars to the
    /// same angle.
    /// </summary>
    [Theory]
    [InlineData("SwordPillar0-90Angle", 90f)]
    [InlineData("SwordPillar90-0Angle", 0f)]
    public void The_pillar_clips_end_exactly_on_their_angle(string state, float angle)
    {
        using var host = new GameTestHost();
        Load(host, Level7);
        for (var i = 1; i <= 5; i++)
        {
            host.Get<Animator>($"SwordPillar{i}").Play(state);
        }

        // Long enough to run past the end of the clip, so the pillars are read at rest.
        host.Advance(1.5f);
        for (var i = 1; i <= 5; i++)
        {
            // The comparison has no tolerance: the clip must finish on (0, 90, 0) or (0, 0, 0)
            // exactly, and a last key that is off by a fraction of a degree fails.
            Assert.Equal(new System.Numerics.Vector3(0f, angle, 0f), host.Get($"SwordPillar{i}").Transform.EulerAngles);
        }
    }

    [Fact]
    public void The_controller_lists_hold_the_puzzle_pieces_in_order()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level7);
        // Compares names in sequence, so a list with the right pillars in another order fails.
        Assert.Equal(["SwordPillar1", "SwordPillar2", "SwordPillar3", "SwordPillar4", "SwordPillar5"], logic.allSwordPillarLiverAnimator.Select(a => a.Name));
        Assert.Equal(5, logic.allTrapDoorLiverAnimator.Count);
        Assert.Equal("PillarTurn", logic.pillarSound?.Name);
        Assert.Equal("SwordUp", logic.swordUpwordAudioClip?.Name);

        // The same host goes on to the next level, so logic must be taken again from Load; the
        // earlier controller belongs to the scene just left.
        logic = Load(host, Level8);
        Assert.Equal(Enumerable.Range(1, 9).Select(n => $"LeverSmall{n}"), logic.allSmallLiverObjects.Select(o => o.Name));
        // The interaction objects are children of the levers, so their parents' names are
        // compared. Together with the line above, this proves that the same index in both lists
        // means the same lever.
        Assert.Equal(Enumerable.Range(1, 9).Select(n => $"LeverSmall{n}"), logic.allSmallLiverInteractionObjects.Select(o => o.Parent!.Name));
        // A lower bound, so adding a panel doesn't break the test, unlike the exact counts of
        // puzzle pieces.
        Assert.True(logic.DialogMessage.Count >= 6);
        // ActiveSelf reads the object's own switch, so an object that is off merely because its
        // parent is off would fail.
        Assert.All(logic.messageText.Concat(logic.PerfumeBottlePickableEnabling), o => Assert.False(o.ActiveSelf));
        // Counts the entries with a CollectableItem on the object itself; the list may hold other
        // objects besides these three.
        Assert.Equal(3, logic.PerfumeBottlePickableEnabling.Count(o => o.GetComponent<CollectableItem>() is not null));

        logic = Load(host, Level10);
        Assert.Equal(3, logic.allSmallWallButtonAnimator.Count);
        Assert.Equal(6, logic.allRoundButtonAnimator.Count);
        Assert.Equal(["Interaction", "Interaction", "Interaction"], logic.allSmallWallButtonObject.Select(o => o.Name));
        Assert.Equal(6, logic.allRoundButtonObject.Count);
        // Twelve matches the six relics and six places named for this level in NamedObjects.
        Assert.Equal(12, logic.allFinalObjects.Count);
        Assert.All(logic.allFinalObjects, o => Assert.False(o.ActiveSelf));
        Assert.True(logic.DialogMessage.Count >= 6);
    }

    [Theory]
    [InlineData("Book01APickup")]
    [InlineData("Book01CPickup")]
    [InlineData("TrophyPlace")]
    [InlineData("BookPlace")]
    public void Stands_and_places_wait_hidden_and_silent(string stand)
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        foreach (var relic in logic.allFinalObjects)
        {
            // The final objects start switched off. Turning them on first means that what is found
            // off below is the renderer and the sound themselves, not the whole object, and that
            // the search through children can reach the collection.
            relic.SetActive(true);
        }

        Assert.False(host.Get<MeshRenderer>(stand).Enabled);
        Assert.False(host.Get<AudioSource>(stand).Enabled);
        Assert.NotNull(host.Get(stand).GetComponentInChildren<ItemCollection>());
        // The search above may also be satisfied by the stand itself, so this second check pins
        // the ItemCollection to a child.
        Assert.Null(host.Get(stand).GetComponent<ItemCollection>());
    }
}
