using Pyramid.Engine.Animation;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

/// <summary>Level 3: the four trap handles in order (the wooden windows), the floor button and the wall button.</summary>
public partial class LevelLogic
{
    /// <summary>The handle order is program-wide and never saved; the two buttons are saved each time they are pressed.</summary>
    public void HandleSequenceMatching(string levelObjectName)
    {
        switch (levelObjectName)
        {
            case "FloorButton":
                ProgressStore.SaveBool(true, Level3Objective1);
                break;
            case "ConcreateWallButton":
                ProgressStore.SaveBool(true, Level3Objective2);
                break;
            default:
                if (Press(HandleOrder, isHandlePress, levelObjectName) == Step.Completed)
                {
                    DisableAllHandleInteractionObject();
                }

                break;
        }
    }

    private void DisableAllHandleInteractionObject()
    {
        SceneSwitches.SetActiveAll(allHandleInteractionObjects, false);
        ThrowIfMissing.InChildren<Animator>(ThrowIfMissing.Named(World, "WinWood1")).Enabled = true;
        ThrowIfMissing.InChildren<Animator>(ThrowIfMissing.Named(World, "WinWood2")).Enabled = true;
        messageText[0].SetActive(true);
        DialogMessage[1].SetActive(false);
    }

    // Reached only by the delayed call after a wrong handle.
    private void PullAllHandleUpword() => SpringBack(allHandleObjectsAnimator, "TrapHandleRoodOpen", "TrapHandleRoodClose", isHandlePress);
}
