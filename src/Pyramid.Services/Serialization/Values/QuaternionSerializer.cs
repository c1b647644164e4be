/*
 * Stores a quaternion through VectorMembers as the four named members x, y, z and w.
 */
using System.Numerics;
using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

public sealed class QuaternionSerializer : ValueSerializer
{
    /// <summary>
    /// The position of a name here is the index of its component in both Write and Read, so the
    /// three orders must stay in step.
    /// </summary>
    private static readonly string[] Names = ["x", "y", "z", "w"];

    public override bool Handles(Type type) => type == typeof(Quaternion);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context)
    {
        var q = (Quaternion)value!;
        VectorMembers.Write(json, [q.X, q.Y, q.Z, q.W], Names);
    }

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        Span<float> q = stackalloc float[4];
        VectorMembers.Read(ref json, q, Names);
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }
}
