using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

/// <summary>Levels 4 and 5: the two stone-door sequences, the wall trap, and the key place.</summary>
public partial class LevelLogic
{
    // The respawn hook stops the wall trap without a controller at hand, so the class notes each world a
    // controller has lived in, and stops the trap of the current one.
    private static readonly WorldSlot<World> controllerWorld = new();

    /// <summary>
    /// The first group is judged by the earlier marks and a wrong door fires the wall trap; the second
    /// group ignores wrong doors. Nothing clears the marks during a visit.
    /// </summary>
    public void Level2Objective(string objectName)
    {
        switch (objectName)
        {
            case "StoneDoor3":
                isStoneDoor[0] = true;
                break;
            case "StoneDoor2":
                if (isStoneDoor[0])
                {
                    isStoneDoor[1] = true;
                }
                else
                {
                    EnableWallTrap();
                }

                break;
            case "StoneDoor1":
                if (isStoneDoor[0] && isStoneDoor[1])
                {
                    ProgressStore.SaveBool(true, Level4Objective1);
                    isStoneDoor[2] = true;
                    ThrowIfMissing.Field(stoneDoorBeforeTrap, nameof(stoneDoorBeforeTrap)).SetActive(false);
                    ThrowIfMissing.Field(stoneDoorAfterTrap, nameof(stoneDoorAfterTrap)).SetActive(true);
                    DialogMessage[0].SetActive(false);
                    DialogMessage[1].SetActive(true);
                }
                else
                {
                    EnableWallTrap();
                }

                break;
            case "StoneDoor4":
                isStoneDoor[3] = true;
                SwitchOffDoorCollider(objectName);
                break;
            case "StoneDoor5":
                if (isStoneDoor[3])
                {
                    isStoneDoor[4] = true;
                    SwitchOffDoorCollider(objectName);
                }

                break;
            case "StoneDoor6":
                if (isStoneDoor[3] && isStoneDoor[4])
                {
                    ProgressStore.SaveBool(true, Level4Objective2);
                    ThrowIfMissing.Field(TorcheFire, nameof(TorcheFire)).SetActive(true);
                    isStoneDoor[5] = true;
                    SwitchOffDoorCollider(objectName);
                    var finalDoor = ThrowIfMissing.Named(World, "FinalStoneDoor");
                    ThrowIfMissing.Own<AudioSource>(finalDoor).Enabled = true;
                    ThrowIfMissing.Own<Animator>(finalDoor).Enabled = true;
                }

                break;
        }
    }

    /// <summary>After a respawn in level 4: an interstitial when one is ready, the trap stops, the arrows go home.</summary>
    public static void DisableWallTrap()
    {
        var world = controllerWorld.Current;
        if (world is null)
        {
            // No level controller was ever loaded, so there is no trap to stop.
            return;
        }

        world.Log.Info("true");
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        foreach (var part in world.FindGameObjectsWithTag("WallTrap"))
        {
            ThrowIfMissing.Own<Animator>(part).Enabled = false;
            ThrowIfMissing.Own<AudioSource>(part).Enabled = false;
        }

        foreach (var arrow in world.FindGameObjectsWithTag("Arrow"))
        {
            arrow.Transform.LocalPosition = new Vector3(0.1138f, 0f, 0f);
        }
    }

    /// <summary>Level 5: the key on its place.</summary>
    public void FifthLeveLogic(string levelObjectName)
    {
        if (levelObjectName == "keyPlace")
        {
            ProgressStore.SaveBool(true, Level5Objective1);
        }
    }

    protected override void OnAttached() => controllerWorld.Set(World, World);

    private void EnableWallTrap()
    {
        foreach (var part in FindGameObjectsWithTag("WallTrap"))
        {
            ThrowIfMissing.Own<Animator>(part).Enabled = true;
            ThrowIfMissing.Own<AudioSource>(part).Enabled = true;
        }
    }

    private void SwitchOffDoorCollider(string doorName) =>
        ThrowIfMissing.InChildren<BoxCollider>(ThrowIfMissing.Named(World, doorName)).Enabled = false;
}
