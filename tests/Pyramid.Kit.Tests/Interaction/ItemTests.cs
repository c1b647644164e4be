/*
 * Follows items from pick-up through the hand and satchel to the place or trigger that takes them.
 * Tests move the player between volumes set well apart in the room, press the use key and compare
 * several views of the same state: the inventory, the HUD's item list and prompt, and the item's
 * parent in the scene. Recorder bindings on the key and its place show that each fired once and in
 * order. The checks on parents matter because an item stays the same scene object while carried,
 * and is moved under the player and out again.
 */
using Pyramid.Engine.Input;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Interaction;
using Pyramid.Kit.Tests.Fixtures;

namespace Pyramid.Kit.Tests.Interaction;

public sealed class ItemTests : IDisposable
{
    /// <summary>
    /// Pairs a key with the only place that wants it, and a coin with a plate that names no
    /// accepted item and so takes anything. The coin has no itemName, and the inventory then knows
    /// it by its object name, Coin. The volumes lie on four sides of the origin, so the player
    /// stands in one at a time.
    /// </summary>
    private const string Items = """

        object Recorder { CallRecorder { } }
        object key_gold {
            position: 0 1 3
            CollectableItem { itemName: GoldKey; displayName: "Gold key"; prompt: "Take the key"; onCollect: [Recorder CallRecorder.Record $name] }
            BoxCollider { isTrigger: true; size: 2 3 2 }
            object Blocker { BoxCollider { center: 0 -0.5 0; size: 0.3 0.3 0.3 } }
        }
        object key_gold_pickup {
            position: 0 0 -3
            ItemPlace { acceptsItem: GoldKey; prompt: "Place the key"; placedObject: ./KeyShown; onPlaced: [Recorder CallRecorder.Record $name] }
            BoxCollider { isTrigger: true; size: 2 3 2 }
            object KeyShown { active: false }
        }
        object Coin { position: 4 1 0; CollectableItem { displayName: "Old coin" }; BoxCollider { isTrigger: true; size: 2 3 2 } }
        object Plate { position: -4 0 0; ItemPlace { prompt: "Lay it down"; placePosition: 0 1.1 0 }; BoxCollider { isTrigger: true; size: 2 3 2 } }
        """;

    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    private List<string> Calls => host.Get<CallRecorder>("Recorder").Calls;

