using System.Collections.Concurrent;
using System.Reflection;

namespace Pyramid.Engine.Scenes;

/// <summary>The public fields a scene may set on a kind, cached per type.</summary>
public static class FieldSchema
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static FieldInfo? Get(Type type, string name) =>
        Cache.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly)
            .GroupBy(f => f.Name)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal))
            .GetValueOrDefault(name);
}
