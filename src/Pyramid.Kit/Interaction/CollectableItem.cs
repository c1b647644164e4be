using System.Numerics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Physics;

namespace Pyramid.Kit.Interaction;

/// <summary>A pick-up the player carries (books, the key, relics, the hand torch, perfume bottles).</summary>
public class CollectableItem : Interactable
{
    /// <summary>What the item is called when a place asks for it ("Book", "GoldKey", ...).</summary>
    public string itemName = "";

    /// <summary>Shown on the HUD.</summary>
    [Localized]
    public string displayName = "";

    [Localized]
    public string prompt = "Pick up";

    /// <summary>Where the item sits in the hand, metres from the hand socket.</summary>
    public Vector3 holdPosition;

    /// <summary>How the item is turned in the hand, degrees.</summary>
    public Vector3 holdRotation;

    public AudioClip? sound;

    public List<EventBinding> onCollect = [];

    private readonly List<Collider> switchedOff = [];

    /// <summary>The item's name for places; the object's name when none is set.</summary>
    public string ItemName => itemName.Length > 0 ? itemName : GameObject.Name;

    public string DisplayName => displayName.Length > 0 ? displayName : ItemName;

    public bool IsCarried { get; private set; }

    public Inventory? Carrier { get; private set; }

    public override string PromptLabel => prompt;

    public override Availability AvailabilityFor(Inventory? inventory) =>
        !IsCarried && inventory is not null && IsUsable ? Availability.Ready : Availability.None;

    internal override void UseBy(PlayerInteractor interactor)
    {
        if (interactor.Inventory is { } inventory)
        {
            Collect(inventory);
        }
    }

    /// <summary>Into the player's hand, then the bound operations.</summary>
    public void Collect(Inventory inventory)
    {
        if (IsCarried)
        {
            return;
        }

        // Carried, its volumes must not be used or hurt, and its solids must not block the player.
        switchedOff.Clear();
        CollectEnabledColliders(GameObject);
        foreach (var c in switchedOff)
        {
            c.Enabled = false;
        }

        foreach (var body in GameObject.Components)
        {
            if (body is Rigidbody rb)
            {
                rb.isKinematic = true;
                rb.velocity = Vector3.Zero;
            }
        }

        IsCarried = true;
        Carrier = inventory;
        inventory.Add(this);
        PlaySound(sound);
        foreach (var binding in onCollect)
        {
            binding.Invoke();
        }
    }

    /// <summary>Out of the inventory onto a place: its volumes come back only when it is left to lie there.</summary>
    internal void Release(Transform? newParent, Vector3 localPosition, bool restoreColliders)
    {
        IsCarried = false;
        Carrier = null;
        Transform.SetParent(newParent);
        Transform.LocalPosition = localPosition;
        Transform.LocalEulerAngles = Vector3.Zero;
        if (restoreColliders)
        {
            foreach (var c in switchedOff)
            {
                c.Enabled = true;
            }
        }

        switchedOff.Clear();
    }

    private void CollectEnabledColliders(GameObject node)
    {
        foreach (var c in node.Components)
        {
            if (c is Collider collider && collider.Enabled)
            {
                switchedOff.Add(collider);
            }
        }

        foreach (var child in node.Transform.Children)
        {
            CollectEnabledColliders(child.GameObject);
        }
    }
}
