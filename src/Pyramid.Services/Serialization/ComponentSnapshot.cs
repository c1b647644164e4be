/*
 * Saves component state to a JSON snapshot and puts it back into the loaded scene. Write gathers
 * components with Collect, root by root or under one object, and lets each one's serializer fill
 * its own JSON object. Read goes over the same bytes in three steps that depend on their order:
 * CheckSyntax, then FindTargets, which matches each entry to a live component and remembers where
 * its properties start, then a loop that resumes a PropertyReader at that place. Only that last
 * loop changes components, so a fault in the first two leaves the scene as it was.
 */
using System.Text.Json;
using Pyramid.Engine.Core;
using Pyramid.Services.Serialization.Values;

namespace Pyramid.Services.Serialization;

/// <summary>
/// The state of every component that has a serializer, in a scene or under one object, as one JSON file:
/// a header (format, version, scene) and one object per component, whose first members "$path", "$kind"
/// (and "$index" for a second component of a kind) name it and whose other members are its properties
/// in the order its serializer wrote them. Reading checks the whole file and finds every component before
/// it applies anything; a value that then fails stops the load with an error that says what was applied.
/// </summary>
public static class ComponentSnapshot
{
    /// <summary>
    /// Written by Write and compared exactly in FindTargets, so a changed value makes snapshots
    /// saved earlier unreadable.
    /// </summary>
    public const string FormatName = "pyramid-component-snapshot";
    /// <summary>
    /// Compared for equality, so a file with a lower number is refused just like one with a higher
    /// number.
    /// </summary>
    public const int Version = 1;

    /// <summary>Writes the snapshot; returns how many components it holds.</summary>
    public static int Write(Stream stream, World world, SerializerRegistry registry, GameObject? under = null)
    {
        // The serializer is looked up once, while collecting, and kept beside its component; the
        // list's length is also the result.
        var components = new List<(Component Component, ComponentSerializerBase Serializer)>();
        if (under is not null)
        {
            Collect(under, registry, components);
        }
        else
        {
            foreach (var root in world.Roots)
            {
                Collect(root, registry, components);
            }
        }

        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        var context = new SerializationContext(world);
        var writer = new PropertyWriter(json, context);
        json.WriteStartObject();
        // Must come before "components": FindTargets refuses an array it meets before the format.
        json.WriteString("format", FormatName);
        json.WriteNumber("version", Version);
        json.WriteString("scene", world.ActiveScene.Name);
        if (under is not null)
        {
            // A note for people only: reading passes over this member as an unknown one, and the
            // paths are still resolved against the whole world.
            json.WriteString("under", ScenePath.Of(under));
        }

        json.WriteStartArray("components");
        foreach (var (component, serializer) in components)
        {
            json.WriteStartObject();
            // The names must precede the properties, because FindTarget stops looking for them at
            // the first other member.
            json.WriteString("$path", ScenePath.Of(component.GameObject));
            json.WriteString("$kind", component.KindName);
            var index = ReferenceSerializer.IndexOfKind(component);
            // Left out for the first of its kind, since FindTarget starts from 0. Of two
            // components of one kind on an object, the second gets "$index": 1.
            if (index > 0)
            {
                json.WriteNumber("$index", index);
            }

            // Set before the serializer runs, because the one context serves all components and
            // would otherwise still name the previous one.
            context.Owner = component;
            serializer.WriteComponent(component, writer);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        return components.Count;
    }

    /// <summary>
    /// Applies a snapshot to the loaded scene; returns how many components it restored. Throws
    /// <see cref="SerializedDataException"/> for a damaged or foreign file, naming the key and the place.
    /// </summary>
    public static int Read(ReadOnlyMemory<byte> data, string dataName, World world, SerializerRegistry registry)
    {
        // Must run first: FindTargets reads tokens without catching JsonException, so broken JSON
        // has to be reported here.
        CheckSyntax(data.Span, dataName);
        var targets = FindTargets(data, dataName, world, registry);
        var context = new SerializationContext(world);
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            context.Owner = target.Component;
            // The offset and state lie inside the component's object, past its names; "opened:
            // true" keeps the reader from expecting another opening brace.
            var reader = new PropertyReader(data, target.Offset, target.State, opened: true, context);
            try
            {
                target.Serializer.ReadComponent<object>(reader, target.Component);
            }
            catch (Exception ex) when (ex is SerializedDataException or InvalidOperationException or InvalidCastException or ArgumentException)
            {
                // Errors of other types are wrapped so that callers get one exception type.
                // CurrentKey still names the failing key, as closing the enumeration does not
                // clear it.
                var fault = ex as SerializedDataException ?? new SerializedDataException(ex.Message, reader.CurrentKey, inner: ex);
                if (fault.Line == 0)
                {
                    var (line, column) = PropertyReader.Position(data.Span, target.Offset);
                    fault = fault.At(reader.CurrentKey, line, column);
                }

                throw fault.In(dataName, Applied(targets, i, reader));
            }

            // A serializer must enumerate until no key is left and dispose the enumeration;
            // otherwise the remaining properties would be dropped silently. This blames the
            // serializer, not the data, and comes after the component was changed.
            if (reader.IsEnumerating || !reader.IsAtEnd)
            {
                throw new InvalidOperationException($"{target.Serializer.GetType().Name} left the properties of {target.Path} unfinished.");
            }
        }

        return targets.Count;
    }

