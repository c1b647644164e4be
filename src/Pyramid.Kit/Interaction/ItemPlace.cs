using System.Numerics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// A stand or place where a carried item is put down; it shows the placed object. With
/// <see cref="placedObject"/> set, that object is switched on and the carried item goes away (set it to the
/// place itself when the game shows the item by its own means); without it, the carried item is laid on
/// the place at <see cref="placePosition"/>. A place takes one item.
/// </summary>
public class ItemPlace : Interactable
{
    /// <summary>The item name accepted; empty accepts any carried item.</summary>
    public string acceptsItem = "";

    /// <summary>Shown (activated) once the item is placed.</summary>
    public GameObject? placedObject;

    [Localized]
    public string prompt = "Place";

    /// <summary>Where a laid item sits, metres from the place's origin.</summary>
    public Vector3 placePosition = new(0f, 1f, 0f);

    public AudioClip? sound;

    public List<EventBinding> onPlaced = [];

    private string neededDisplay = "";

    public bool IsFilled => PlacedItem is not null;

    public CollectableItem? PlacedItem { get; private set; }

    public override string PromptLabel => prompt;

    public override Availability AvailabilityFor(Inventory? inventory)
    {
        if (IsFilled || !IsUsable)
        {
            return Availability.None;
        }

        return ItemFrom(inventory) is not null ? Availability.Ready : Availability.NeedsItem;
    }

    public override string NeededItem(Inventory? inventory)
    {
        if (acceptsItem.Length == 0)
        {
            return "an item";
        }

        if (neededDisplay.Length == 0)
        {
            neededDisplay = DisplayNameOf(acceptsItem);
        }

        return neededDisplay;
    }

    /// <summary>The carried item this place would take: the accepted one, or the one in hand.</summary>
    public CollectableItem? ItemFrom(Inventory? inventory)
    {
        if (inventory is null || inventory.Items.Count == 0)
        {
            return null;
        }

        return acceptsItem.Length == 0 ? inventory.Items[^1] : inventory.FindItem(acceptsItem);
    }

    internal override void UseBy(PlayerInteractor interactor)
    {
        var item = ItemFrom(interactor.Inventory);
        if (item is not null)
        {
            Place(item);
        }
    }

    /// <summary>Takes the item from whoever carries it, shows it placed, then runs the bound operations.</summary>
    public void Place(CollectableItem item)
    {
        if (IsFilled)
        {
            return;
        }

        item.Carrier?.Remove(item);
        PlacedItem = item;
        if (placedObject is not null)
        {
            item.Release(Transform, Vector3.Zero, restoreColliders: false);
            item.GameObject.SetActive(false);
            placedObject.SetActive(true);
        }
        else
        {
            item.Release(Transform, placePosition, restoreColliders: false);
        }

        PlaySound(sound);
        foreach (var binding in onPlaced)
        {
            binding.Invoke();
        }
    }
}
