using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Combat;
using Pyramid.Kit.Control;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// The player's side of every trigger volume it stands in: it picks the nearest thing to use and shows
/// its prompt, runs the use on the use action, uses floor tiles on entry, and lets harmful volumes hurt.
/// Volumes are tracked from the player's own trigger messages, so a volume on a child of the usable
/// object works, and a volume switched off while the player stood in it is dropped at once.
/// </summary>
public sealed class PlayerInteractor : Behaviour
{
    /// <summary>The key the prompt names.</summary>
    public string useKeyLabel = "E";

    private readonly List<Collider> contacts = [];
    private PlayerCharacter? character;
    private Interactable? target;
    private Availability targetAvailability;
    private int promptInventoryVersion = -1;
    private string waitingShown = "";
    private int promptRevision = -1;

    // The prompt of something that needs an item first; {0} is the item's name.
    [Localized]
    private const string NeedsItem = "Needs {0}";

    public Inventory? Inventory { get; private set; }

    /// <summary>What the use action would use now (or what asks for an item); null when nothing.</summary>
    public Interactable? Target => target;

    public Availability TargetAvailability => targetAvailability;

    /// <summary>The HUD's prompt ("E  Pull the sword", "Needs the Gold key"); empty when nothing is near.</summary>
    public string PromptText { get; private set; } = "";

    /// <summary>The trigger volumes the player stands in now.</summary>
    public IReadOnlyList<Collider> Contacts => contacts;

    /// <summary>How many uses the player made, for tests and the console.</summary>
    public int UseCount { get; private set; }

    protected override void Awake()
    {
        character = GetComponent<PlayerCharacter>();
        Inventory = GetComponent<Inventory>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.isTrigger || contacts.Contains(other))
        {
            return;
        }

        contacts.Add(other);
        if (other.GameObject.GetComponentInParent<Interactable>() is InteractionTrigger { useOnEnter: true } step &&
            !IsHeldBack() && step.AvailabilityFor(Inventory) == Availability.Ready)
        {
            UseCount++;
            step.UseBy(this);
        }

        Hurt(other);
    }

    protected override void OnTriggerExit(Collider other) => contacts.Remove(other);

    protected override void OnDisable()
    {
        contacts.Clear();
        SetTarget(null, Availability.None);
    }

    protected override void Update()
    {
        // Volumes switched off or gone leave without a message from the physics.
        for (var i = contacts.Count - 1; i >= 0; i--)
        {
            if (!PhysicsWorld.IsLive(contacts[i]))
            {
                contacts.RemoveAt(i);
            }
        }

        for (var i = 0; i < contacts.Count; i++)
        {
            Hurt(contacts[i]);
        }

        ChooseTarget();
        if (target is not null && targetAvailability == Availability.Ready && !IsHeldBack() &&
            KitInput.WasPressed(World, InputAction.Use))
        {
            UseCount++;
            target.UseBy(this);
            ChooseTarget();
        }
    }

    private bool IsHeldBack() => character?.IsDead == true || KitInput.IsBlocked(World);

    private void Hurt(Collider volume)
    {
        if (character is null || character.IsDead)
        {
            return;
        }

        var damage = volume.GameObject.GetComponent<DamageOnContact>() ?? volume.GameObject.GetComponentInParent<DamageOnContact>();
        if (damage is not null && damage.IsActiveAndEnabled)
        {
            damage.TryHurt(character, volume);
        }
    }

    private void ChooseTarget()
    {
        Interactable? best = null;
        var bestAvailability = Availability.None;
        var bestDistance = float.MaxValue;
        var here = Transform.Position;
        for (var i = 0; i < contacts.Count; i++)
        {
            var volume = contacts[i];
            var candidate = volume.GameObject.GetComponentInParent<Interactable>();
            if (candidate is null || candidate is InteractionTrigger { useOnEnter: true })
            {
                continue;
            }

            var availability = character?.IsDead == true ? Availability.None : candidate.AvailabilityFor(Inventory);
            if (availability == Availability.None)
            {
                continue;
            }

            var offset = volume.WorldBounds.Center - here;
            offset.Y = 0f;
            var distance = offset.LengthSquared();

            // Something ready to use wins over something that still asks for an item.
            if (availability > bestAvailability || (availability == bestAvailability && distance < bestDistance))
            {
                best = candidate;
                bestAvailability = availability;
                bestDistance = distance;
            }
        }

        SetTarget(best, bestAvailability);
        if (best is null)
        {
            ShowWaiting();
        }
    }

    // Nothing to use: the nearest thing that says why not yet has its say.
    private void ShowWaiting()
    {
        var text = "";
        for (var i = 0; i < contacts.Count && text.Length == 0; i++)
        {
            text = contacts[i].GameObject.GetComponentInParent<Interactable>()?.WaitingText ?? "";
        }

        if (!ReferenceEquals(text, waitingShown))
        {
            waitingShown = text;
            PromptText = Tr(text);
        }
    }

    private void SetTarget(Interactable? next, Availability availability)
    {
        var version = Inventory?.Version ?? 0;
        var revision = World.GetService<ILocalization>()?.Revision ?? 0;
        if (next == target && availability == targetAvailability && version == promptInventoryVersion && revision == promptRevision)
        {
            return;
        }

        target = next;
        targetAvailability = availability;
        promptInventoryVersion = version;
        promptRevision = revision;
        waitingShown = "";
        PromptText = next is null ? "" : availability == Availability.Ready
            ? useKeyLabel + "  " + Tr(next.PromptLabel)
            : next.notYet.Length > 0 ? Tr(next.notYet) : string.Format(System.Globalization.CultureInfo.InvariantCulture, Tr(NeedsItem), Tr(next.NeededItem(Inventory)));
    }

    // Prompts are put together here, so each part shows in the player's language.
    private string Tr(string source) => World.GetService<ILocalization>()?.Translate(source) ?? source;
}
