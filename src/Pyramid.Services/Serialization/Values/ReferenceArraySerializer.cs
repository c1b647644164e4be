/*
 * Stores arrays and lists of engine objects as a JSON array, handing each item to the
 * ReferenceSerializer it was given. Reading gathers the items in a list of the element type and
 * turns that into an array only when the requested type is one.
 */
using System.Collections;
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

/// <summary>An array or list of references, each as <see cref="ReferenceSerializer"/> writes it.</summary>
public sealed class ReferenceArraySerializer(ReferenceSerializer element) : ValueSerializer
{
    /// <summary>
    /// Matches arrays and exactly List&lt;T&gt;, and only when the element serializer takes the
    /// element type; a class derived from List&lt;T&gt; is not matched.
    /// </summary>
    public override bool Handles(Type type) => ElementType(type) is { } e && element.Handles(e);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context)
    {
        if (value is null)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartArray();
        foreach (var item in (IEnumerable)value)
        {
            element.Write(json, item, context);
        }

        json.WriteEndArray();
    }

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        if (json.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        Expect(ref json, JsonTokenType.StartArray, "an array of references");
        var elementType = ElementType(type)!;
        // The element type is known only at run time and the count only at the end, so a List<T>
        // is made by reflection and filled through IList.
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        while (json.Read() && json.TokenType != JsonTokenType.EndArray)
        {
            // A null item is added like any other, so [null, {"material": "fire"}] keeps its
            // length of 2 and its positions.
            items.Add(element.Read(ref json, elementType, context));
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            items.CopyTo(array, 0);
            return array;
        }

        return items;
    }

    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType() :
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
}
