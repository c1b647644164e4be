using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// Something the player uses by standing in its trigger volume (a trigger collider on it or a child) and
/// pressing the use action. The player's <see cref="PlayerInteractor"/> finds it through the volume; an
/// <see cref="ItemCollection"/> (its use switch) on it or below it gates it: switched off or inactive,
/// nothing can be done.
/// </summary>
public abstract class Interactable : Behaviour
{
    private ItemCollection? gate;
    private bool gateLooked;
    private AudioSource? audio;

    /// <summary>The words after the use key on the HUD ("Pull the sword").</summary>
    public abstract string PromptLabel { get; }

    /// <summary>
    /// Why it cannot be used yet, shown on the HUD while the player stands by it: while it asks for an
    /// item the player lacks, or while its item collection is still switched off. Empty says nothing
    /// (or "Needs ..." for an item).
    /// </summary>
    [Localized]
    public string notYet = "";

    /// <summary>The "not yet" words to show now: set, switched on itself, and held back only by its gate.</summary>
    public string WaitingText
    {
        get
        {
            if (notYet.Length == 0 || !IsActiveAndEnabled || IsUsable)
            {
                return "";
            }

            return notYet;
        }
    }

    /// <summary>Whether the kit lets the player use it at all, items aside.</summary>
    public bool IsUsable
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            if (!gateLooked)
            {
                gate = ItemCollection.Of(GameObject);
                gateLooked = true;
            }

            return gate is null || gate.AllowsUse;
        }
    }

    /// <summary>What the player carrying <paramref name="inventory"/> can do with it now.</summary>
    public abstract Availability AvailabilityFor(Inventory? inventory);

    /// <summary>The item it still asks for, for the HUD; empty when it asks for none.</summary>
    public virtual string NeededItem(Inventory? inventory) => "";

    /// <summary>The use by the player: what the kit runs when use is pressed in the volume.</summary>
    internal abstract void UseBy(PlayerInteractor interactor);

    /// <summary>Plays a clip on the object's own audio source, adding one the first time.</summary>
    protected void PlaySound(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        audio ??= GetComponentInChildren<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audio.PlayOneShot(clip);
    }

    /// <summary>The on-screen name of an item: the carried or waiting pick-up's display name, else the item name.</summary>
    protected string DisplayNameOf(string itemName)
    {
        foreach (var root in World.Roots)
        {
            var found = FindItem(root, itemName);
            if (found is not null)
            {
                return found.DisplayName;
            }
        }

        return itemName;
    }

    private static CollectableItem? FindItem(GameObject node, string itemName)
    {
        var item = node.GetComponent<CollectableItem>();
        if (item is not null && item.ItemName == itemName)
        {
            return item;
        }

        foreach (var child in node.Transform.Children)
        {
            var found = FindItem(child.GameObject, itemName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
