/*
 * Plays level 10's pick-up puzzles through the kit's own components, where items are collected
 * into an inventory and then placed, instead of calling the level's operations by name. A bare
 * object with an inventory stands in for the player, and Carry performs the full sequence of
 * collecting, matching and placing. The tests then check that the level logic reacted, through its
 * saved flags, enabled door animators and swapped objects.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Rendering;
using Pyramid.Kit.Interaction;
using static Pyramid.Game.Tests.Levels.PuzzleLevels;

namespace Pyramid.Game.Tests.Levels;

/// <summary>The library's pick-ups and places as the kit works them: carried in an inventory, then put down.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class Level10CarriedItemTests
{
    /// <summary>
    /// Needs a loaded level. The step after adding the inventory lets the world process the new
    /// component before anything is collected into it.
    /// </summary>
    private static Inventory Carrier(GameTestHost host)
    {
        var carrier = host.World.CreateObject("Carrier").AddComponent<Inventory>();
        host.Step();
        return carrier;
    }

    /// <summary>
    /// The item must be in the inventory before the slot is asked for it. The identity check proves
    /// that the slot found this very object, which matters where two items share a name.
    /// </summary>
    private static void Carry(GameTestHost host, Inventory carrier, string item, string place)
    {
        var collectable = host.Get<CollectableItem>(item);
        collectable.Collect(carrier);
        var slot = host.Get<ItemPlace>(place);
        Assert.Same(collectable, slot.ItemFrom(carrier));
        slot.Place(collectable);
    }

    [Fact]
    public void The_books_and_the_kit_open_the_first_two_doors()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        var carrier = Carrier(host);

        // A shelf book is not one of the stands' books.
        host.Get<CollectableItem>("Level3_Objective3/Book01B").Collect(carrier);
        Assert.Null(host.Get<ItemPlace>("Book01BPickup/Slot").ItemFrom(carrier));

        // The books go down as C, B, A, which shows that the stands need no alphabetical order.
        Carry(host, carrier, "Book01C", "Book01CPickup/Slot");
        Carry(host, carrier, "Level3_Objective1/Book01B", "Book01BPickup/Slot");
        Carry(host, carrier, "Book01A", "Book01APickup/Slot");
        foreach (var stand in new[] { "Book01APickup", "Book01BPickup", "Book01CPickup" })
        {
            Assert.True(host.Enabled<MeshRenderer>(stand));
            Assert.False(host.Active(stand + "/Slot"));
        }

        Assert.False(host.Active("Book01A"));
        Assert.True(host.Flag("Level10Objective1Clear"));
        Assert.True(host.Enabled<Animator>("IronDoor1"));

        Carry(host, carrier, "key_gold", "key_gold_pickup");
        Assert.True(host.Active("Invector-KeyPlacing/PlacedKey"));
        // For the key the pick-up place itself is switched off, whereas a book stand stays and
        // loses just its slot.
        Assert.False(host.Active("key_gold_pickup"));
        Assert.True(host.Flag("Level10Objective2Clear"));
        Assert.True(host.Enabled<Animator>("IronDoor2"));
    }

    [Fact]
    public void The_relics_come_out_with_the_windows_and_open_the_wooden_big_door()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        var carrier = Carrier(host);
        // Triggers the round buttons in their accepted order, A to F. Without this the sixth
        // objective is not saved and the relics do not come out.
        foreach (var letter in "ABCDEF")
        {
            UseTrigger(host, $"Invector-WindowsRound1{letter}/Interaction");
        }

        Assert.True(host.Flag("Level10Objective6Clear"));
        foreach (var (relic, place) in new[] { ("Pot", "PotPlace"), ("BoneSkull", "SkullPlace"), ("Cup", "CupPlace"), ("Bag", "BagPlace"), ("Book", "BookPlace") })
        {
            Carry(host, carrier, relic, place + "/Slot");
            Assert.True(host.Enabled<MeshRenderer>(place));
            Assert.False(host.Active(relic));
        }

        Assert.True(host.Flag("Level10Objective7Clear"));
        Assert.True(host.Enabled<Animator>("WoodenBigDoor"));
        // The Trophy is still standing where it was, so the door opened on the five placed relics
        // alone.
        Assert.True(host.Active("Trophy"));
    }

    /// <summary>
    /// The button is locked until the shelf books are taken: it is unusable at the start and usable
    /// once both Book01B from the shelf and Book05C have been collected.
    /// </summary>
    [Fact]
    public void The_wall_button_can_only_be_used_once_the_shelf_has_moved_and_raises_the_third_door()
    {
        using var host = new GameTestHost();
        Load(host, Level10);
        var carrier = Carrier(host);
        var press = host.Get<InteractionTrigger>("WallButton/Press");
        Assert.False(press.IsUsable);

        host.Get<CollectableItem>("Level3_Objective3/Book01B").Collect(carrier);
        host.Get<CollectableItem>("Book05C").Collect(carrier);
        Assert.True(press.IsUsable);

        press.Use();
        Assert.True(host.Flag("Level10Objective3Clear"));
        Assert.Equal("WallButtonPush", AnimatorOf(host, "WallButton").CurrentStateName);

        // The iron door behind the button rises with the press.
        host.Advance(2.6f);
        Assert.Equal("IronDoorOpen", AnimatorOf(host, "IronDoor3").CurrentStateName);
        Assert.Equal(3.3f, host.Get("IronDoor3/Leaf").Transform.LocalPosition.Y);
    }
}
