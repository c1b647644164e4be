using System.Reflection;

namespace Pyramid.Services.Serialization;

/// <summary>
/// Teaches the library one kind of component: <see cref="WriteComponent"/> writes its properties under
/// fixed keys, <see cref="ReadComponent"/> reads them back into an existing component. Made only by the
/// registry as it is built, which it joins under <see cref="ComponentType"/>.
/// </summary>
public abstract class ComponentSerializerBase
{
    protected ComponentSerializerBase(Type componentType)
    {
        ComponentType = componentType;
        Keys = GetType().GetCustomAttribute<SerializedKeysAttribute>()?.Keys
            ?? throw new InvalidOperationException($"{GetType().Name} is not marked with the keys it handles.");
        SerializerRegistry.Join(this);
    }

    public Type ComponentType { get; }

    /// <summary>The keys it handles, in order, as its class is marked.</summary>
    public IReadOnlyList<string> Keys { get; }

    public abstract void WriteComponent(object obj, PropertyWriter writer);

    public abstract void ReadComponent<T>(PropertyReader reader, object obj);

    /// <summary>The component as the handled kind, or the library's invalid-cast error.</summary>
    protected TComponent Expect<TComponent>(object obj)
        where TComponent : class =>
        obj as TComponent ?? throw new SerializerCastException(typeof(TComponent), obj?.GetType());
}
