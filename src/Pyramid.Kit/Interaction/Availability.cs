namespace Pyramid.Kit.Interaction;

/// <summary>Whether the player can use something right now.</summary>
public enum Availability
{
    /// <summary>Nothing to do here (switched off, used up, or its item collection is off).</summary>
    None,

    /// <summary>Usable once the player carries the item it asks for; the HUD says which.</summary>
    NeedsItem,

    Ready,
}
