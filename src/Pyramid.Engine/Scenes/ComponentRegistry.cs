/*
 * Finds component classes by reflection and maps each simple type name to its type, so that scene
 * files can name them. The static constructor scans this assembly; any other must be passed to
 * Register before a scene names its kinds.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

/// <summary>Component kinds by the name scene files use (the type's name).</summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> Kinds = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> Scanned = new();

    static ComponentRegistry()
    {
        Register(typeof(ComponentRegistry).Assembly);
    }

    /// <summary>Makes every component kind of an assembly known to scene files.</summary>
    public static void Register(Assembly assembly)
    {
        if (!Scanned.TryAdd(assembly, true))
        {
            return;
        }

        foreach (var type in assembly.GetTypes())
        {
            // Create builds components through Activator without arguments, so abstract kinds and
            // those lacking a public parameterless constructor are left out.
            if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                // The key lacks the namespace, so two classes of one name in different namespaces
                // collide and throw.
                if (!Kinds.TryAdd(type.Name, type) && Kinds[type.Name] != type)
                {
                    throw new InvalidOperationException($"Two component kinds are named '{type.Name}'.");
                }
            }
        }
    }

    public static bool TryGet(string kind, out Type type) => Kinds.TryGetValue(kind, out type!);

    public static IEnumerable<string> Names => Kinds.Keys;
}
