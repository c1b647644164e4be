/*
 * Stores a box as an object with the vectors "center" and "extents", using Vector3Serializer for
 * both. Write halves the size and Read doubles it again, so the two factors must change together:
 * a size of (2, 4, 6) is saved as (1, 2, 3).
 */
using System.Text.Json;
using Pyramid.Engine.Physics;

namespace Pyramid.Services.Serialization.Values;

/// <summary>A bounding box as its centre and extents (half its size).</summary>
public sealed class BoundsSerializer : ValueSerializer
{
    public override bool Handles(Type type) => type == typeof(Bounds);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context)
    {
        var b = (Bounds)value!;
        json.WriteStartObject();
        json.WritePropertyName("center");
        Vector3Serializer.WriteVector(json, b.Center);
        json.WritePropertyName("extents");
        Vector3Serializer.WriteVector(json, b.Size * 0.5f);
        json.WriteEndObject();
    }

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        Expect(ref json, JsonTokenType.StartObject, "a box of center and extents");
        // Null marks a member not yet seen, which lets the two come in either order; a repeated
        // one keeps its last value.
        System.Numerics.Vector3? center = null;
        System.Numerics.Vector3? extents = null;
        // Leaves the loop on the closing brace, the last token of the value, where the caller
        // expects the reader to stand.
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            var isCenter = json.ValueTextEquals("center");
            if (!isCenter && !json.ValueTextEquals("extents"))
            {
                throw new SerializedDataException($"unexpected member '{json.GetString()}' in a box");
            }

            // Moves from the member's name to the first token of its vector.
            json.Read();
            var v = Vector3Serializer.ReadVector(ref json);
            if (isCenter)
            {
                center = v;
            }
            else
            {
                extents = v;
            }
        }

        if (center is null || extents is null)
        {
            throw new SerializedDataException("a box needs its center and its extents");
        }

        return Bounds.FromCenterSize(center.Value, extents.Value * 2f);
    }
}