    /// <summary>
    /// Depth first, an object's own components before those of its children, which sets the order
    /// in the file and so the order of restoring. A destroyed object drops out with everything
    /// below it, and components without a serializer are left out.
    /// </summary>
    private static void Collect(GameObject go, SerializerRegistry registry, List<(Component, ComponentSerializerBase)> into)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (registry.For(c.GetType()) is { } serializer)
            {
                into.Add((c, serializer));
            }
        }

        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, registry, into);
        }
    }

    private static void CheckSyntax(ReadOnlySpan<byte> data, string dataName)
    {
        var r = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            while (r.Read())
            {
            }
        }
        catch (JsonException ex)
        {
            throw new SerializedDataException($"damaged file: {ex.Message}", null, (int)(ex.LineNumber ?? 0) + 1, (int)(ex.BytePositionInLine ?? 0) + 1, dataName, inner: ex);
        }

        if (r.TokenType == JsonTokenType.None)
        {
            throw new SerializedDataException("the file is empty", dataName: dataName);
        }
    }

    /// <summary>
    /// Offset and State belong together: the offset says where to resume in the whole data, the
    /// state tells a new reader how deeply it is nested there and what may follow.
    /// </summary>
    private sealed record Target(Component Component, ComponentSerializerBase Serializer, string Path, int Offset, JsonReaderState State);

    private static List<Target> FindTargets(ReadOnlyMemory<byte> memory, string dataName, World world, SerializerRegistry registry)
    {
        var data = memory.Span;
        var r = new Utf8JsonReader(data);
        string? key = null;

        // Takes the reader by reference because a local function cannot capture a ref struct, and
        // goes through the memory rather than the span for the same reason. It does capture the
        // key, so an error names the member last reached.
        SerializedDataException Fault(string problem, ref Utf8JsonReader at)
        {
            var (line, column) = PropertyReader.Position(memory.Span, (int)at.TokenStartIndex);
            return new SerializedDataException(problem, key, line, column, dataName, applied: null);
        }

        r.Read();
        if (r.TokenType != JsonTokenType.StartObject)
        {
            throw Fault("not a component snapshot: the file is not a JSON object", ref r);
        }

        string? format = null;
        var targets = new List<Target>();
        var sawComponents = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            key = r.GetString();
            r.Read();
            switch (key)
            {
                case "format":
                    format = r.TokenType == JsonTokenType.String ? r.GetString() : null;
                    if (format != FormatName)
                    {
                        throw Fault($"not a component snapshot (format {(format is null ? "missing" : $"'{format}'")}, expected '{FormatName}')", ref r);
                    }

                    break;
                case "version":
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out var version) || version != Version)
                    {
                        throw Fault($"a snapshot of version {Describe(ref r)}; this game reads version {Version}", ref r);
                    }

                    break;
                case "scene":
                    var scene = r.TokenType == JsonTokenType.String ? r.GetString() : null;
                    // Paths are looked up in the loaded scene, so a snapshot of another scene
                    // could miss its objects or hit unrelated ones of the same path.
                    if (scene != world.ActiveScene.Name)
                    {
                        throw Fault($"a snapshot of the scene {Describe(ref r)}, but '{world.ActiveScene.Name}' is loaded", ref r);
                    }

                    break;
                case "components":
                    // Without this, a foreign file with its own "components" array would be
                    // faulted for a missing object or name instead of for its format.
                    if (format is null)
                    {
                        throw Fault($"not a component snapshot: 'format' must come first", ref r);
                    }

                    if (r.TokenType != JsonTokenType.StartArray)
                    {
                        throw Fault("expected an array of components", ref r);
                    }

                    sawComponents = true;
                    while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    {
                        // FindTarget leaves the reader on the component's closing brace, so the
                        // next Read gives either another component or the end of the array.
                        targets.Add(FindTarget(ref r, memory, dataName, world, registry, targets));
                    }

                    key = "components";
                    break;
                default:
                    // Steps over a whole nested object or array, so unknown members such as
                    // "under" do no harm.
                    r.Skip();
                    break;
            }
        }

        key = null;
        // An empty "components" array passes and restores nothing; only a missing one is a fault.
        if (format is null || !sawComponents)
        {
            throw Fault(format is null ? "not a component snapshot: no format" : "the snapshot holds no 'components'", ref r);
        }

        return targets;
    }

    /// <summary>
    /// Enters on the component's opening brace and returns on its closing one. The list of those
    /// found serves only to number the component in messages: with two found, the next is
    /// "component 3".
    /// </summary>
    private static Target FindTarget(ref Utf8JsonReader r, ReadOnlyMemory<byte> data, string dataName, World world, SerializerRegistry registry, List<Target> found)
    {
        string? key = null;
        var at = (int)r.TokenStartIndex;

        SerializedDataException Fault(string problem, int place)
        {
            var (line, column) = PropertyReader.Position(data.Span, place);
            return new SerializedDataException(problem, key, line, column, dataName, applied: null);
        }

        if (r.TokenType != JsonTokenType.StartObject)
        {
            throw Fault($"component {found.Count + 1}: expected an object", at);
        }

        string? path = null;
        string? kind = null;
        var index = 0;
        while (true)
        {
            // Look at the next member without taking it: the properties start where the names end.
            var peek = r;
            // The reader is a struct, so advancing this copy leaves the real one before the member
            // until the copy is assigned back.
            peek.Read();
            if (peek.TokenType != JsonTokenType.PropertyName)
            {
                break;
            }

            var member = peek.GetString();
            // The three names may come in any order among themselves, but one that follows a
            // property is handed to the serializer as a property.
            if (member is not ("$path" or "$kind" or "$index"))
            {
                break;
            }

            r = peek;
            key = member;
            r.Read();
            at = (int)r.TokenStartIndex;
            if (member == "$index")
            {
                if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out index) || index < 0)
                {
                    throw Fault("expected a whole number from 0", at);
                }

                continue;
            }

            if (r.TokenType != JsonTokenType.String)
            {
                throw Fault("expected a string", at);
            }

            if (member == "$path")
            {
                path = r.GetString();
            }
            else
            {
                kind = r.GetString();
            }
        }

        if (path is null || kind is null)
        {
            // When both are missing, "$path" is the one named.
            key = path is null ? "$path" : "$kind";
            throw Fault($"component {found.Count + 1} does not start with its \"$path\" and \"$kind\"", at);
        }

        key = "$path";
        var go = ScenePath.Resolve(world, path) ?? throw Fault($"no object '{path}' in the scene", at);
        key = "$kind";
        var component = ReferenceSerializer.ComponentOfKind(go, kind, index)
            ?? throw Fault($"'{path}' has no {kind}" + (index > 0 ? $" number {index}" : ""), at);
        // The same lookup by runtime type that Collect uses, so an entry is accepted exactly when
        // Write would have saved that component.
        var serializer = registry.For(component.GetType()) ?? throw Fault($"{kind} is not a kind whose state is saved", at);
        // Taken before the loop below moves the reader on: the offset is the byte just after the
        // last name's value, where the component's first property, or its closing brace, follows.
        var target = new Target(component, serializer, path, (int)r.BytesConsumed, r.CurrentState);

        // Pass over the properties; they are read when the snapshot is applied.
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            r.Read();
            r.Skip();
        }

        return target;
    }

    /// <summary>
    /// Numbers are quoted as they stand in the file, so 2.5 or one too large for an int still shows
    /// correctly; other tokens show their type, such as Null.
    /// </summary>
    private static string Describe(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.String => $"'{r.GetString()}'",
        JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(r.ValueSpan),
        _ => r.TokenType.ToString(),
    };

    /// <summary>
    /// A key counts as passed only when the reader moves on to the next, so the failing key is not
    /// listed. With failedAt 2 and a fault at the third key after two were read, the text says 2
    /// components in full and names those two keys.
    /// </summary>
    private static string Applied(List<Target> targets, int failedAt, PropertyReader reader)
    {
        var keys = new List<string>();
        foreach (var k in reader.PassedKeys)
        {
            // Skipped keys were passed too, but nothing of theirs reached the component.
            if (!reader.SkippedKeys.Contains(k))
            {
                keys.Add(k);
            }
        }

        var done = failedAt == 0 ? "no component in full" : failedAt == 1 ? "1 component in full" : $"{failedAt} components in full";
        var partial = keys.Count == 0 ? "none of its own keys" : string.Join(", ", keys);
        return $"{done}; of {targets[failedAt].Path} {targets[failedAt].Component.KindName}: {partial}";
    }
}
