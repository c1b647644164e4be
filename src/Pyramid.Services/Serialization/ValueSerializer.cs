using System.Text.Json;

namespace Pyramid.Services.Serialization;

/// <summary>
/// Writes and reads one kind of value. <see cref="Read"/> starts on the value's first token and leaves
/// the reader on its last; a value of the wrong shape is a <see cref="SerializedDataException"/>.
/// </summary>
public abstract class ValueSerializer
{
    /// <summary>Whether values of this type are this serializer's.</summary>
    public abstract bool Handles(Type type);

    public abstract void Write(Utf8JsonWriter json, object? value, SerializationContext context);

    public abstract object? Read(ref Utf8JsonReader json, Type type, SerializationContext context);

    protected static void Expect(ref Utf8JsonReader json, JsonTokenType token, string what)
    {
        if (json.TokenType != token)
        {
            throw new SerializedDataException($"expected {what}, found {Describe(json.TokenType)}");
        }
    }

    protected static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
