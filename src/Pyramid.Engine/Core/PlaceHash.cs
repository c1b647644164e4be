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
        var parts = component.GameObject.Components;
        for (var i = 0; i < parts.Count; i++)
        {
            if (ReferenceEquals(parts[i], component))
            {
                hash = Mix(hash, i);
                break;
            }
        }

        return (int)hash;
    }

    private static uint Of(Transform transform, uint hash)
    {
        var parent = transform.Parent;
        if (parent is not null)
        {
            hash = Of(parent, hash);
            var siblings = parent.Children;
            for (var i = 0; i < siblings.Count; i++)
            {
                if (ReferenceEquals(siblings[i], transform))
                {
                    hash = Mix(hash, i);
                    break;
                }
            }
        }

        return Mix(hash, transform.GameObject.Name);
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
