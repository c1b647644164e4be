/*
 * Exercises the book, key and shelf objectives of level 10, and the flag of the fourth, mostly by
 * calling the operations of LevelLogic by name. Each test loads the shipped scene, sends item
 * names in a chosen order through Use, and compares stands, doors, dialog messages and flags. The
 * marks for taken items are static on LevelLogic, so Load clears them first unless keepMarks is
 * set, which the reload tests use to act out a second visit in the same run.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Levels;
using Pyramid.Kit.Interaction;
using static Pyramid.Game.Tests.Puzzles.Level7to10.PuzzleLevels;

namespace Pyramid.Game.Tests.Puzzles.Level7to10;

public sealed class LibraryBookTests
{
    /// <summary>
    /// A stand counts as placed only when its renderer and sound are on and its Slot child is no
    /// longer active; a stand that changed in part reads as not placed.
    /// </summary>
    private static bool Placed(GameTestHost host, string stand) =>
        On<MeshRenderer>(host, stand) && On<AudioSource>(host, stand) && !Active(host, stand + "/Slot");

    // Book and stand names in order of use, against the placed stands and the first iron door.
    [Theory]
    [InlineData(new[] { "Book01APickup" }, "", false)]
    [InlineData(new[] { "Book01APickup", "Book01A" }, "", false)]
    [InlineData(new[] { "Book01A", "Book01APickup" }, "A", false)]
    [InlineData(new[] { "Book01B", "Book01APickup", "Book01CPickup" }, "", false)]
    [InlineData(new[] { "Book01C", "Book01CPickup", "Book01A", "Book01APickup", "Book01B", "Book01BPickup" }, "ABC", true)]
    [InlineData(new[] { "Book01A", "Book01B", "Book01C", "Book01BPickup", "Book01APickup" }, "AB", false)]
    [InlineData(new[] { "book01a", "Book01A ", "Book01APickup" }, "", false)]
    public void BooksOntoTheirStands(string[] names, string placed, bool opens)
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        foreach (var name in names)
        {
            Use(host, "BookCollectionObjectiveLogic", name);
        }

        foreach (var stand in new[] { "A", "B", "C" })
        {
            // The letters in placed name the stands expected to be filled: "AB" wants A and B
            // placed and C empty. In that row all three books are taken but stand C is never used,
            // so the door stays shut. The row with only Book01B taken fills neither A nor C, since
            // each stand takes its own book.
            Assert.Equal(placed.Contains(stand, StringComparison.Ordinal), Placed(host, $"Book01{stand}Pickup"));
        }

        Assert.Equal(opens, host.Flag("Level10Objective1Clear"));
        Assert.Equal(opens, On<Animator>(host, "IronDoor1"));
        Assert.Equal(opens, On<AudioSource>(host, "IronDoor1"));
        // The first two messages change places with the door: message 0 stands until all three
        // books are placed, message 1 from then on.
        Assert.Equal(!opens, logic.DialogMessage[0].ActiveSelf);
        Assert.Equal(opens, logic.DialogMessage[1].ActiveSelf);
    }

    [Fact]
    public void BooksTakenBeforeAReloadStillCount()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        Use(host, "BookCollectionObjectiveLogic", "Book01A");
        Use(host, "BookCollectionObjectiveLogic", "Book01B");
        Use(host, "BookCollectionObjectiveLogic", "Book01C");

        // Keeping the marks leaves the three books of the first visit counted, so only the stands
        // are used after the reload.
        Load(host, Level10, keepMarks: true);
        Use(host, "BookCollectionObjectiveLogic", "Book01APickup");
        Use(host, "BookCollectionObjectiveLogic", "Book01BPickup");
        Use(host, "BookCollectionObjectiveLogic", "Book01CPickup");
        Assert.True(host.Flag("Level10Objective1Clear"));

        host.Advance(3f);
        Assert.Equal("IronDoorOpen", AnimatorOf(host, "IronDoor1").CurrentStateName);
        // The comparison has no tolerance, so the leaf must have reached exactly 3.3 when the 3
        // has passed.
        Assert.Equal(3.3f, host.Get("IronDoor1/Leaf").Transform.LocalPosition.Y);
    }

    [Fact]
    public void TheKeyOpensTheSecondDoorOnlyWhenTakenInTheSameVisit()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        Use(host, "KeyPickupObjectiveLogic", "key_gold_pickup");
        Assert.True(Active(host, "key_gold_pickup"));
        Assert.False(On<Animator>(host, "IronDoor2"));

        Use(host, "KeyPickupObjectiveLogic", "key_gold");
        Load(host, Level10, keepMarks: true);
        // The helper clears nothing on this reload, so the refusal shows that the key, unlike the
        // books, does not carry over to the next visit.
        Use(host, "KeyPickupObjectiveLogic", "key_gold_pickup");
        Assert.True(Active(host, "key_gold_pickup"));
        Assert.False(host.Flag("Level10Objective2Clear"));

        Use(host, "KeyPickupObjectiveLogic", "key_gold");
        Use(host, "KeyPickupObjectiveLogic", "key_gold_pickup");
        Assert.False(Active(host, "key_gold_pickup"));
        Assert.True(On<AudioSource>(host, "Invector-KeyPlacing"));
        Assert.True(On<AudioSource>(host, "IronDoor2"));
        Assert.True(On<Animator>(host, "IronDoor2"));
        Assert.True(host.Flag("Level10Objective2Clear"));
    }

    [Fact]
    public void TheSecondBooksMoveTheShelfAndFreeTheWallButton()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level10);
        Assert.False(On<BoxCollider>(host, "WallButton/Press"));
        Assert.False(On<ItemCollection>(host, "WallButton/Press"));

        // The hint of the shelf, as the level shows it once the key is placed.
        logic.DialogMessage[2].SetActive(true);
        // One of the two shelf books changes nothing; the shelf needs Book05C and Book01B
        // together.
        Use(host, "SecondBookCollectionObjectiveLogic", "Book05C");
        Assert.False(On<Animator>(host, "BookShelf"));
        Assert.True(logic.DialogMessage[2].ActiveSelf);

        Use(host, "SecondBookCollectionObjectiveLogic", "Book01B");
        Assert.True(On<Animator>(host, "BookShelf"));
        Assert.True(On<BoxCollider>(host, "WallButton/Press"));
        Assert.True(On<ItemCollection>(host, "WallButton/Press"));
        Assert.False(logic.DialogMessage[2].ActiveSelf);
        // Moving the shelf only makes the button usable. The flag is stored when the operation is
        // called with WallButton.
        Assert.False(host.Flag("Level10Objective3Clear"));

        // The first-book operation does not count a shelf book, nor the other way round.
        Assert.False(LevelLogic.isBookCollection[1]);

        Use(host, "SecondBookCollectionObjectiveLogic", "WallButton");
        Assert.True(host.Flag("Level10Objective3Clear"));

        host.Advance(3.2f);
        Assert.Equal(90f, host.Get("BookShelf/Body").Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void TheWallButtonCountsEvenBeforeTheShelfMoved()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        Use(host, "SecondBookCollectionObjectiveLogic", "WallButton");
        Assert.True(host.Flag("Level10Objective3Clear"));
        // The flag follows from the button's name alone, so it is stored here while the shelf's
        // animator is still off.
        Assert.False(On<Animator>(host, "BookShelf"));
    }

    [Fact]
    public void TheDoorOfTheFourthObjectiveSavesItsFlag()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        // This goes through the trigger on the door handle, so it also covers the scene's binding
        // from the handle to the operation, which a direct call would pass by.
        UseTrigger(host, "IronDoor4Handle");
        Assert.True(host.Flag("Level10Objective4Clear"));
    }
}
