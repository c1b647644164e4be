/*
 * Converts strings to and from JSON and keeps null apart from the empty string, since null is
 * written as a JSON null and read back as null.
 */
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

public sealed class StringSerializer : ValueSerializer
{
    public override bool Handles(Type type) => type == typeof(string);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context)
    {
        if (value is null)
        {
            json.WriteNullValue();
        }
        else
        {
            json.WriteStringValue((string)value);
        }
    }

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        if (json.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        // Null has to be handled before this call, which asks for a string token.
        Expect(ref json, JsonTokenType.String, "a string");
        return json.GetString();
    }
}
