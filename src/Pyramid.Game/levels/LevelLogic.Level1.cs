using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Game.Platform;
using Pyramid.Kit.Interaction;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

/// <summary>Level 1: the small button, the six metal torches in order, the final torch and the floor spikes.</summary>
public partial class LevelLogic
{
    /// <summary>
    /// A torch counts when every earlier torch is marked, whichever torch came last; a wrong one only
    /// schedules the reset, which wipes every mark present when it runs.
    /// </summary>
    public void TorchSequenceMatching(string objectName)
    {
        switch (objectName)
        {
            case "InteractableSmallButton":
                Log("Object name " + objectName);
                ProgressStore.SaveBool(true, Level1Objective1);
                break;
            case "FinalTorchInteractible":
                Log("Object name " + objectName);
                ProgressStore.SaveBool(true, Level1Objective3);
                break;
            default:
                if (Press(TorchOrder, isMetalTorch, objectName) == Step.Completed)
                {
                    messageText[0].SetActive(true);
                    PerfumeBottlePickableEnabling[0].SetActive(true);
                    InactiveAllTorchInteractionObject();
                }

                break;
        }
    }

    /// <summary>
    /// Makes every torch usable again: its use volume and its item collection. A torch whose interaction
    /// object is gone (the order is complete) has nothing to switch on.
    /// </summary>
    public void ActiveAllMetalTorche()
    {
        foreach (var torch in FindGameObjectsWithTag("MetalTorch"))
        {
            var volume = torch.GetComponentInChildren<BoxCollider>();
            if (volume is not null)
            {
                volume.Enabled = true;
            }

            var collection = torch.GetComponentInChildren<ItemCollection>();
            if (collection is not null)
            {
                collection.Enabled = true;
            }
        }
    }

    /// <summary>After a respawn in level 1: an interstitial when one is ready, then the spikes go down.</summary>
    public void DisableSpike()
    {
        if (World.ActiveScene.Name != "EgyptLevel1")
        {
            return;
        }

        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        ThrowIfMissing.Field(objectBeforeSpikeTrap, nameof(objectBeforeSpikeTrap)).SetActive(true);
        ThrowIfMissing.Field(spikeCollider, nameof(spikeCollider)).SetActive(false);
        if (ProgressStore.IsTrue(Level1Objective1))
        {
            DialogMessage[0].SetActive(true);

            // The first hint is already gone after an earlier respawn or a start-up that found the
            // button saved; the spikes must still go down then.
            Find("DialogHint1")?.SetActive(false);
        }

        ThrowIfMissing.Own<Animator>(ThrowIfMissing.Named(World, "FloorSpikeTrap")).Play("Spikes_move_down");
    }

    // Reached only by the delayed call after a wrong torch.
    private void InactiveAllMetalTorchFire()
    {
        SceneSwitches.SetActiveAll(allMetalTorch, false);
        Array.Clear(isMetalTorch);
    }

    private void InactiveAllTorchInteractionObject()
    {
        SceneSwitches.SetActiveAll(allMetalTorchInteractionObject, false);
        var door = ThrowIfMissing.Field(waterDoor, nameof(waterDoor));
        ThrowIfMissing.Own<Animator>(door).Enabled = true;
        ThrowIfMissing.Own<AudioSource>(door).Enabled = true;

        // The hint is hidden, not deactivated, and the message shown the same way: the scene keeps the
        // message panel active with its image and text switched off.
        SceneSwitches.SetPanelGraphics(DialogMessage[0], false);
        SceneSwitches.SetPanelGraphics(DialogMessage[1], true);
        ThrowIfMissing.Named(World, "DialogHint5").SetActive(false);
        ProgressStore.SaveBool(true, Level1Objective2);
    }
}
