/*
 * Converts floats to and from JSON, as a number when finite and as a string otherwise. Write and
 * Read only unbox and box around the static WriteSingle and ReadSingle, which VectorMembers also
 * calls for each vector component, so a change to the accepted forms reaches vectors too.
 */
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

/// <summary>32-bit floats; the three values JSON has no number for are written as the strings "NaN", "Infinity" and "-Infinity".</summary>
public sealed class SingleSerializer : ValueSerializer
{
    public override bool Handles(Type type) => type == typeof(float);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context) => WriteSingle(json, (float)value!);

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context) => ReadSingle(ref json);

    internal static void WriteSingle(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            json.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    internal static float ReadSingle(ref Utf8JsonReader json)
    {
        if (json.TokenType == JsonTokenType.Number)
        {
            // For a number such as 1e40 the parse can succeed with an infinity, so the finite
            // check is what turns overflow into an error.
            if (json.TryGetSingle(out var f) && float.IsFinite(f))
            {
                return f;
            }

            throw new SerializedDataException("the number does not fit a 32-bit float");
        }

        if (json.TokenType == JsonTokenType.String)
        {
            // The match is exact and case-sensitive; another string falls out of the switch to the
            // final exception, as does a null token.
            switch (json.GetString())
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }

        throw new SerializedDataException($"expected a number, found {Describe(json.TokenType)}");
    }
}
