/*
 * Converts Vector4 to and from a JSON object of four named floats by way of VectorMembers, which
 * does the checking.
 */
using System.Numerics;
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

public sealed class Vector4Serializer : ValueSerializer
{
    /// <summary>
    /// The order must match the component lists in Write and Read; w comes last, at index 3.
    /// </summary>
    private static readonly string[] Names = ["x", "y", "z", "w"];

    public override bool Handles(Type type) => type == typeof(Vector4);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context)
    {
        var v = (Vector4)value!;
        VectorMembers.Write(json, [v.X, v.Y, v.Z, v.W], Names);
    }

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        Span<float> v = stackalloc float[4];
        VectorMembers.Read(ref json, v, Names);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
