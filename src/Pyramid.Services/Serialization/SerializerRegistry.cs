using System.Reflection;

namespace Pyramid.Services.Serialization;

/// <summary>
/// The serializers of component kinds and of their arrays, found by reflection once. Every component
/// serializer class is made before any array serializer (an array serializer takes its element
/// serializer's instance), each group in declaration order. A kind without a serializer of its own is
/// handled by the serializer of its nearest base.
/// </summary>
public sealed class SerializerRegistry
{
    [ThreadStatic]
    private static SerializerRegistry? building;

    private readonly List<ComponentSerializerBase> serializers = [];
    private readonly List<ArraySerializerBase> arraySerializers = [];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentSerializerBase?> byKind = new();

    private readonly Func<Type, ComponentSerializerBase?> find;

    private SerializerRegistry()
    {
        find = Find;
    }

    public IReadOnlyList<ComponentSerializerBase> Serializers => serializers;

    public IReadOnlyList<ArraySerializerBase> ArraySerializers => arraySerializers;

    /// <summary>Makes every serializer class of the assemblies, once each, into a new registry.</summary>
    public static SerializerRegistry Build(params Assembly[] assemblies)
    {
        var registry = new SerializerRegistry();
        var classes = new List<Type>();
        foreach (var assembly in assemblies)
        {
            classes.AddRange(assembly.GetTypes().Where(static t => !t.IsAbstract && (t.IsSubclassOf(typeof(ComponentSerializerBase)) || t.IsSubclassOf(typeof(ArraySerializerBase)))).OrderBy(static t => t.MetadataToken));
        }

        building = registry;
        try
        {
            foreach (var type in classes.Where(static t => t.IsSubclassOf(typeof(ComponentSerializerBase))).Concat(classes.Where(static t => t.IsSubclassOf(typeof(ArraySerializerBase)))))
            {
                Activator.CreateInstance(type, nonPublic: true);
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw ex.InnerException;
        }
        finally
        {
            building = null;
        }

        return registry;
    }

    /// <summary>The serializer of the kind or of its nearest base, or null.</summary>
    public ComponentSerializerBase? For(Type componentType) => byKind.GetOrAdd(componentType, find);

    private ComponentSerializerBase? Find(Type componentType)
    {
        for (var t = componentType; t is not null; t = t.BaseType)
        {
            foreach (var s in serializers)
            {
                if (s.ComponentType == t)
                {
                    return s;
                }
            }
        }

        return null;
    }

    /// <summary>The serializer of arrays of the element kind (or of its nearest base), or null.</summary>
    public ArraySerializerBase? ForArray(Type elementType)
    {
        for (var t = elementType; t is not null; t = t.BaseType)
        {
            foreach (var s in arraySerializers)
            {
                if (s.ArrayType.GetElementType() == t)
                {
                    return s;
                }
            }
        }

        return null;
    }

    internal static void Join(ComponentSerializerBase serializer)
    {
        var registry = building ?? throw new InvalidOperationException($"{serializer.GetType().Name} is made only by the registry as it is built.");
        if (registry.serializers.Any(s => s.ComponentType == serializer.ComponentType))
        {
            throw new InvalidOperationException($"Two serializers handle {serializer.ComponentType.Name}.");
        }

        registry.serializers.Add(serializer);
    }

    internal static void Join(ArraySerializerBase serializer)
    {
        var registry = building ?? throw new InvalidOperationException($"{serializer.GetType().Name} is made only by the registry as it is built.");
        registry.arraySerializers.Add(serializer);
    }
}
