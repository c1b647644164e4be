using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// Something the player can use when standing in its volume: a prompt, then on the use action the
/// object's own animation and sound, then the bound operations (usually with the object's name).
/// </summary>
public class InteractionTrigger : Interactable
{
    /// <summary>Shown beside the use key, e.g. "Pull the sword".</summary>
    [Localized]
    public string prompt = "Use";

    /// <summary>Controller that plays <see cref="animationState"/> on use; empty plays nothing.</summary>
    public Animator? animator;

    public string animationState = "";

    public AudioClip? sound;

    /// <summary>Objects switched on by the use itself (a torch's fire).</summary>
    public List<GameObject> activateOnUse = [];

    /// <summary>Objects switched off by the use itself (a hint that the use has answered).</summary>
    public List<GameObject> deactivateOnUse = [];

    /// <summary>When set, the trigger switches itself off after one use.</summary>
    public bool oneShot;

    /// <summary>Name of a carried item the use needs (a key for its place); empty needs none.</summary>
    public string requiresItem = "";

    /// <summary>While <see cref="animator"/> is in this state the trigger has nothing to offer (a sword already pulled down).</summary>
    public string idleInState = "";

    /// <summary>With <see cref="requiresItem"/>: the use takes that item from the player (oil poured, a key turned).</summary>
    public bool consumesItem;

    /// <summary>While this object is active the trigger has nothing to offer and shows no prompt (a torch whose fire burns).</summary>
    public GameObject? idleWhileActive;

    /// <summary>Used as soon as the player steps into the volume, without the use key (floor tiles).</summary>
    public bool useOnEnter;

    public List<EventBinding> onUse = [];

    private string neededDisplay = "";

    public int UseCount { get; private set; }

    public override string PromptLabel => prompt;

    public override Availability AvailabilityFor(Inventory? inventory)
    {
        if (!IsUsable || idleWhileActive?.ActiveInHierarchy == true ||
            (idleInState.Length > 0 && animator is not null && animator.IsInState(idleInState)))
        {
            return Availability.None;
        }

        if (requiresItem.Length > 0 && inventory?.Has(requiresItem) != true)
        {
            return Availability.NeedsItem;
        }

        return Availability.Ready;
    }

    public override string NeededItem(Inventory? inventory)
    {
        if (requiresItem.Length == 0)
        {
            return "";
        }

        if (neededDisplay.Length == 0)
        {
            neededDisplay = DisplayNameOf(requiresItem);
        }

        return neededDisplay;
    }

    /// <summary>The use action: what the kit runs when the player presses use in the volume.</summary>
    public virtual void Use()
    {
        UseCount++;
        if (animator is not null && animationState.Length > 0)
        {
            // A switched-off controller cannot play; the use switches it on.
            animator.Enabled = true;
            animator.Play(animationState);
        }

        PlaySound(sound);
        foreach (var target in activateOnUse)
        {
            target?.SetActive(true);
        }

        foreach (var target in deactivateOnUse)
        {
            target?.SetActive(false);
        }

        if (oneShot)
        {
            Enabled = false;
        }

        foreach (var binding in onUse)
        {
            binding.Invoke();
        }
    }

    internal override void UseBy(PlayerInteractor interactor)
    {
        if (consumesItem && requiresItem.Length > 0 && interactor.Inventory?.FindItem(requiresItem) is { } item)
        {
            interactor.Inventory.Remove(item);
            item.GameObject.SetActive(false);
        }

        Use();
    }
}
