/*
 * Writes and reads a run of floats as one JSON object, pairing values[i] with names[i], and leaves
 * the form of each float to SingleSerializer. Callers pass spans of equal length in the same
 * order.
 */
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

/// <summary>Vectors and quaternions as objects of named floats: {"x": 1, "y": 2, "z": 3}.</summary>
internal static class VectorMembers
{
    public static void Write(Utf8JsonWriter json, ReadOnlySpan<float> values, ReadOnlySpan<string> names)
    {
        json.WriteStartObject();
        for (var i = 0; i < values.Length; i++)
        {
            json.WritePropertyName(names[i]);
            SingleSerializer.WriteSingle(json, values[i]);
        }

        json.WriteEndObject();
    }

    // Every member exactly once, in any order; anything else is a fault, since a half-read vector is no vector.
    public static void Read(ref Utf8JsonReader json, scoped Span<float> values, ReadOnlySpan<string> names)
    {
        if (json.TokenType != JsonTokenType.StartObject)
        {
            throw new SerializedDataException($"expected an object of {string.Join(", ", names.ToArray())}, found {json.TokenType}");
        }

        // Bit i is set once names[i] has been read; an int serves for up to 31 names.
        var seen = 0;
        // Stops on the first token that is not a name, so a complete object leaves the reader on
        // its closing brace.
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            var index = -1;
            for (var i = 0; i < names.Length; i++)
            {
                if (json.ValueTextEquals(names[i]))
                {
                    index = i;
                }
            }

            if (index < 0 || (seen & (1 << index)) != 0)
            {
                throw new SerializedDataException($"unexpected member '{json.GetString()}' in a vector of {string.Join(", ", names.ToArray())}");
            }

            seen |= 1 << index;
            // Moves from the name to its value, where ReadSingle expects the reader to stand.
            json.Read();
            values[index] = SingleSerializer.ReadSingle(ref json);
        }

        // Three names give a full mask of (1 << 3) - 1 = 7; an object with only x and z leaves 5
        // and is refused.
        if (seen != (1 << names.Length) - 1)
        {
            throw new SerializedDataException($"a vector needs all of {string.Join(", ", names.ToArray())}");
        }
    }
}
