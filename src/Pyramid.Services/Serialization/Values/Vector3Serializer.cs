/*
 * Converts Vector3 to and from a JSON object of named floats by way of VectorMembers, which does
 * the checking.
 */
using System.Numerics;
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

public sealed class Vector3Serializer : ValueSerializer
{
    /// <summary>
    /// Position ties a name to its component: index 1 is written from v.Y and read back into v[1],
    /// so the order must match both methods below.
    /// </summary>
    private static readonly string[] Names = ["x", "y", "z"];

    public override bool Handles(Type type) => type == typeof(Vector3);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context) => WriteVector(json, (Vector3)value!);

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context) => ReadVector(ref json);

    internal static void WriteVector(Utf8JsonWriter json, Vector3 v) => VectorMembers.Write(json, [v.X, v.Y, v.Z], Names);

    internal static Vector3 ReadVector(ref Utf8JsonReader json)
    {
        Span<float> v = stackalloc float[3];
        VectorMembers.Read(ref json, v, Names);
        return new Vector3(v[0], v[1], v[2]);
    }
}
