/*
 * Tests level 1: the torch order puzzle, the gates, the water door, the spike trap on respawn and
 * the look of a reloaded level. Torches are used through their interactions, which light the fire
 * and report to the level logic, and the logic then marks the torch or schedules a reset of them
 * all. These torch marks belong to the logic instance of the loaded level, so they are read
 * through host.Logic(). Tests about saved progress write to the store before the load, because
 * start-up is when the level restores it.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Engine.UI;
using Pyramid.Game.Levels;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Tests.Levels;

[Collection(ProgramWideCollection.Name)]
public sealed class Level1TorchTests
{
    /// <summary>
    /// Kept in the accepted order. Choose uses the list to recognise a torch, and several tests
    /// walk it from start to end to solve the puzzle.
    /// </summary>
    private static readonly string[] Torches = ["TorchMetal1", "TorchMetal2", "TorchMetal3", "TorchMetal4", "TorchMetal5", "TorchMetal6"];

    // Torches are lit through their interactions (so their fires burn); any other name goes to the operation.
    private static void Choose(GameTestHost host, string name)
    {
        if (Array.IndexOf(Torches, name) >= 0)
        {
            host.Use(name + "/Interaction");
        }
        else
        {
            host.Call("LevelLogic", "LevelLogic", "TorchSequenceMatching", name);
        }
    }

    /// <summary>
    /// A torch is marked when all earlier ones are. In 1, 3, 2 the third torch is wrong and
    /// schedules a reset, yet 2 is still marked after it, giving "110000" with a reset pending.
    /// Repeats are harmless, and names that are not one of the six torches neither mark nor reset.
    /// </summary>
    public static TheoryData<string[], string, bool> Sequences => new()
    {
        // Names chosen, marks right after (1 = marked), whether a reset puts every fire out 2 seconds later.
        { ["TorchMetal1"], "100000", false },
        { ["TorchMetal1", "TorchMetal2", "TorchMetal2"], "110000", false },
        { ["TorchMetal1", "TorchMetal1", "TorchMetal2"], "110000", false },
        { ["TorchMetal1", "TorchMetal2", "TorchMetal3", "TorchMetal5"], "111000", true },
        { ["TorchMetal2"], "000000", true },
        { ["TorchMetal1", "TorchMetal2", "TorchMetal3", "TorchMetal4", "TorchMetal5", "TorchMetal5"], "111110", false },
        { ["TorchMetal1", "TorchMetal3", "TorchMetal2"], "110000", true },
        { ["torchmetal1", "TorchMetal7", "", "DialogHint5"], "000000", false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_torch_counts_only_when_every_earlier_torch_is_marked(string[] names, string now, bool reset)
    {
        using var host = PuzzleLevels.Open(1);
        var logic = host.Logic();
        foreach (var name in names)
        {
            Choose(host, name);
        }

        Assert.Equal(now, Marks(logic.isMetalTorch));
        Assert.Equal(reset, logic.IsInvoking("InactiveAllMetalTorchFire"));
        foreach (var torch in Torches)
        {
            // A fire burns as soon as its torch is used, even out of order; the marks, not the
            // flames, tell whether it counted.
            Assert.Equal(names.Contains(torch), host.Get(torch + "/Fire").ActiveSelf);
        }

        // Just past the two-second delay. A reset clears marks and fires together; without one,
        // both stay as they were.
        host.Advance(2.05f);
        Assert.Equal(reset ? "000000" : now, Marks(logic.isMetalTorch));
        foreach (var torch in Torches)
        {
            Assert.Equal(!reset && names.Contains(torch), host.Get(torch + "/Fire").ActiveSelf);
        }

        // No sequence in the table completes the order, so the objective must remain unsaved in
        // each case.
        Assert.False(host.Flag("Level1Objective2Clear"));
    }

    /// <summary>
    /// The reset clears whatever is lit when it runs. Torch 4 is wrong at 0 seconds, torch 1 is
    /// correctly lit at 1 second, and both its mark and its fire are gone at 2.05.
    /// </summary>
    [Fact]
    public void A_pending_reset_also_wipes_a_torch_lit_after_the_wrong_one()
    {
        using var host = PuzzleLevels.Open(1);
        var logic = host.Logic();
        Choose(host, "TorchMetal4");
        host.Advance(1f);
        Choose(host, "TorchMetal1");
        Assert.Equal("100000", Marks(logic.isMetalTorch));
        Assert.True(host.Get("TorchMetal1/Fire").ActiveSelf);

        host.Advance(1.05f);
        Assert.Equal("000000", Marks(logic.isMetalTorch));
        Assert.False(host.Get("TorchMetal1/Fire").ActiveSelf);
    }

    /// <summary>
    /// Unlike the wrong orders, the full one sets the sixth mark too and leaves no reset waiting,
    /// so the fires keep burning after the door has opened.
    /// </summary>
    [Fact]
    public void The_six_torches_in_order_open_the_water_door_and_switch_the_messages()
    {
        using var host = PuzzleLevels.Open(1);
        var logic = host.Logic();
        foreach (var torch in Torches)
        {
            Choose(host, torch);
        }

        Assert.Equal("111111", Marks(logic.isMetalTorch));
        Assert.False(logic.IsInvoking("InactiveAllMetalTorchFire"));
        Assert.True(host.Flag("Level1Objective2Clear"));
        Assert.True(host.Active("PerfumeMessage"));
        Assert.True(host.Active("PerfumeBottle"));
        // With the interactions off, a solved puzzle cannot be started again and no late torch can
        // trigger a reset.
        Assert.All(Torches, t => Assert.False(host.Get(t + "/Interaction").ActiveSelf));
        Assert.False(host.Get("DialogHint5").ActiveSelf);

        // The hint is hidden by its graphics and keeps its active flag; the message shows the same way.
        var hint = host.Get("DialogMessage0");
        // The old message ends inactive with its image and text disabled, and the new one has all
        // three on. A message whose graphics stayed disabled would be active but invisible.
        Assert.False(hint.ActiveSelf);
        Assert.False(hint.GetComponent<Image>()!.Enabled);
        Assert.False(host.Get<Text>("DialogMessage0/Text").Enabled);
        Assert.True(host.Active("DialogMessage1"));
        Assert.True(host.Get<Image>("DialogMessage1").Enabled);
        Assert.True(host.Get<Text>("DialogMessage1/Text").Enabled);

        Assert.True(host.Enabled<Animator>("WaterDoor"));
        Assert.True(host.Enabled<AudioSource>("WaterDoor"));
        // Enabling the sound source must start it exactly once, so a second trigger of the door
        // would show up here.
        Assert.Equal(1, host.Get<AudioSource>("WaterDoor").PlayCount);
        host.Advance(3.1f);
        Assert.Equal(3.3f, host.Get("WaterDoor/Leaf").Transform.LocalPosition.Y, 3);
        Assert.True(host.Get("TorchMetal6/Fire").ActiveSelf);
    }

    /// <summary>
    /// Each objective is saved on its own. The final torch saves objective 3 while objective 2, the
    /// torch order, is still open.
    /// </summary>
    [Fact]
    public void The_small_button_and_the_final_torch_save_their_objectives_and_sink_their_gates()
    {
        using var host = PuzzleLevels.Open(1);
        host.Use("InteractableSmallButton");
        Assert.True(host.Flag("Level1Objective1Clear"));
        Assert.True(host.Log.Contains("Object name InteractableSmallButton"));
        Assert.Equal("GateOpen", host.State("TorchHallGate"));
        Assert.False(host.Flag("Level1Objective3Clear"));

        host.Use("FinalTorchInteractible");
        Assert.True(host.Flag("Level1Objective3Clear"));
        Assert.True(host.Log.Contains("Object name FinalTorchInteractible"));
        Assert.True(host.Active("FinalTorchInteractible/Fire"));
        Assert.Equal("GateOpen", host.State("ExitGate"));
        host.Advance(3.1f);
        // The slab sinks, so its end height is negative; 3.1 seconds is enough for the animation
        // to finish.
        Assert.Equal(-1.74f, host.Get("ExitGate/Slab").Transform.LocalPosition.Y, 3);
        Assert.False(host.Flag("Level1Objective2Clear"));
    }

    /// <summary>
    /// Both components are disabled by hand first, since otherwise the operation could do nothing
    /// and the test would still pass.
    /// </summary>
    [Fact]
    public void Activating_the_torches_switches_every_torch_use_volume_and_item_collection_back_on()
    {
        using var host = PuzzleLevels.Open(1);
        foreach (var torch in Torches)
        {
            host.Get<BoxCollider>(torch + "/Interaction").Enabled = false;
            host.Get<ItemCollection>(torch + "/Interaction").Enabled = false;
        }

        host.Call("LevelLogic", "LevelLogic", "ActiveAllMetalTorche");

        Assert.All(Torches, t => Assert.True(host.Enabled<BoxCollider>(t + "/Interaction")));
        Assert.All(Torches, t => Assert.True(host.Enabled<ItemCollection>(t + "/Interaction")));
    }

    /// <summary>
    /// The operation enables components but must not bring back interaction objects that the solved
    /// puzzle switched off. Exceptions are written to the log as lines starting with "Exception",
    /// so the log is searched for them.
    /// </summary>
    [Fact]
    public void Activating_the_torches_after_the_order_is_complete_leaves_their_interactions_gone()
    {
        using var host = PuzzleLevels.Open(1);
        foreach (var torch in Torches)
        {
            Choose(host, torch);
        }

        host.Call("LevelLogic", "LevelLogic", "ActiveAllMetalTorche");

        Assert.All(Torches, t => Assert.False(host.Active(t + "/Interaction")));
        Assert.DoesNotContain(host.Log.Last(50), l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// All four combinations, because the advert and the saved button act independently: readiness
    /// decides whether an advert is shown, the saved flag decides which hint appears.
    /// </summary>
    public static TheoryData<bool, bool> RespawnCases => new()
    {
        // Interstitial ready, small button saved before the respawn.
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(RespawnCases))]
    public void A_respawn_in_level_1_lowers_the_spikes_and_shows_the_torch_hint_once_the_button_is_saved(bool adReady, bool buttonSaved)
    {
        using var host = PuzzleLevels.Open(1);
        // Saved after the load on purpose, so that the respawn, and not the level's start-up, has
        // to notice it.
        if (buttonSaved)
        {
            host.Store.SaveBool(true, "Level1Objective1Clear");
        }

        host.Ads.Ready = adReady;
        // The trigger takes effect when the animator is next stepped. Raising the spikes first
        // makes sure that the later "Spikes_move_down" comes from the respawn.
        host.Call("FloorSpikeTrap", "Animator", "SetTrigger", "SpikesUp");
        host.Step();
        Assert.Equal("Spikes_move_up", host.State("FloorSpikeTrap"));

        host.Get<LevelGameController>("vGameController Instance").Respawn();

        // An advert is shown once if ready and not otherwise, while the spikes go down in both
        // cases.
        Assert.Equal(adReady ? 1 : 0, host.Ads.Shown);
        Assert.Equal("Spikes_move_down", host.State("FloorSpikeTrap"));
        Assert.False(host.Get("FloorSpikeTrap/Spikes/Hurt").ActiveSelf);
        Assert.True(host.Active("SpikePlank"));
        Assert.Equal(buttonSaved, host.Get("DialogMessage0").ActiveSelf);
        Assert.Equal(!buttonSaved, host.Get("DialogHint1").ActiveSelf);
    }

    /// <summary>
    /// Guards against the lowering depending on the first hint still being there. From the second
    /// respawn on, or from the first if the flag was saved before loading, that hint is already
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_respawn_lowers_the_spikes_even_once_the_first_hint_is_gone(bool savedBeforeLoad)
    {
        // Saved before the load, the start-up hides "DialogHint1"; saved during the visit, the first respawn does.
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        if (savedBeforeLoad)
        {
            host.Store.SaveBool(true, "Level1Objective1Clear");
        }

        host.Load("EgyptLevel1");
        host.Store.SaveBool(true, "Level1Objective1Clear");
        for (var respawn = 0; respawn < 3; respawn++)
        {
            host.Call("FloorSpikeTrap", "Animator", "SetTrigger", "SpikesUp");
            host.Step();
            // Each round puts back what a respawn should change: spikes up, hurt volume on,
            // message off. Otherwise the second and third rounds would pass on the first one's
            // result.
            host.Get("FloorSpikeTrap/Spikes/Hurt").SetActive(true);
            host.Get("DialogMessage0").SetActive(false);

            host.Get<LevelGameController>("vGameController Instance").Respawn();

            Assert.Equal("Spikes_move_down", host.State("FloorSpikeTrap"));
            Assert.False(host.Get("FloorSpikeTrap/Spikes/Hurt").ActiveSelf);
            Assert.True(host.Get("DialogMessage0").ActiveSelf);
            Assert.False(host.Get("DialogHint1").ActiveSelf);
        }

        // Searches the whole log, since an exception in any of the three rounds would count.
        Assert.DoesNotContain(host.Log.Last(host.Log.Count), l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The advert is made ready so that showing none proves the method stopped early in level 2,
    /// rather than having nothing to show.
    /// </summary>
    [Fact]
    public void Lowering_the_spikes_does_nothing_outside_level_1()
    {
        using var host = PuzzleLevels.Open(2);
        host.Ads.Ready = true;
        host.Logic().DisableSpike();
        Assert.Equal(0, host.Ads.Shown);
        Assert.DoesNotContain(host.Log.Last(50), l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Start-up does not replay the puzzles: it hides the usable gates and torches and shows
    /// finished copies in their place, such as "TorchHallGateSunk" and "LitTorch1". The flags must
    /// therefore be in the store before the load.
    /// </summary>
    [Fact]
    public void A_reload_with_every_objective_saved_shows_the_gates_sunk_the_door_open_and_the_torches_burning()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level1Objective1Clear");
        host.Store.SaveBool(true, "Level1Objective2Clear");
        host.Store.SaveBool(true, "Level1Objective3Clear");
        host.Load("EgyptLevel1");

        Assert.False(host.Active("TorchHallGate"));
        Assert.True(host.Enabled<MeshRenderer>("TorchHallGateSunk"));
        Assert.False(host.Active("TorchMetal1"));
        Assert.True(host.Enabled<MeshRenderer>("LitTorch1"));
        Assert.True(host.Enabled<Light>("LitTorch1/Fire"));
        Assert.True(host.Enabled<Animator>("WaterDoor"));
        Assert.False(host.Active("ExitGate"));
        Assert.True(host.Enabled<MeshRenderer>("ExitGateSunk"));
        Assert.True(host.Enabled<MeshRenderer>("FinalTorchFlame"));
    }

    private static string Marks(bool[] marks) => string.Concat(marks.Select(m => m ? '1' : '0'));
}
