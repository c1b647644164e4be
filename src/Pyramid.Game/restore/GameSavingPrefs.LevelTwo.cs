/*
 * Replays the second level's two saved objectives by driving animators and switching scene objects
 * off. The SecondLevel table calls RestoreSwords for "Objective1" and RestoreFloorTiles for
 * "Objective2", and the latter hands over to RestartSpikeObjects unless its flag is stored as
 * false. The sword and trap steps take the names to look up from flag maps in ProgressStore, kept
 * in level1Objective1 and level1Objective2. The tile steps walk parts through the shared scratch
 * list, which has to be emptied before it is filled again.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Physics;
using Pyramid.Game.Platform;
using Pyramid.Kit.Combat;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Restore;

// Level 2 has no group swap: its swords and doors are animated into place at speed 5 from the two
// flag maps, and the fired trap tiles are put back after every respawn as well.
public partial class GameSavingPrefs
{
    /// <summary>
    /// An entry's value matters only for names other than "Door1". With Door1 = false and a sword =
    /// true, the door's animator is still enabled, and the sword plays its clip and loses its
    /// collider object. A sword stored as false only gets the speed.
    /// </summary>
    private void RestoreSwords()
    {
        if (!ProgressStore.IsTrue(Level2Objective1))
        {
            return;
        }

        // The map is always saved just before this flag, so it is there whenever the flag is.
        level1Objective1 = ProgressStore.LoadFlagMap(SwordMap);
        foreach (var (name, pulled) in level1Objective1)
        {
            var target = FindNamed(name, quiet: false);
            var animator = target?.GetComponentInChildren<Animator>();
            if (target is null || animator is null)
            {
                // FindNamed has already logged a missing object, so only a missing animator is
                // reported here.
                if (target is not null)
                {
                    World.Log.Warning($"{World.ActiveScene.Name}: '{name}' has no animator to restore.");
                }

                continue;
            }

            animator.Speed = 5f;
            if (name == "Door1")
            {
                animator.Enabled = true;
            }
            else if (pulled)
            {
                animator.Play("SwordLiverDown");
                // This switches off the whole object holding the collider, not just the collider
                // component.
                target.GetComponentInChildren<BoxCollider>()?.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The flag has three cases: stored false ends here, stored true lowers the tiles and opens the
    /// door, and no flag skips that but still resets the traps.
    /// </summary>
    private void RestoreFloorTiles()
    {
        var exists = ProgressStore.Exists(Level2Objective2);
        if (exists && !ProgressStore.LoadBool(Level2Objective2))
        {
            return;
        }

        // The respawn hook runs this in level 1 too, where none of the tiles or doors exist.
        var quiet = World.ActiveScene.Name != "EgyptLevel2";
        if (exists)
        {
            foreach (var tile in FindGameObjectsWithTag("Collectable"))
            {
                // A case-sensitive substring test: "Invector-NoSpike (3)" passes,
                // "invector-nospike" does not.
                if (!tile.Name.Contains("Invector-NoSpike", StringComparison.Ordinal))
                {
                    continue;
                }

                scratch.Clear();
                tile.CollectActiveSelfAndDescendants(scratch);
                // The parts were collected beforehand, so switching off "collection" does not cut
                // the walk short.
                foreach (var part in scratch)
                {
                    if (part.Name == "collection")
                    {
                        part.SetActive(false);
                    }
                    else if (part.Name == "fi_vil_combs_floortile2_01")
                    {
                        part.GetComponent<Animator>()?.Play("FloorDown");
                    }
                }
            }

            if (FindNamed("Door2", quiet)?.GetComponentInChildren<Animator>() is { } door)
            {
                door.Speed = 5f;
                door.Enabled = true;
            }
        }
        else
        {
            Log("Objective Clear");
        }

        RestartSpikeObjects();
    }

    /// <summary>Puts the fired trap tiles back: spikes down, tiles up, harmful volumes off.</summary>
    private void RestartSpikeObjects()
    {
        if (!ProgressStore.Exists(TrapTileMap))
        {
            return;
        }

        level1Objective2 = ProgressStore.LoadFlagMap(TrapTileMap);
        var quiet = World.ActiveScene.Name != "EgyptLevel2";
        // Only the keys count: a tile stored as false is reset like one stored as true.
        foreach (var name in level1Objective2.Keys)
        {
            var tile = FindNamed(name, quiet);
            if (tile is null)
            {
                continue;
            }

            scratch.Clear();
            tile.CollectActiveSelfAndDescendants(scratch);
            foreach (var part in scratch)
            {
                if (part.Name == "Spike")
                {
                    part.GetComponent<Animator>()?.Play("SpikeDown");
                }

                // Separate tests, not else-if: a part named "Spike" and tagged "FloorBox" gets
                // both clips.
                if (part.Tag == "FloorBox")
                {
                    part.GetComponent<Animator>()?.Play("FloorUp");
                }

                if (part.Name == "triggerRagdoll")
                {
                    if (part.GetComponent<DamageOnContact>() is { } damage)
                    {
                        damage.Enabled = false;
                    }

                    if (part.GetComponent<BoxCollider>() is { } volume)
                    {
                        volume.Enabled = false;
                    }
                }
            }
        }
    }
}
