/*
 * Exercises the level 3 puzzle: four handles that open two windows when pulled in order, and two
 * buttons that save objectives and sink gates. Each test loads the level in a GameTestHost, drives
 * it through Pull or host.Use, then checks marks, pending calls, animator states and the saved
 * store. The handle marks sit in the static LevelLogic.isHandlePress and so outlast a host, which
 * is why a test that builds its own host calls PuzzleLevels.ClearProgramWideMarks first.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Levels;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, so one test here cannot
/// change the static marks while another is reading them.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class Level3HandleTests
{
    private static readonly string[] Handles = ["TrapHandle1", "TrapHandle2", "TrapHandle3", "TrapHandle4"];

    /// <summary>
    /// A listed handle is used through its Interaction child; any other name goes straight to
    /// HandleSequenceMatching, which lets a row feed in names such as trapHandle1 with a small t.
    /// </summary>
    private static void Pull(GameTestHost host, string name)
    {
        if (Array.IndexOf(Handles, name) >= 0)
        {
            host.Use(name + "/Interaction");
        }
        else
        {
            host.Call("LevelLogic", "LevelLogic", "HandleSequenceMatching", name);
        }
    }

    /// <summary>
    /// In the row 1, 3, 2 the first pull gives 1000, handle 3 is out of turn and schedules the
    /// reset, and handle 2 still counts because handle 1 is marked, giving 1100 until the reset
    /// clears it. Pulling handle 1 twice is no mistake.
    /// </summary>
    public static TheoryData<string[], string, bool> Sequences => new()
    {
        // Handles pulled, marks right after, whether a reset returns them 2 seconds later.
        { ["TrapHandle1"], "1000", false },
        { ["TrapHandle2"], "0000", true },
        { ["TrapHandle1", "TrapHandle1", "TrapHandle2"], "1100", false },
        { ["TrapHandle1", "TrapHandle2", "TrapHandle4"], "1100", true },
        { ["TrapHandle1", "TrapHandle3", "TrapHandle2"], "1100", true },
        { ["trapHandle1", "TrapHandle5", "WinWood1"], "0000", false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_handle_counts_only_after_every_earlier_handle_and_a_wrong_one_returns_them_all(string[] names, string marks, bool reset)
    {
        using var host = PuzzleLevels.Open(3);
        foreach (var name in names)
        {
            Pull(host, name);
        }

        Assert.Equal(marks, Marks(LevelLogic.isHandlePress));
        // The reset is a delayed call: straight after the pulls it is pending and the marks still
        // stand.
        Assert.Equal(reset, host.Logic().IsInvoking("PullAllHandleUpword"));

        host.Advance(2.05f);
        Assert.Equal(reset ? "0000" : marks, Marks(LevelLogic.isHandlePress));
        foreach (var handle in Handles)
        {
            // A reset closes the handles that were pulled; the others keep an empty state name and
            // have no last clip.
            var pulled = names.Contains(handle);
            Assert.Equal(!pulled ? "" : reset ? "TrapHandleRoodClose" : "TrapHandleRoodOpen", host.State(handle));
            Assert.Equal(pulled && reset ? "SwordUp" : null, host.Get<AudioSource>(handle).LastClip?.Name);
        }

        Assert.False(host.Enabled<Animator>("WinWood1"));
    }

    [Fact]
    public void The_four_handles_in_order_open_both_windows_and_save_nothing()
    {
        using var host = PuzzleLevels.Open(3);
        host.Step();

        // The shutters creak when they open, not when the level loads.
        Assert.Equal(0, host.Get<AudioSource>("WinWood1/Creak").PlayCount);
        foreach (var handle in Handles)
        {
            Pull(host, handle);
        }

        Assert.Equal("1111", Marks(LevelLogic.isHandlePress));
        Assert.Equal(1, host.Get<AudioSource>("WinWood1/Creak").PlayCount);
        Assert.Equal(1, host.Get<AudioSource>("WinWood2/Creak").PlayCount);
        Assert.True(host.Enabled<Animator>("WinWood1"));
        Assert.True(host.Enabled<Animator>("WinWood2"));
        Assert.True(host.Active("WindowsMessage"));
        Assert.False(host.Get("DialogMessage1").ActiveSelf);
        Assert.All(Handles, h => Assert.False(host.Get(h + "/Interaction").ActiveSelf));
        Assert.Empty(host.Store.Entries());

        host.Advance(1.6f);
        Assert.True(host.Active("WinWood2/Daylight"));
        Assert.Equal(105f, host.Get("WinWood1/ShutterRight").Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_completed_order_carries_into_the_next_visit_so_the_fourth_handle_alone_opens_the_windows()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using (var first = new GameTestHost())
        {
            first.Load("EgyptLevel3");
            foreach (var handle in Handles)
            {
                Pull(first, handle);
            }
        }

        using var host = new GameTestHost();
        host.Load("EgyptLevel3");
        Assert.Equal("1111", Marks(LevelLogic.isHandlePress));
        Assert.False(host.Enabled<Animator>("WinWood1"));
        // Loading left all four marks set but the windows shut. Handle 4 now finds every earlier
        // handle marked, so one pull completes the order.
        Pull(host, "TrapHandle4");
        Assert.True(host.Enabled<Animator>("WinWood1"));
    }

    [Fact]
    public void The_buttons_save_their_objectives_whatever_the_handles_and_sink_their_gates()
    {
        using var host = PuzzleLevels.Open(3);
        // An out-of-turn handle comes first, to show that a failed handle order does not hold back
        // the buttons.
        Pull(host, "TrapHandle3");

        host.Use("FloorButton");
        Assert.True(host.Flag("Level3Objective1Clear"));
        Assert.Equal("GateOpen", host.State("AlcoveGate"));
        Assert.False(host.Flag("Level3Objective2Clear"));

        host.Use("ConcreateWallButton");
        host.Use("ConcreateWallButton");
        Assert.True(host.Flag("Level3Objective2Clear"));
        Assert.Equal("GateOpen", host.State("ExitGate"));
        Assert.Equal("0000", Marks(LevelLogic.isHandlePress));
    }

    [Fact]
    public void A_reload_with_both_buttons_saved_shows_both_gates_sunk()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        // The flags must be in the store before Load, because the level reads them to set up its
        // gates.
        host.Store.SaveBool(true, "Level3Objective1Clear");
        host.Store.SaveBool(true, "Level3Objective2Clear");
        host.Load("EgyptLevel3");

        Assert.False(host.Active("AlcoveGate"));
        Assert.False(host.Active("ExitGate"));
        Assert.True(host.Enabled<MeshRenderer>("AlcoveGateSunk"));
        Assert.True(host.Enabled<MeshRenderer>("ExitGateSunk"));
    }

    private static string Marks(bool[] marks) => string.Concat(marks.Select(m => m ? '1' : '0'));
}
