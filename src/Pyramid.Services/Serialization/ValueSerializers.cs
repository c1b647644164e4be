using Pyramid.Services.Serialization.Values;

namespace Pyramid.Services.Serialization;

/// <summary>The library's serializers of every value kind, and the pick by type for untyped writes and reads.</summary>
public static class ValueSerializers
{
    public static readonly BooleanSerializer Boolean = new();
    public static readonly SingleSerializer Single = new();
    public static readonly Int32Serializer Int32 = new();
    public static readonly UInt32Serializer UInt32 = new();
    public static readonly StringSerializer String = new();
    public static readonly Vector3Serializer Vector3 = new();
    public static readonly Vector4Serializer Vector4 = new();
    public static readonly QuaternionSerializer Quaternion = new();
    public static readonly BoundsSerializer Bounds = new();

    /// <summary>The one serializer of all enumerations.</summary>
    public static readonly EnumSerializer Enumeration = new();

    public static readonly ReferenceSerializer Reference = new();
    public static readonly ReferenceArraySerializer ReferenceArray = new(Reference);

    private static readonly ValueSerializer[] All = [Boolean, Single, Int32, UInt32, String, Vector3, Vector4, Quaternion, Bounds, Enumeration, Reference, ReferenceArray];

    /// <summary>The serializer for values of the type, or a fault when the library has none.</summary>
    public static ValueSerializer For(Type type)
    {
        foreach (var s in All)
        {
            if (s.Handles(type))
            {
                return s;
            }
        }

        throw new InvalidOperationException($"The serialization library has no serializer for {type.Name}.");
    }
}
