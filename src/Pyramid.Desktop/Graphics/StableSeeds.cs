using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// A number for each lamp and emitter that is the same in every run and every build: made from the
/// object's place in the scene (its name and those of its parents, its index among its siblings, the
/// component's index on the object) and where it stood when first drawn. A flame's sparks and a lamp's
/// flicker follow it. An identity hash code, used before, depends on how many objects the thread had
/// hashed until then, so any unrelated cache or worker thread changed how every torch looked.
/// </summary>
public sealed class StableSeeds
{
    private readonly Dictionary<Component, int> seeds = new(ReferenceEqualityComparer.Instance);

    public int For(Component component)
    {
        if (!seeds.TryGetValue(component, out var seed))
        {
            seed = Compute(component);
            seeds[component] = seed;
        }

        return seed;
    }

    /// <summary>Forgets every object (a new scene); the kept ones get their same numbers again.</summary>
    public void Clear() => seeds.Clear();

    public static int Compute(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var hash = 2166136261u;
        var go = component.GameObject;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                hash = Mix(hash, (uint)i);
                break;
            }
        }

        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Name)
            {
                hash = Mix(hash, c);
            }

            var siblings = t.Parent?.Children;
            if (siblings is not null)
            {
                for (var i = 0; i < siblings.Count; i++)
                {
                    if (ReferenceEquals(siblings[i], t))
                    {
                        hash = Mix(hash, (uint)i);
                        break;
                    }
                }
            }

            hash = Mix(hash, '/');
        }

        // Roots of the same name stand in different places.
        var at = Vector3.Round(go.Transform.Position * 100f);
        hash = Mix(Mix(Mix(hash, (uint)(int)at.X), (uint)(int)at.Y), (uint)(int)at.Z);
        return (int)(hash & 0x7FFFFFFF);
    }

    private static uint Mix(uint hash, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (value & 0xFF)) * 16777619u;
            value >>= 8;
        }

        return hash;
    }
}
