using System.Collections;
using System.Text.Json;

namespace Pyramid.Services.Serialization;

/// <summary>
/// Arrays of one kind of component, element by element through the element serializer: written as a JSON
/// array of objects, read back into an array of existing components of the same length.
/// </summary>
public abstract class ArraySerializerBase
{
    protected ArraySerializerBase(Type arrayType, ComponentSerializerBase? elementSerializer)
    {
        if (elementSerializer is null)
        {
            throw new InvalidOperationException($"{GetType().Name} was made before the serializer of its elements.");
        }

        if (!arrayType.IsArray || !elementSerializer.ComponentType.IsAssignableFrom(arrayType.GetElementType()))
        {
            throw new InvalidOperationException($"{GetType().Name}: {arrayType.Name} is not an array of {elementSerializer.ComponentType.Name}.");
        }

        ArrayType = arrayType;
        ElementSerializer = elementSerializer;
        SerializerRegistry.Join(this);
    }

    public Type ArrayType { get; }

    public ComponentSerializerBase ElementSerializer { get; }

    public void WriteArray(Array components, Utf8JsonWriter json, SerializationContext context)
    {
        var writer = new PropertyWriter(json, context);
        json.WriteStartArray();
        foreach (var component in components)
        {
            context.Owner = component as Engine.Core.Component;
            json.WriteStartObject();
            ElementSerializer.WriteComponent(component, writer);
            json.WriteEndObject();
        }

        context.Owner = null;
        json.WriteEndArray();
    }

    /// <summary>Reads the array the reader's data starts with into the components, in order.</summary>
    public void ReadArray(PropertyReader reader, IList components) => reader.ReadArray(this, components);
}
