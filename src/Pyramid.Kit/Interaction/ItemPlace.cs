using Pyramid.Engine.Core;

namespace Pyramid.Kit.Interaction;

/// <summary>A stand or place where a carried item is put down; it shows the placed object.</summary>
public class ItemPlace : Behaviour
{
    /// <summary>The item name accepted; empty accepts any carried item.</summary>
    public string acceptsItem = "";

    /// <summary>Shown (activated) once the item is placed.</summary>
    public GameObject? placedObject;

    public string prompt = "Place";

    public List<EventBinding> onPlaced = [];
}
