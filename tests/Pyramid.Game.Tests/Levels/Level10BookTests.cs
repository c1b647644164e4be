/*
 * Tests the puzzle operations of level 10 one at a time: the three books and their stands, the
 * key, the shelf with its wall button, and the ring of the fourth door. Most steps call a
 * LevelLogic operation by name with the object used, through the Run helper, and then read flags
 * and enabled components from the host. Some marks live in static state and survive a reload while
 * others do not, so the keepMarks argument of Load decides what a test proves.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Levels;
using Pyramid.Kit.Interaction;
using static Pyramid.Game.Tests.Levels.PuzzleLevels;

namespace Pyramid.Game.Tests.Levels;

[Collection(ProgramWideCollection.Name)]
public sealed class Level10BookTests
{
    /// <summary>
    /// A stand counts as filled when its mesh and its sound are enabled and its empty Slot object
    /// is gone. One of the three missing is enough for false.
    /// </summary>
    private static bool Placed(GameTestHost host, string stand) =>
        host.Enabled<MeshRenderer>(stand) && host.Enabled<AudioSource>(stand) && !host.Active(stand + "/Slot");

    // Book and stand names in order of use, against the placed stands and the first iron door.
    [Theory]
    [InlineData(new[] { "Book01APickup" }, "", false)]
    [InlineData(new[] { "Book01APickup", "Book01A" }, "", false)]
    [InlineData(new[] { "Book01A", "Book01APickup" }, "A", false)]
    [InlineData(new[] { "Book01B", "Book01APickup", "Book01CPickup" }, "", false)]
    [InlineData(new[] { "Book01C", "Book01CPickup", "Book01A", "Book01APickup", "Book01B", "Book01BPickup" }, "ABC", true)]
    [InlineData(new[] { "Book01A", "Book01B", "Book01C", "Book01BPickup", "Book01APickup" }, "AB", false)]
    [InlineData(new[] { "book01a", "Book01A ", "Book01APickup" }, "", false)]
    public void Books_onto_their_stands(string[] names, string placed, bool opens)
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        foreach (var name in names)
        {
            // A stand accepts its book only if that book was taken earlier in the list. Book01B
            // followed by the stands of A and C therefore fills nothing, and Book01A followed by
            // its stand fills A. Names must match exactly: "book01a" and "Book01A " with a space
            // do not count.
            Run(host, "BookCollectionObjectiveLogic", name);
        }

        foreach (var stand in new[] { "A", "B", "C" })
        {
            Assert.Equal(placed.Contains(stand, StringComparison.Ordinal), Placed(host, $"Book01{stand}Pickup"));
        }

        Assert.Equal(opens, host.Flag("Level10Objective1Clear"));
        Assert.Equal(opens, host.Enabled<Animator>("IronDoor1"));
        Assert.Equal(opens, host.Enabled<AudioSource>("IronDoor1"));
        // The first hint gives way to the second in the moment the door opens, so exactly one of
        // the two is expected in each row.
        Assert.Equal(!opens, logic.DialogMessage[0].ActiveSelf);
        Assert.Equal(opens, logic.DialogMessage[1].ActiveSelf);
    }

    [Fact]
    public void Books_taken_before_a_reload_still_count()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        Run(host, "BookCollectionObjectiveLogic", "Book01A");
        Run(host, "BookCollectionObjectiveLogic", "Book01B");
        Run(host, "BookCollectionObjectiveLogic", "Book01C");

        // Same host, second load, with the marks kept. The books must not be taken again here,
        // since the test is about them still counting.
        Load(host, Level10, keepMarks: true);
        Run(host, "BookCollectionObjectiveLogic", "Book01APickup");
        Run(host, "BookCollectionObjectiveLogic", "Book01BPickup");
        Run(host, "BookCollectionObjectiveLogic", "Book01CPickup");
        Assert.True(host.Flag("Level10Objective1Clear"));

        host.Advance(3f);
        Assert.Equal("IronDoorOpen", AnimatorOf(host, "IronDoor1").CurrentStateName);
        Assert.Equal(3.3f, host.Get("IronDoor1/Leaf").Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The key behaves unlike the books: taking it is forgotten on a reload, even with the marks
    /// kept, and it has to be taken again before its place accepts it.
    /// </summary>
    [Fact]
    public void The_key_opens_the_second_door_only_when_taken_in_the_same_visit()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        Run(host, "KeyPickupObjectiveLogic", "key_gold_pickup");
        // Placing without the key does nothing, and key_gold_pickup stays active. After a valid
        // placing it is switched off.
        Assert.True(host.Active("key_gold_pickup"));
        Assert.False(host.Enabled<Animator>("IronDoor2"));

        Run(host, "KeyPickupObjectiveLogic", "key_gold");
        Load(host, Level10, keepMarks: true);
        Run(host, "KeyPickupObjectiveLogic", "key_gold_pickup");
        Assert.True(host.Active("key_gold_pickup"));
        Assert.False(host.Flag("Level10Objective2Clear"));

        Run(host, "KeyPickupObjectiveLogic", "key_gold");
        Run(host, "KeyPickupObjectiveLogic", "key_gold_pickup");
        Assert.False(host.Active("key_gold_pickup"));
        Assert.True(host.Enabled<AudioSource>("Invector-KeyPlacing"));
        Assert.True(host.Enabled<AudioSource>("IronDoor2"));
        Assert.True(host.Enabled<Animator>("IronDoor2"));
        Assert.True(host.Flag("Level10Objective2Clear"));
    }

    [Fact]
    public void The_second_books_move_the_shelf_and_free_the_wall_button()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        Assert.False(host.Enabled<BoxCollider>("WallButton/Press"));
        Assert.False(host.Enabled<ItemCollection>("WallButton/Press"));

        // The hint of the shelf, as the level shows it once the key is placed.
        logic.DialogMessage[2].SetActive(true);
        Run(host, "SecondBookCollectionObjectiveLogic", "Book05C");
        Assert.False(host.Enabled<Animator>("BookShelf"));
        Assert.True(logic.DialogMessage[2].ActiveSelf);

        Run(host, "SecondBookCollectionObjectiveLogic", "Book01B");
        // Both books are needed, in either order, before the shelf moves. The same step enables
        // the button's collider and its ItemCollection, which were off until then.
        Assert.True(host.Enabled<Animator>("BookShelf"));
        Assert.True(host.Enabled<BoxCollider>("WallButton/Press"));
        Assert.True(host.Enabled<ItemCollection>("WallButton/Press"));
        Assert.False(logic.DialogMessage[2].ActiveSelf);
        Assert.False(host.Flag("Level10Objective3Clear"));

        // The first-book operation does not count a shelf book, nor the other way round.
        Assert.False(LevelLogic.isBookCollection[1]);

        // The moved shelf alone does not save the objective; pressing the wall button does.
        Run(host, "SecondBookCollectionObjectiveLogic", "WallButton");
        Assert.True(host.Flag("Level10Objective3Clear"));

        // Waits until the swing has ended, because the angle is compared with exactly 90 degrees.
        host.Advance(3.2f);
        Assert.Equal(90f, host.Get("BookShelf/Body").Transform.LocalEulerAngles.Y);
    }

    /// <summary>
    /// The operation itself does not require the shelf. In the scene the button is held back by its
    /// disabled collider.
    /// </summary>
    [Fact]
    public void The_wall_button_counts_even_before_the_shelf_moved()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        Run(host, "SecondBookCollectionObjectiveLogic", "WallButton");
        Assert.True(host.Flag("Level10Objective3Clear"));
        Assert.False(host.Enabled<Animator>("BookShelf"));
    }

    [Fact]
    public void The_door_of_the_fourth_objective_saves_its_flag()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        UseTrigger(host, "IronDoor4Handle");
        Assert.True(host.Flag("Level10Objective4Clear"));
    }
}
