using System.Text.Json;
using Pyramid.Engine.Core;

namespace Pyramid.Services.Serialization;

/// <summary>
/// What a component serializer writes its properties through: one JSON member per key, in the order
/// written, its value typed by the serializer given or picked from the value.
/// </summary>
public sealed class PropertyWriter
{
    private readonly Utf8JsonWriter json;

    public PropertyWriter(Utf8JsonWriter json, SerializationContext context)
    {
        this.json = json;
        Context = context;
    }

    public SerializationContext Context { get; }

    /// <summary>Stores the value with the serializer of its kind.</summary>
    public void Write<T>(string key, T value, ValueSerializer serializer)
    {
        json.WritePropertyName(key);
        serializer.Write(json, value, Context);
    }

    /// <summary>Stores the value with the serializer its run-time type asks for.</summary>
    public void WriteUntyped(string key, object? value)
    {
        json.WritePropertyName(key);
        if (value is null)
        {
            json.WriteNullValue();
            return;
        }

        ValueSerializers.For(value.GetType()).Write(json, value, Context);
    }

    /// <summary>Stores a reference to the engine object, not its content.</summary>
    public void WriteReference(string key, object? engineObject)
    {
        json.WritePropertyName(key);
        ValueSerializers.Reference.Write(json, engineObject, Context);
    }

    /// <summary>Stores the value of the component's non-public property of that key.</summary>
    public void WriteInternal(string key, Component component)
    {
        var property = InternalProperties.Get(component, key);
        json.WritePropertyName(key);
        ValueSerializers.For(property.PropertyType).Write(json, property.GetValue(component), Context);
    }

    /// <summary>Stores the component's non-public property of that key as a reference.</summary>
    public void WriteInternalReference(string key, Component component)
    {
        var property = InternalProperties.Get(component, key);
        json.WritePropertyName(key);
        ValueSerializers.Reference.Write(json, property.GetValue(component), Context);
    }
}
