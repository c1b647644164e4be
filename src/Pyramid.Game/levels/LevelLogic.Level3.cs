using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Levels;

/// <summary>Level 3: the four trap handles in order (the wooden windows), the floor button and the wall button.</summary>
public partial class LevelLogic
{
    /// <summary>The handle order is program-wide and never saved; the two buttons are saved each time they are pressed.</summary>
    public void HandleSequenceMatching(string levelObjectName)
    {
        switch (levelObjectName)
        {
            case "TrapHandle1":
                isHandlePress[0] = true;
                break;
            case "TrapHandle2":
                MarkHandleIfInOrder(1);
                break;
            case "TrapHandle3":
                MarkHandleIfInOrder(2);
                break;
            case "TrapHandle4":
                if (MarkHandleIfInOrder(3))
                {
                    DisableAllHandleInteractionObject();
                }

                break;
            case "FloorButton":
                ProgressStore.SaveBool(true, "Level3Objective1Clear");
                break;
            case "ConcreateWallButton":
                ProgressStore.SaveBool(true, "Level3Objective2Clear");
                break;
        }
    }

    private bool MarkHandleIfInOrder(int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (!isHandlePress[i])
            {
                Invoke("PullAllHandleUpword", 2f);
                return false;
            }
        }

        isHandlePress[index] = true;
        return true;
    }

    private void DisableAllHandleInteractionObject()
    {
        PuzzleScene.SetActiveAll(allHandleInteractionObjects, false);
        PuzzleScene.InChildren<Animator>(PuzzleScene.Named(World, "WinWood1")).Enabled = true;
        PuzzleScene.InChildren<Animator>(PuzzleScene.Named(World, "WinWood2")).Enabled = true;
        messageText[0].SetActive(true);
        DialogMessage[1].SetActive(false);
    }

    // Reached only by the delayed call after a wrong handle.
    private void PullAllHandleUpword()
    {
        foreach (var handle in allHandleObjectsAnimator)
        {
            if (handle.CurrentStateName == "TrapHandleRoodOpen")
            {
                handle.Play("TrapHandleRoodClose");
                PuzzleScene.Own<AudioSource>(handle.GameObject).PlayOneShot(swordUpwordAudioClip);
            }
        }

        Array.Clear(isHandlePress);
    }
}
