using System.Collections.Concurrent;

namespace Pyramid.Engine.Rendering;

/// <summary>A material by name ("fire", "dust", "sandstone"); the window makes its look by code.</summary>
public sealed class MaterialAsset
{
    private static readonly ConcurrentDictionary<string, MaterialAsset> Materials = new(StringComparer.Ordinal);

    private MaterialAsset(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public static MaterialAsset Get(string name) => Materials.GetOrAdd(name, static n => new MaterialAsset(n));

    public override string ToString() => Name;
}
