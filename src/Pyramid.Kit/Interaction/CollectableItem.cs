using Pyramid.Engine.Core;

namespace Pyramid.Kit.Interaction;

/// <summary>A pick-up the player carries (books, the key, relics, the hand torch, perfume bottles).</summary>
public class CollectableItem : Behaviour
{
    /// <summary>What the item is called when a place asks for it ("Book", "GoldKey", ...).</summary>
    public string itemName = "";

    /// <summary>Shown on the HUD.</summary>
    public string displayName = "";

    public string prompt = "Pick up";

    public List<EventBinding> onCollect = [];
}
