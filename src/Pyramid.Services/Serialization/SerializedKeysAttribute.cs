namespace Pyramid.Services.Serialization;

/// <summary>The ordered keys a component serializer handles: those it writes, and those it only recognises.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SerializedKeysAttribute(params string[] keys) : Attribute
{
    public IReadOnlyList<string> Keys { get; } = keys;
}
