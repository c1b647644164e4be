/*
 * Stores a bool as a JSON true or false, and on reading accepts only those two tokens, so the
 * string "true" or the number 1 raises a SerializedDataException.
 */
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

public sealed class BooleanSerializer : ValueSerializer
{
    public override bool Handles(Type type) => type == typeof(bool);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context) => json.WriteBooleanValue((bool)value!);

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context) => json.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new SerializedDataException($"expected a boolean, found {Describe(json.TokenType)}"),
    };
}
