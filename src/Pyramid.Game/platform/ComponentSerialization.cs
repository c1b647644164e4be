using System.Text;
using System.Text.Json;
using Pyramid.Engine.Core;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Platform;

/// <summary>
/// The component serialization library as the game uses it: the registry of the game's serializers,
/// built once at start-up, and snapshots of the saved component state of a scene.
/// </summary>
public static class ComponentSerialization
{
    private static readonly Lazy<SerializerRegistry> Built = new(static () => SerializerRegistry.Build(typeof(ComponentSerialization).Assembly));

    public static SerializerRegistry Registry => Built.Value;

    /// <summary>Builds the registry now, so a fault in a serializer shows at start-up.</summary>
    public static void Start() => _ = Built.Value;

    /// <summary>
    /// Writes the state of every saved component of the scene, or of the object and its descendants, to
    /// the file (complete or not at all: it is written beside and moved into place). Returns the count.
    /// </summary>
    public static int SaveSnapshot(World world, string file, GameObject? under = null)
    {
        var full = Path.GetFullPath(file);
        var temporary = full + ".part";
        try
        {
            int count;
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                count = ComponentSnapshot.Write(stream, world, Registry, under);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
            return count;
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>Restores a snapshot into the loaded scene; returns the count. A bad file is a <see cref="SerializedDataException"/>.</summary>
    public static int LoadSnapshot(World world, string file) =>
        ComponentSnapshot.Read(File.ReadAllBytes(file), file, world, Registry);

    /// <summary>One component's properties as a JSON object, through its serializer.</summary>
    public static string WriteComponent(Component component)
    {
        var serializer = Registry.For(component.GetType()) ?? throw new ArgumentException($"{component.KindName} is not a kind whose state is saved.", nameof(component));
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            serializer.WriteComponent(component, new PropertyWriter(json, SerializationContext.For(component)));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a JSON object of properties into the component, through its serializer.</summary>
    public static void ReadComponent(string json, Component component)
    {
        var serializer = Registry.For(component.GetType()) ?? throw new ArgumentException($"{component.KindName} is not a kind whose state is saved.", nameof(component));
        var reader = new PropertyReader(Encoding.UTF8.GetBytes(json), SerializationContext.For(component));
        serializer.ReadComponent<object>(reader, component);
    }
}
