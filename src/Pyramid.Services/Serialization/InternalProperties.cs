using System.Collections.Concurrent;
using System.Reflection;
using Pyramid.Engine.Core;

namespace Pyramid.Services.Serialization;

/// <summary>
/// The non-public properties of engine components that saved data reaches by key: the key with its first
/// letter raised ("editorEnabled" is the property EditorEnabled), on the kind or any of its bases.
/// </summary>
internal static class InternalProperties
{
    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo?> Cache = new();

    public static PropertyInfo Get(Component component, string key)
    {
        var type = component.GetType();
        return Cache.GetOrAdd((type, key), static k => Find(k.Item1, k.Item2))
            ?? throw new InvalidOperationException($"{type.Name} has no non-public property for the key '{key}'.");
    }

    private static PropertyInfo? Find(Type type, string key)
    {
        if (key.Length == 0)
        {
            return null;
        }

        var name = char.ToUpperInvariant(key[0]) + key[1..];
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (p is not null && p.GetIndexParameters().Length == 0)
            {
                return p;
            }
        }

        return null;
    }
}
