using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;

namespace Pyramid.Game.Levels;

// The ordered sets of presses the levels share (torches, swords, handles, small levers, wall and
// window buttons). A step counts when every earlier step of its set is marked, whichever step came
// last; a step out of order only schedules the set's reset by name, and that reset runs on whatever
// marks stand when it comes. The sets differ in where their marks start in the level's array,
// whether the closing step has a mark of its own, the reset's name and its delay.
public partial class LevelLogic
{
    private static readonly PressOrder TorchOrder = new(
        ["TorchMetal1", "TorchMetal2", "TorchMetal3", "TorchMetal4", "TorchMetal5", "TorchMetal6"],
        FirstMark: 0, Reset: "InactiveAllMetalTorchFire", Delay: 2f);

    // Five marks for six swords: the last sword closes the order without one.
    private static readonly PressOrder SwordOrder = new(
        ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B", "Invector-Sword 2B", "Invector-Sword 3B"],
        FirstMark: 0, Reset: "PullAllSwordUpword", Delay: 2f, ClosingStepMarks: false);

    private static readonly PressOrder HandleOrder = new(
        ["TrapHandle1", "TrapHandle2", "TrapHandle3", "TrapHandle4"],
        FirstMark: 0, Reset: "PullAllHandleUpword", Delay: 2f);

    // Three groups in one array of nine marks; the second group's plate reads 5, 4, 6.
    private static readonly PressOrder[] SmallLeverGroups =
    [
        new(["LeverSmall1", "LeverSmall2", "LeverSmall3"], FirstMark: 0, Reset: "PlayLiverUpAnimation", Delay: 1f),
        new(["LeverSmall5", "LeverSmall4", "LeverSmall6"], FirstMark: 3, Reset: "PlayLiverUpAnimation", Delay: 1f),
        new(["LeverSmall7", "LeverSmall8", "LeverSmall9"], FirstMark: 6, Reset: "PlayLiverUpAnimation", Delay: 1f),
    ];

    private static readonly PressOrder SmallWallButtonOrder = new(
        ["Invector-SmallButton1B", "Invector-SmallButton1A", "Invector-SmallButton1C"],
        FirstMark: 0, Reset: "PullAllSmallWallButton", Delay: 2f, ClosingStepMarks: false);

    private static readonly PressOrder RoundButtonOrder = new(
        ["Invector-WindowsRound1A", "Invector-WindowsRound1B", "Invector-WindowsRound1C", "Invector-WindowsRound1D", "Invector-WindowsRound1E", "Invector-WindowsRound1F"],
        FirstMark: 0, Reset: "PullAllRoundButton", Delay: 2f, ClosingStepMarks: false);

    private enum Step
    {
        /// <summary>The name is no step of the set.</summary>
        None,

        /// <summary>An earlier step is unmarked; the set's reset is scheduled.</summary>
        OutOfOrder,

        /// <summary>In order; the step's mark is set.</summary>
        Marked,

        /// <summary>The closing step, in order: the set is complete.</summary>
        Completed,
    }

    // Judges one press against its set; the marks are passed in because some sets keep theirs per
    // visit and some for the whole run of the program.
    private Step Press(PressOrder order, bool[] marks, string name)
    {
        var step = Array.IndexOf(order.Steps, name);
        if (step < 0)
        {
            return Step.None;
        }

        var entry = order.FirstMark + step;
        for (var i = order.FirstMark; i < entry; i++)
        {
            if (!marks[i])
            {
                Invoke(order.Reset, order.Delay);
                return Step.OutOfOrder;
            }
        }

        var closing = step == order.Steps.Length - 1;
        if (!closing || order.ClosingStepMarks)
        {
            marks[entry] = true;
        }

        return closing ? Step.Completed : Step.Marked;
    }

    // The reset of a set of swords, handles or buttons: each one still pressed springs back with its
    // sound, then every mark of the set clears.
    private void SpringBack(List<Animator> pieces, string pressed, string released, bool[] marks)
    {
        foreach (var piece in pieces)
        {
            if (piece.IsInState(pressed))
            {
                piece.Play(released);
                ThrowIfMissing.Own<AudioSource>(piece.GameObject).PlayOneShot(swordUpwordAudioClip);
            }
        }

        Array.Clear(marks);
    }

    private sealed record PressOrder(string[] Steps, int FirstMark, string Reset, float Delay, bool ClosingStepMarks = true);
}
