namespace Pyramid.Services.Serialization;

/// <summary>A serializer handed an object of a kind it does not handle; raised before anything is written or read.</summary>
public sealed class SerializerCastException(Type expected, Type? actual)
    : InvalidCastException($"A serializer of {expected.Name} was given {(actual is null ? "nothing" : "a " + actual.Name)}.")
{
    public Type Expected { get; } = expected;

    public Type? Actual { get; } = actual;
}
