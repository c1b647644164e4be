using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Game.Platform;
using Pyramid.Kit.Combat;
using static Pyramid.Game.Levels.ProgressKeys;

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
        var step = Press(SwordOrder, isSwordPull, swordName);
        if (step is Step.None or Step.OutOfOrder)
        {
            return;
        }

        if (step == Step.Completed)
        {
            DisableSwordObjectInteraction();
        }

        if (!level1Objective1.ContainsKey(swordName))
        {
            level1Objective1.Add(swordName, true);
            ProgressStore.SaveFlagMap(level1Objective1, SwordMap);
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
            var door = ThrowIfMissing.Named(World, "Door2");
            ThrowIfMissing.InChildren<Animator>(door).Enabled = true;
            ThrowIfMissing.InChildren<AudioSource>(door).Enabled = true;
            ProgressStore.SaveBool(true, Level2Objective2);
        }
    }

    private void DisableSwordObjectInteraction()
    {
        SceneSwitches.SetActiveAll(swordInterationObject, false);
        DialogMessage[0].SetActive(false);
        DialogMessage[1].SetActive(true);
        var door = ThrowIfMissing.Named(World, "Door1");
        ThrowIfMissing.InChildren<Animator>(door).Enabled = true;
        ThrowIfMissing.InChildren<AudioSource>(door).Enabled = true;
        if (!level1Objective1.ContainsKey("Door1"))
        {
            level1Objective1.Add("Door1", true);
            ProgressStore.SaveFlagMap(level1Objective1, SwordMap);
            ProgressStore.SaveBool(true, Level2Objective1);
        }
    }

    // Reached only by the delayed call after a wrong sword; the sword map keeps its names.
    private void PullAllSwordUpword() => SpringBack(allSwordAnimator, "SwordLiverDown", "SwordLiverUp", isSwordPull);

    /// <summary>A trap tile raises its spikes and arms its harmful volume every time; its name is recorded once per visit.</summary>
    private void FloorHurdleStatus(string status)
    {
        var parts = new List<GameObject>();
        ThrowIfMissing.Named(World, status).CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            if (part.Name == "Spike")
            {
                ThrowIfMissing.Own<Animator>(part).Play("SpikeUpword");
            }

            if (part.Name == "triggerRagdoll")
            {
                ThrowIfMissing.Own<DamageOnContact>(part).Enabled = true;
                ThrowIfMissing.Own<BoxCollider>(part).Enabled = true;
            }
        }

        if (!level1Objective2.ContainsKey(status))
        {
            level1Objective2.Add(status, true);
            ProgressStore.SaveFlagMap(level1Objective2, TrapTileMap);
        }
    }
}
