/*
 * Stores an int as a JSON number, and on reading refuses other tokens as well as numbers that do
 * not fit.
 */
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

public sealed class Int32Serializer : ValueSerializer
{
    public override bool Handles(Type type) => type == typeof(int);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context) => json.WriteNumberValue((int)value!);

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        Expect(ref json, JsonTokenType.Number, "a whole number");
        // TryGetInt32 fails on fractions and overflow, such as 1.5 or 3000000000.
        return json.TryGetInt32(out var n) ? n : throw new SerializedDataException("expected a 32-bit whole number");
    }
}
