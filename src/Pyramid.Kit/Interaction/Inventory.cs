using System.Numerics;
using System.Text;
using Pyramid.Engine.Core;

namespace Pyramid.Kit.Interaction;

/// <summary>
/// What the player carries. The newest item sits in the right hand (the "HandR" socket), earlier ones
/// ride at the "Satchel" socket; every carried item is a descendant of the player, as game code that
/// checks for the hand torch expects.
/// </summary>
public sealed class Inventory : Behaviour
{
    /// <summary>Name of the hand socket below the player.</summary>
    public string handSocket = "HandR";

    public string satchelSocket = "Satchel";

    private readonly List<CollectableItem> items = [];
    private Transform? hand;
    private Transform? satchel;

    /// <summary>Raised whenever an item is added or taken.</summary>
    public event Action? Changed;

    public IReadOnlyList<CollectableItem> Items => items;

    /// <summary>Bumped on every change, so the HUD redraws only then.</summary>
    public int Version { get; private set; }

    protected override void Awake()
    {
        hand = PrefabParts.FindDescendant(Transform, handSocket);
        satchel = PrefabParts.FindDescendant(Transform, satchelSocket);
    }

    public bool Has(string itemName) => FindItem(itemName) is not null;

    public CollectableItem? FindItem(string itemName)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].ItemName == itemName)
            {
                return items[i];
            }
        }

        return null;
    }

    internal void Add(CollectableItem item)
    {
        if (items.Contains(item))
        {
            return;
        }

        items.Add(item);
        Arrange();
        Version++;
        Changed?.Invoke();
    }

    internal bool Remove(CollectableItem item)
    {
        if (!items.Remove(item))
        {
            return false;
        }

        Arrange();
        Version++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The carried item names, for the console; "nothing" when empty.</summary>
    public string Describe()
    {
        if (items.Count == 0)
        {
            return "nothing";
        }

        var text = new StringBuilder();
        foreach (var item in items)
        {
            if (text.Length > 0)
            {
                text.Append(", ");
            }

            text.Append(item.ItemName);
        }

        return text.ToString();
    }

    private void Arrange()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var inHand = i == items.Count - 1;
            var socket = (inHand ? hand : satchel) ?? Transform;
            item.Transform.SetParent(socket);
            if (inHand)
            {
                item.Transform.LocalPosition = item.holdPosition;
                item.Transform.LocalEulerAngles = item.holdRotation;
            }
            else
            {
                // Stacked along the satchel so several books or relics stay apart.
                item.Transform.LocalPosition = new Vector3(0f, -0.05f * i, 0.12f * i);
                item.Transform.LocalEulerAngles = Vector3.Zero;
            }
        }
    }
}
