using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Game.Platform;
using Pyramid.Kit.Combat;

namespace Pyramid.Game.Levels;

/// <summary>Level 2: the six wall swords in order ("Door1") and the two safe floor tiles ("Door2").</summary>
public partial class LevelLogic
{
    /// <summary>
    /// The marks are program-wide, so a half-pulled order survives a reload of the level. The sixth
    /// sword has no mark of its own: the array holds five for six swords.
    /// </summary>
    public void SwordObectiveLogic(string swordName)
    {
        Log(swordName);
        bool inOrder;
        switch (swordName)
        {
            case "Invector-Sword 1A":
                inOrder = MarkSwordIfInOrder(0);
                break;
            case "Invector-Sword 2A":
                inOrder = MarkSwordIfInOrder(1);
                break;
            case "Invector-Sword 3A":
                inOrder = MarkSwordIfInOrder(2);
                break;
            case "Invector-Sword 1B":
                inOrder = MarkSwordIfInOrder(3);
                break;
            case "Invector-Sword 2B":
                inOrder = MarkSwordIfInOrder(4);
                break;
            case "Invector-Sword 3B":
                inOrder = EarlierSwordsPulled(5);
                if (inOrder)
                {
                    DisableSwordObjectInteraction();
                }

                break;
            default:
                return;
        }

        if (!inOrder)
        {
            Invoke("PullAllSwordUpword", 2f);
            return;
        }

        if (!level1Objective1.ContainsKey(swordName))
        {
            level1Objective1.Add(swordName, true);
            ProgressStore.SaveFlagMap(level1Objective1, "Level1Objective1");
        }
    }

    /// <summary>The safe tiles may be marked in either order and on different visits; any tile event then opens "Door2".</summary>
    public void FloorBoxObectiveLogic(string floorBoxName)
    {
        switch (floorBoxName)
        {
            case "FloorTile 1A":
                isFloorPress[0] = true;
                break;
            case "FloorTile 1B":
                isFloorPress[1] = true;
                break;
            case "FloorTile 2A":
            case "FloorTile 2B":
            case "FloorTile 2C":
            case "FloorTile 2D":
            case "FloorTile 2E":
            case "FloorTile 2F":
            case "FloorTile 2G":
                FloorHurdleStatus(floorBoxName);
                break;
        }

        if (isFloorPress[0] && isFloorPress[1])
        {
            var door = PuzzleScene.Named(World, "Door2");
            PuzzleScene.InChildren<Animator>(door).Enabled = true;
            PuzzleScene.InChildren<AudioSource>(door).Enabled = true;
            ProgressStore.SaveBool(true, "Level2Objective2Clear");
        }
    }

    private bool MarkSwordIfInOrder(int index)
    {
        if (!EarlierSwordsPulled(index))
        {
            return false;
        }

        isSwordPull[index] = true;
        return true;
    }

    private static bool EarlierSwordsPulled(int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (!isSwordPull[i])
            {
                return false;
            }
        }

        return true;
    }

    private void DisableSwordObjectInteraction()
    {
        PuzzleScene.SetActiveAll(swordInterationObject, false);
        DialogMessage[0].SetActive(false);
        DialogMessage[1].SetActive(true);
        var door = PuzzleScene.Named(World, "Door1");
        PuzzleScene.InChildren<Animator>(door).Enabled = true;
        PuzzleScene.InChildren<AudioSource>(door).Enabled = true;
        if (!level1Objective1.ContainsKey("Door1"))
        {
            level1Objective1.Add("Door1", true);
            ProgressStore.SaveFlagMap(level1Objective1, "Level1Objective1");
            ProgressStore.SaveBool(true, "Level2Objective1Clear");
        }
    }

    // Reached only by the delayed call after a wrong sword; the sword map keeps its names.
    private void PullAllSwordUpword()
    {
        foreach (var sword in allSwordAnimator)
        {
            if (sword.CurrentStateName == "SwordLiverDown")
            {
                sword.Play("SwordLiverUp");
                PuzzleScene.Own<AudioSource>(sword.GameObject).PlayOneShot(swordUpwordAudioClip);
            }
        }

        Array.Clear(isSwordPull);
    }

    /// <summary>A trap tile raises its spikes and arms its harmful volume every time; its name is recorded once per visit.</summary>
    private void FloorHurdleStatus(string status)
    {
        var parts = new List<GameObject>();
        PuzzleScene.Named(World, status).CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            if (part.Name == "Spike")
            {
                PuzzleScene.Own<Animator>(part).Play("SpikeUpword");
            }

            if (part.Name == "triggerRagdoll")
            {
                PuzzleScene.Own<DamageOnContact>(part).Enabled = true;
                PuzzleScene.Own<BoxCollider>(part).Enabled = true;
            }
        }

        if (!level1Objective2.ContainsKey(status))
        {
            level1Objective2.Add(status, true);
            ProgressStore.SaveFlagMap(level1Objective2, "Level1Objective2");
        }
    }
}
