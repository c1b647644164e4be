/*
 * Checks how the player uses interaction triggers: which one is offered, what the HUD prompt says,
 * and what happens on use. Tests add levers, buttons or tiles to the room scene, put the player
 * inside or outside a trigger volume, and press the use key. Bindings in the scene text call a
 * recorder with the object's name, so the recorded list shows which object was used, how often and
 * in what order. Prompt and calls are checked together, because a thing that offers nothing must
 * also do nothing when the key is pressed.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Input;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Interaction;
using Pyramid.Kit.Tests.Fixtures;

namespace Pyramid.Kit.Tests.Interaction;

public sealed class InteractionTests : IDisposable
{
    // A lever whose volume is a child, as scenes often build them; the binding passes the instance's name.
    private const string Lever = """
        object Recorder { CallRecorder { } }
        prefab Lever {
            AudioSource { }
            Animator { states: [{ name: Down; tracks: [{ path: Handle; property: Rotation; keys: [0 0 0 0, 0.5 60 0 0] }] }] }
            InteractionTrigger { prompt: "Pull the lever"; animator: .; animationState: Down; sound: LeverClick; activateOnUse: [./Lamp]; deactivateOnUse: [./Sign]; onUse: [Recorder CallRecorder.Record $name] }
            object Handle { }
            object Lamp { active: false }
            object Sign { }
            object collection { ItemCollection { }; BoxCollider { isTrigger: true; center: 0 1 0; size: 2 2 2 } }
        }
        object "Lever A" : Lever { position: 0 0 3 }
        """;

    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up in the loaded scene on each read, so it needs a scene that contains the Recorder
    /// object.
    /// </summary>
    private List<string> Calls => host.Get<CallRecorder>("Recorder").Calls;

    [Fact]
    public void Using_a_trigger_plays_its_animation_and_sound_switches_on_its_objects_then_calls_its_binding_with_the_name()
    {
        host.Load(KitTestHost.Room + Lever);
        host.Step();
        Assert.Equal("", host.Hud.ShownPrompt);

        // The lever stands at z 3 and its volume is 2 deep, so it spans z 2 to 4 and the player at
        // 2.5 is inside.
        host.PutPlayer(0f, 0f, 2.5f);
        Assert.Equal("E  Pull the lever", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);

        // The trigger comes from the Lever prefab, yet the recorded name is that of the placed
        // instance.
        Assert.Equal(["Lever A"], Calls);
        var lever = host.Get("Lever A");
        Assert.Equal("Down", lever.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(1, lever.GetComponent<AudioSource>()!.OneShotCount);
        Assert.Equal(AudioClip.Get("LeverClick"), lever.GetComponent<AudioSource>()!.LastClip);
        Assert.True(host.Get("Lever A/Lamp").ActiveSelf);
        // The sign starts active and the lamp inactive, so the two checks cover both directions of
        // switching.
        Assert.False(host.Get("Lever A/Sign").ActiveSelf);

        // Not one-shot: it can be used again.
        host.Press(InputAction.Use);
        Assert.Equal(["Lever A", "Lever A"], Calls);
    }

    /// <summary>
    /// Overrides for the lever instance. One switches off the collection on the child volume, the
    /// other the trigger itself, and either alone must make the lever unusable.
    /// </summary>
    public static TheoryData<string> Disarmed => new()
    {
        "object \"Lever A\" { object collection { ItemCollection { enabled: false } } }",
        "object \"Lever A\" { InteractionTrigger { enabled: false } }",
    };

    [Theory]
    [MemberData(nameof(Disarmed))]
    public void A_switched_off_trigger_or_item_collection_is_not_usable_until_switched_on(string change)
    {
        // Merges the override's content into the instance line, beside its position, so that the
        // lever is still declared once.
        host.Load(KitTestHost.Room + Lever.Replace("object \"Lever A\" : Lever { position: 0 0 3 }", "object \"Lever A\" : Lever { position: 0 0 3; " + Inner(change) + " }"));
        host.PutPlayer(0f, 0f, 2.5f);
        Assert.Equal("", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Empty(Calls);

        // Both components are switched on whichever case runs; for the one that was already on
        // this changes nothing.
        host.Get("Lever A").GetComponent<InteractionTrigger>()!.Enabled = true;
        host.Get<ItemCollection>("Lever A/collection").Enabled = true;
        host.Step();
        Assert.Equal("E  Pull the lever", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Equal(["Lever A"], Calls);
    }

    [Fact]
    public void A_trigger_idle_in_a_state_offers_nothing_while_its_controller_is_there()
    {
        // Must repeat the prefab's state text character for character, as the Replace below
        // searches for it to add the Up state after it.
        const string down = "{ name: Down; tracks: [{ path: Handle; property: Rotation; keys: [0 0 0 0, 0.5 60 0 0] }] }";
        host.Load(KitTestHost.Room + Lever.Replace("animationState: Down;", "animationState: Down; idleInState: Down;")
            .Replace(down, down + ", { name: Up; tracks: [{ path: Handle; property: Rotation; keys: [0 60 0 0, 0.5 0 0 0] }] }"));
        host.PutPlayer(0f, 0f, 2.5f);
        host.Press(InputAction.Use);
        host.Step();
        Assert.Equal("", host.Hud.ShownPrompt);
        // The animator is now in Down, the idle state, so this press must add no second call to
        // the list.
        host.Press(InputAction.Use);
        Assert.Equal(["Lever A"], Calls);

        // Sprung back by the game, it offers itself again.
        host.Get<Animator>("Lever A").Play("Up");
        host.Step();
        Assert.Equal("E  Pull the lever", host.Hud.ShownPrompt);
    }

    /// <summary>
    /// Takes what lies between the first opening and the last closing brace, so nested braces
    /// survive. For an override that disables the trigger, it yields the whole InteractionTrigger
    /// block without the object around it. The text must contain both braces.
    /// </summary>
    private static string Inner(string change) => change[(change.IndexOf('{') + 1)..change.LastIndexOf('}')];

    [Fact]
    public void A_one_shot_trigger_is_used_once_and_a_volume_switched_off_under_the_player_drops_the_prompt()
    {
        // The lever becomes one-shot by an added property, while the button stays reusable, so the
        // second half of the test can use it after its volume has been switched off and on.
        host.Load(KitTestHost.Room + Lever.Replace("prompt: \"Pull the lever\";", "prompt: \"Pull the lever\"; oneShot: true;") +
            "\nobject Button { position: 0 0 -3; InteractionTrigger { prompt: Press; onUse: [Recorder CallRecorder.Record $name] }; BoxCollider { isTrigger: true; size: 2 2 2 } }");
        host.PutPlayer(0f, 0f, 2.5f);
        host.Press(InputAction.Use);
        // The second press must leave the list at one entry, which is what one-shot means here.
        host.Press(InputAction.Use);
        Assert.Equal(["Lever A"], Calls);
        Assert.Equal("", host.Hud.ShownPrompt);

        host.PutPlayer(0f, 0f, -3f);
        Assert.Equal("E  Press", host.Hud.ShownPrompt);
        // Only the collider is switched off and the player does not move, so the contact has to
        // end without the player walking out.
        host.Get<BoxCollider>("Button").Enabled = false;
        host.Step();
        Assert.Equal("", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Equal(["Lever A"], Calls);

        // Switched on again with the player still inside, it is usable at once.
        host.Get<BoxCollider>("Button").Enabled = true;
        host.Step(2);
        host.Press(InputAction.Use);
        Assert.Equal(["Lever A", "Button"], Calls);
    }

    [Fact]
    public void The_nearest_usable_thing_is_chosen_and_leaving_the_volume_ends_it()
    {
        host.Load(KitTestHost.Room + Lever + "\nobject \"Lever B\" : Lever { position: 1.2 0 3 }");
        // Both volumes are in reach: Lever A's spans x -1 to 1 and Lever B's 0.2 to 2.2, and the
        // player is about 0.3 wide to each side of x 1.1. Measured to the levers' positions, B is
        // about 0.81 away and A about 1.36, so B must win.
        host.PutPlayer(1.1f, 0f, 2.2f);
        host.Press(InputAction.Use);
        Assert.Equal(["Lever B"], Calls);

        host.PutPlayer(0f, 0f, -4f);
        // Checks the contacts themselves, so the press that follows is known to find nothing in
        // reach.
        Assert.Empty(host.Interactor.Contacts);
        host.Press(InputAction.Use);
        Assert.Equal(["Lever B"], Calls);
    }

    [Fact]
    public void A_floor_tile_is_used_on_each_step_onto_without_the_use_key()
    {
        host.Load(KitTestHost.Room + """

            object Recorder { CallRecorder { } }
            object "FloorTile 1A" { position: 0 0 3; InteractionTrigger { useOnEnter: true; onUse: [Recorder CallRecorder.Record $name] }; BoxCollider { isTrigger: true; center: 0 0.2 0; size: 1.5 0.4 1.5 } }
            """);
        // The tile spans z 2.25 to 3.75, and this walk from the origin ends on it. No use key is
        // pressed, so the call comes from entering alone.
        host.Walk(new(0f, 1f), 0.8f);
        Assert.Equal(["FloorTile 1A"], Calls);
        Assert.Equal("", host.Hud.ShownPrompt);
        // Walking back first takes the player off the tile. The way forward then enters it anew
        // and must add exactly one call, however many steps are spent on it.
        host.Walk(new(0f, -1f), 1.5f);
        host.Walk(new(0f, 1f), 1.5f);
        Assert.Equal(["FloorTile 1A", "FloorTile 1A"], Calls);
    }

    [Fact]
    public void A_trigger_that_needs_an_item_says_so_and_works_once_it_is_carried()
    {
        host.Load(KitTestHost.Room + """

            object Recorder { CallRecorder { } }
            object WallTorch { position: 0 0 3; InteractionTrigger { prompt: "Light the torch"; requiresItem: HandTorch; onUse: [Recorder CallRecorder.Record $name] }; BoxCollider { isTrigger: true; size: 2 3 2 } }
            object HandTorchfire_Collectable { position: 0 1 -3; CollectableItem { itemName: HandTorch; displayName: "Hand torch" }; BoxCollider { isTrigger: true; size: 2 3 2 } }
            """);
        host.PutPlayer(0f, 0f, 2.5f);
        // The trigger names the item only as HandTorch. The readable name is written on the
        // collectable lying elsewhere in the scene, so the prompt must get it from there before
        // the item is picked up.
        Assert.Equal("Needs Hand torch", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Empty(Calls);

        host.PutPlayer(0f, 0f, -3f);
        host.Press(InputAction.Use);
        Assert.True(host.Get("HandTorchfire_Collectable").Transform.IsChildOf(host.Player.Transform));

        host.PutPlayer(0f, 0f, 2.5f);
        Assert.Equal("E  Light the torch", host.Hud.ShownPrompt);
        host.Press(InputAction.Use);
        Assert.Equal(["WallTorch"], Calls);
        // The trigger does not ask to consume its item, so the torch is still carried after use.
        Assert.True(host.Inventory.Has("HandTorch"));
    }
}
