namespace Pyramid.Engine.Core;

/// <summary>
/// A number for a component taken from where it sits in its scene: the names and sibling places from the
/// root down, then its kind and place on its object. It is the same in every run and every build, and no
/// other code can shift it, unlike the runtime's identity hash codes, which are handed out in the order
/// objects are first hashed.
/// </summary>
public static class PlaceHash
{
    private const uint Offset = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(Component component)
    {
        var hash = Of(component.Transform, Offset);
        hash = Mix(hash, component.KindName);
        return (int)Mix(hash, IndexOf(component.GameObject.Components, component));
    }

    private static uint Of(Transform transform, uint hash)
    {
        var parent = transform.Parent;
        if (parent is not null)
        {
            hash = Mix(Of(parent, hash), IndexOf(parent.Children, transform));
        }
        else
        {
            // Roots of one name are told apart by their place among the scene's roots, or the kept ones'.
            var go = transform.GameObject;
            var at = IndexOf(go.World.ActiveScene.Roots, go);
            hash = Mix(hash, at >= 0 ? at : (1 << 20) + IndexOf(go.World.PersistentRoots, go));
        }

        return Mix(hash, transform.GameObject.Name);
    }

    private static int IndexOf<T>(IReadOnlyList<T> items, T item)
        where T : class
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    // FNV-1a over the text's UTF-16 units, then a separator so "ab"+"c" and "a"+"bc" differ.
    private static uint Mix(uint hash, string text)
    {
        foreach (var c in text)
        {
            hash = (hash ^ c) * Prime;
        }

        return (hash ^ 0xFFFF) * Prime;
    }

    private static uint Mix(uint hash, int value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (uint)((value >> (8 * i)) & 0xFF)) * Prime;
        }

        return hash;
    }
}
