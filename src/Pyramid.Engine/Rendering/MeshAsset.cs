using System.Collections.Concurrent;

namespace Pyramid.Engine.Rendering;

/// <summary>A mesh by name: one of the built-in shapes or one made by code.</summary>
public sealed class MeshAsset
{
    private static readonly ConcurrentDictionary<string, MeshAsset> Meshes = new(StringComparer.Ordinal);

    private MeshAsset(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public static MeshAsset Get(string name) => Meshes.GetOrAdd(name, static n => new MeshAsset(n));

    public override string ToString() => Name;
}
