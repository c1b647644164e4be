using Pyramid.Engine.Core;

namespace Pyramid.Services.Serialization;

/// <summary>What references are written against and resolved in: the world, and the component being handled.</summary>
public sealed class SerializationContext
{
    public SerializationContext(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>A context for reading or writing the one component.</summary>
    public static SerializationContext For(Component component) => new(component.World) { Owner = component };

    /// <summary>The component being written or read; a clip reference names a clip of it.</summary>
    public Component? Owner { get; internal set; }
}
