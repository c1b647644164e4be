/*
 * Writes an engine object as a small JSON object that identifies it, and looks up the live object
 * again on reading. Write picks the form from the value's run-time type; Read first collects the
 * members, then resolves them and checks the result against the type asked for. Scene objects go
 * through ScenePath, and components of one kind on the same object are told apart by an index that
 * IndexOfKind makes and ComponentOfKind uses. A clip is looked up through the context's Owner, so
 * its reference resolves only when that is set.
 */
using System.Text.Json;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;

namespace Pyramid.Services.Serialization.Values;

/// <summary>
/// A reference to an engine object, not its content: a scene object or one of its components by scene
/// path ({"object": "Hall/Door1", "component": "AudioSource"}), a material, mesh or sound by name
/// ({"material": "fire"}), a clip of the component being handled by name ({"clip": "Hover"}), or null.
/// Reading resolves it in the loaded scene; what does not resolve is a fault.
/// </summary>
public sealed class ReferenceSerializer : ValueSerializer
{
    /// <summary>
    /// Component is matched together with its subclasses, the asset types and AnimState only
    /// exactly. ReferenceArraySerializer relies on this test for its element type.
    /// </summary>
    public override bool Handles(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ||
        type == typeof(MaterialAsset) || type == typeof(MeshAsset) || type == typeof(AudioClip) || type == typeof(AnimState);

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                return;
            case GameObject go:
                json.WriteStartObject();
                json.WriteString("object", ScenePath.Of(go));
                json.WriteEndObject();
                return;
            // Written under the fixed name "Transform", which Read answers with go.Transform
            // instead of searching the object's components.
            case Transform t:
                json.WriteStartObject();
                json.WriteString("object", ScenePath.Of(t.GameObject));
                json.WriteString("component", "Transform");
                json.WriteEndObject();
                return;
            case Component c:
                json.WriteStartObject();
                json.WriteString("object", ScenePath.Of(c.GameObject));
                json.WriteString("component", c.KindName);
                var index = IndexOfKind(c);
                // Left out for the first of its kind, since Read starts from 0; the second of two
                // "AudioSource" components gets "index": 1.
                if (index > 0)
                {
                    json.WriteNumber("index", index);
                }

                json.WriteEndObject();
                return;
            case MaterialAsset m:
                Named(json, "material", m.Name);
                return;
            case MeshAsset m:
                Named(json, "mesh", m.Name);
                return;
            case AudioClip a:
                Named(json, "audioClip", a.Name);
                return;
            case AnimState s:
                Named(json, "clip", s.name);
                return;
            default:
                throw new InvalidOperationException($"A {value.GetType().Name} is not an engine object that can be referenced.");
        }
    }

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        if (json.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        Expect(ref json, JsonTokenType.StartObject, "a reference");
        // The members are only gathered in the loop and resolved after it, so their order in the
        // data does not matter and a repeated one keeps its last value.
        string? path = null, component = null, material = null, mesh = null, audioClip = null, clip = null;
        var index = 0;
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            var member = json.GetString()!;
            json.Read();
            // The one numeric member, handled here because the string check below would refuse it.
            if (member == "index")
            {
                Expect(ref json, JsonTokenType.Number, "a whole number");
                // Fractions and overflow, such as 1.5 or 3000000000, fail in TryGetInt32; a
                // negative number parses and needs its own test.
                if (!json.TryGetInt32(out index) || index < 0)
                {
                    throw new SerializedDataException("a reference's index must be a whole number from 0");
                }

                continue;
            }

            Expect(ref json, JsonTokenType.String, $"a string for '{member}'");
            var text = json.GetString()!;
            switch (member)
            {
                case "object":
                    path = text;
                    break;
                case "component":
                    component = text;
                    break;
                case "material":
                    material = text;
                    break;
                case "mesh":
                    mesh = text;
                    break;
                case "audioClip":
                    audioClip = text;
                    break;
                case "clip":
                    clip = text;
                    break;
                default:
                    throw new SerializedDataException($"unexpected member '{member}' in a reference");
            }
        }

        object resolved;
        // When several targets are named, the first in this order wins: material, mesh, audioClip,
        // clip, then object. "component" and "index" count only together with "object".
        if (material is not null)
        {
            resolved = MaterialAsset.Get(material);
        }
        else if (mesh is not null)
        {
            resolved = MeshAsset.Get(mesh);
        }
        else if (audioClip is not null)
        {
            resolved = AudioClip.Get(audioClip);
        }
        else if (clip is not null)
        {
            // A missing owner, an object without a ClipAnimation and an unknown clip name all come
            // out as null and raise the same fault.
            resolved = (context.Owner?.GameObject.GetComponent<ClipAnimation>()?.FindClip(clip))
                ?? throw new SerializedDataException($"no clip '{clip}' on {(context.Owner is null ? "the component" : ScenePath.Of(context.Owner.GameObject))}");
        }
        else if (path is not null)
        {
            var go = ScenePath.Resolve(context.World, path) ?? throw new SerializedDataException($"no object '{path}' in the scene");
            // Without a component the object itself is meant. The index matters only in the last
            // case, where 1 asks for the second component of that kind.
            resolved = component switch
            {
                null => go,
                "Transform" => go.Transform,
                _ => ComponentOfKind(go, component, index) ?? throw new SerializedDataException($"'{path}' has no {component}" + (index > 0 ? $" number {index}" : "")),
            };
        }
        else
        {
            throw new SerializedDataException("a reference names no object, component, material, mesh, sound or clip");
        }

        // The data alone decided what was found, so it is checked before the caller gets it: a
        // path without "component" gives a GameObject, which is refused where an AudioSource is
        // expected.
        if (!type.IsInstanceOfType(resolved))
        {
            throw new SerializedDataException($"a reference to a {resolved.GetType().Name} where a {type.Name} is expected");
        }

        return resolved;
    }

    /// <summary>Which of the object's components of its kind it is, counting from 0.</summary>
    public static int IndexOfKind(Component c)
    {
        // Compares KindName just as ComponentOfKind does, so the number leads back to the same
        // component while their order is unchanged. Among kinds A, B, A the last one gets 1.
        var index = 0;
        foreach (var other in c.GameObject.Components)
        {
            if (ReferenceEquals(other, c))
            {
                return index;
            }

            if (other.KindName == c.KindName)
            {
                index++;
            }
        }

        return index;
    }

    public static Component? ComponentOfKind(GameObject go, string kind, int index)
    {
        foreach (var c in go.Components)
        {
            // The index drops only when the kind matches, because && skips the decrement
            // otherwise. With index 1 the first match lowers it to 0 and the second is returned;
            // too few matches end in null.
            if (c.KindName == kind && index-- == 0)
            {
                return c;
            }
        }

        return null;
    }

    private static void Named(Utf8JsonWriter json, string member, string name)
    {
        json.WriteStartObject();
        json.WriteString(member, name);
        json.WriteEndObject();
    }
}