    [Fact]
    public void A_pick_up_is_carried_in_the_hand_and_shown_then_its_place_takes_it_and_shows_the_placed_object()
    {
        host.Load(KitTestHost.Room + Items);
        var key = host.Get("key_gold");
        host.PutPlayer(0f, 0f, 2.5f);
        Assert.Equal("E  Take the key", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        host.Step();

        // Being in the list already here, before any placing, shows that the binding fires on
        // pick-up.
        Assert.Equal(["key_gold"], Calls);
        Assert.True(key.Transform.IsChildOf(host.Player.Transform));
        Assert.Equal("HandR", key.Transform.Parent!.GameObject.Name);
        Assert.Equal(["Gold key"], host.Hud.ShownItems);
        // Blocker is not a trigger, so it is the solid part of the key. Carrying must switch it
        // off even though it sits on a child and not on the item itself.
        Assert.False(host.Get<BoxCollider>("key_gold/Blocker").Enabled);
        Assert.Equal("", host.Hud.ShownPrompt);

        host.PutPlayer(0f, 0f, -2.5f);
        Assert.Equal("E  Place the key", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        host.Step();

        Assert.Equal(["key_gold", "key_gold_pickup"], Calls);
        Assert.True(host.Get("key_gold_pickup/KeyShown").ActiveSelf);
        // The place shows its own KeyShown object instead, so the carried key is hidden and taken
        // off the player. Otherwise two keys would be seen.
        Assert.False(key.ActiveSelf);
        Assert.False(key.Transform.IsChildOf(host.Player.Transform));
        Assert.Empty(host.Inventory.Items);
        Assert.Empty(host.Hud.ShownItems);
        Assert.Equal("", host.Hud.ShownPrompt);

        // A filled place takes nothing more.
        host.Press(InputAction.Use);
        // The count stays at two, one call for the pick-up and one for the placing.
        Assert.Equal(2, Calls.Count);
    }

    // A brazier lit with oil from a bottle: it says why not yet without one, takes the bottle, and falls silent while lit.
    private const string Brazier = """

        object Bottle { position: 4 1 0; CollectableItem { itemName: Oil; displayName: "Oil" }; BoxCollider { isTrigger: true; size: 2 3 2 } }
        object Brazier {
            position: 0 0 3
            object Fire { active: false }
            InteractionTrigger { prompt: "Light the brazier"; requiresItem: Oil; consumesItem: true; idleWhileActive: ./Fire; activateOnUse: [./Fire]; notYet: "The brazier is cold: it wants oil" }
            BoxCollider { isTrigger: true; size: 2 3 2 }
        }
        object Gated {
            position: -4 0 0
            InteractionTrigger { prompt: "Press"; notYet: "Not yet: the gate is shut" }
            object collection { ItemCollection { enabled: false }; BoxCollider { isTrigger: true; size: 2 3 2 } }
        }
        """;

    [Fact]
    public void A_thing_not_usable_yet_says_why_takes_the_item_it_needs_and_offers_nothing_once_done()
    {
        host.Load(KitTestHost.Room + Brazier);
        host.PutPlayer(0f, 0f, 2.5f);
        // The trigger has its own notYet text, which is shown in place of the general "Needs" line
        // while the oil is missing.
        Assert.Equal("The brazier is cold: it wants oil", host.Hud.ShownPrompt);

        host.PutPlayer(-4f, 0f, 0f);
        Assert.Equal("Not yet: the gate is shut", host.Hud.ShownPrompt);
        // Here the item collection on the child is what holds the trigger back. Switching it on
        // turns the reason into the usual prompt without the player moving.
        host.Get<ItemCollection>("Gated/collection").Enabled = true;
        host.Step();
        Assert.Equal("E  Press", host.Hud.ShownPrompt);

        host.PutPlayer(4f, 0f, 0f);
        host.Press(InputAction.Use);
        Assert.True(host.Inventory.Has("Oil"));

        host.PutPlayer(0f, 0f, 2.5f);
        Assert.Equal("E  Light the brazier", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.True(host.Get("Brazier/Fire").ActiveSelf);
        // consumesItem is set, so the oil leaves the inventory, and the bottle that held it is
        // hidden too.
        Assert.False(host.Inventory.Has("Oil"));
        Assert.False(host.Get("Bottle").ActiveSelf);
        host.Step();
        // Fire is both what the use switches on and what idleWhileActive watches, so lighting the
        // brazier silences it by itself.
        Assert.Equal("", host.Hud.ShownPrompt);

        // Put out again, it offers itself again (with oil).
        host.Get("Brazier/Fire").SetActive(false);
        host.Step();
        // The oil was used up by the first lighting, so the reason is shown and not the prompt.
        Assert.Equal("The brazier is cold: it wants oil", host.Hud.ShownPrompt);
    }

    [Fact]
    public void A_place_refuses_other_items_and_says_what_it_wants()
    {
        host.Load(KitTestHost.Room + Items);
        host.PutPlayer(4f, 0f, 0f);
        host.Press(InputAction.Use);
        Assert.Equal(["Old coin"], host.Hud.ShownItems);

        host.PutPlayer(0f, 0f, -2.5f);
        // The place knows only GoldKey. The readable name comes from the key, which still lies
        // uncollected in the scene.
        Assert.Equal("Needs Gold key", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Empty(Calls);
        // A refusal must leave the item with the player, and the empty call list shows that the
        // place did not fire.
        Assert.True(host.Inventory.Has("Coin"));
    }

    [Fact]
    public void Several_items_are_carried_the_newest_in_hand_and_a_place_without_a_shown_object_lays_the_item_on_it()
    {
        host.Load(KitTestHost.Room + Items);
        host.PutPlayer(4f, 0f, 0f);
        host.Press(InputAction.Use);
        host.PutPlayer(0f, 0f, 2.5f);
        host.Press(InputAction.Use);
        host.Step();
        Assert.Equal(["Old coin", "Gold key"], host.Hud.ShownItems);
        // Picking up the key moved the coin from the hand to the satchel, as only the newest item
        // is held.
        Assert.Equal("Satchel", host.Get("Coin").Transform.Parent!.GameObject.Name);
        Assert.Equal("HandR", host.Get("key_gold").Transform.Parent!.GameObject.Name);

        // A place that takes anything takes the item in hand and leaves it lying there.
        host.PutPlayer(-4f, 0f, 0f);
        host.Press(InputAction.Use);
        host.Step();
        var key = host.Get("key_gold");
        Assert.True(key.ActiveSelf);
        Assert.Equal("Plate", key.Transform.Parent!.GameObject.Name);
        // The plate stands at y 0 and its placePosition is 1.1 up, so the key ends at 1.1 in the
        // world. It stays visible because this place has no object of its own to show.
        Assert.Equal(1.1f, key.Transform.Position.Y, 3);
        Assert.Equal(["Old coin"], host.Hud.ShownItems);
        // With the key gone, the coin moves back from the satchel to the hand.
        Assert.Equal("HandR", host.Get("Coin").Transform.Parent!.GameObject.Name);
        Assert.Same(host.Get("key_gold").GetComponent<CollectableItem>(), host.Get<ItemPlace>("Plate").PlacedItem);
    }
}
