using Pyramid.Engine.Core;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// The use switch of a usable object (the name scene files know it by): on it or below it, it lets the
/// player collect or use the object while switched on. Switched off, on an inactive object or destroyed,
/// the object's prompt and use are gone, so scenes and game code arm and disarm torches, stands and buttons
/// through it. It holds nothing but that switch.
/// </summary>
public class ItemCollection : Behaviour
{
    /// <summary>Whether it lets its object be used now.</summary>
    public bool AllowsUse => IsActiveAndEnabled;

    /// <summary>The switch that gates <paramref name="usable"/>: the first on it or below it, switched on or not; null when none does.</summary>
    public static ItemCollection? Of(GameObject usable) => usable.GetComponentInChildren<ItemCollection>(includeInactive: true);
}
