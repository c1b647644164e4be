/*
 * Compares each serializer with its table in SerializerTables, whose rows give a key, a value kind
 * and the place where the value lands. Case starts the serialization and pairs a kind name with
 * its rows, a component from the fixture scene and its serializer. The write test checks key order
 * and JSON shape; the round-trip test uses reflection, through Member, Get and Set, to change each
 * row's value in one world and look for it in another. Further tests cover the registry and whole
 * arrays.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Platform;
using Pyramid.Game.Serializers;
using Pyramid.Services.Serialization;
using static Pyramid.Game.Tests.Serializers.SerializerTables;

namespace Pyramid.Game.Tests.Serializers;

/// <summary>Each serializer against its table: keys in order, value kinds, the class mark, and where each value lands.</summary>
public sealed class SerializerTableTests
{
    /// <summary>
    /// Six kinds for five component serializers, because AudioSource and AudioListener share one
    /// serializer and one table. A new kind also needs its own arm in Case, where unmatched names
    /// fall through to the particle renderer.
    /// </summary>
    public static TheoryData<string> Kinds => ["ClipAnimation", "AnimationController", "AudioSource", "AudioListener", "ListenerBypassAudio", "ParticleRenderer"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Writes_the_table_keys_in_order_with_their_value_kinds(string kind)
    {
        using var h = SerializerFixture.Host();
        var (rows, component, serializer) = Case(h, kind);

        using var doc = JsonDocument.Parse(ComponentSerialization.WriteComponent(component));
        var members = doc.RootElement.EnumerateObject().ToList();

        Assert.Equal(rows.Select(r => r.Key), members.Select(m => m.Name));
        // Zip stops at the shorter sequence, but the check above has already shown that both have
        // the same length.
        foreach (var (row, member) in rows.Zip(members))
        {
            Assert.True(Shows(row.Kind, member.Value), $"{row.Key}: {member.Value.ValueKind} {member.Value} is not a {row.Kind}");
        }

        var marked = rows.Select(r => r.Key).ToList();
        // The serializer lists runInEditMode among its keys, just before enabled, yet does not
        // write it. The table follows the written output, so the name is put in here before the
        // key lists are compared.
        if (kind == "ListenerBypassAudio")
        {
            marked.Insert(marked.IndexOf("enabled"), "runInEditMode");
        }

        Assert.Equal(marked, serializer.Keys);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_key_comes_back_into_another_component_where_its_row_says(string kind)
    {
        // Three copies of the scene: one is changed and written, one is read into, and one stays
        // as loaded to supply the starting values.
        using var from = SerializerFixture.Host();
        using var into = SerializerFixture.Host();
        using var untouched = SerializerFixture.Host();
        var (rows, source, serializer) = Case(from, kind);
        var (_, target, _) = Case(into, kind);
        var original = Case(untouched, kind).Component;
        // The row index goes into many of the test values, so a number or name that lands in the
        // wrong member is likely to differ from what that member should hold.
        for (var i = 0; i < rows.Length; i++)
        {
            Set(from, source, rows[i], i);
        }

        var json = ComponentSerialization.WriteComponent(source);
        var reader = new PropertyReader(Encoding.UTF8.GetBytes(json), SerializationContext.For(target));
        serializer.ReadComponent<object>(reader, target);

        // The reader must meet the table's keys in order and skip none, which rules out a key that
        // is written but then ignored on reading.
        Assert.Equal(rows.Select(r => r.Key), reader.PassedKeys);
        Assert.Empty(reader.SkippedKeys);
        Assert.False(reader.IsEnumerating);
        foreach (var row in rows)
        {
            // Compares with what the source holds after all rows were set, not with the value
            // given to this row, since a later row may change an earlier one, as material and
            // materials do. Show turns values into text because references in two worlds are
            // different objects; a component is named by its path and its index, which separates
            // the two sources on Rig.
            Assert.True(Equals(Show(Get(source, row)), Show(Get(target, row))), $"{row.Key}: wrote {Show(Get(source, row))}, read back {Show(Get(target, row))}");
            // The value must also differ from the untouched scene; otherwise a key that reading
            // ignores would still pass wherever source and target began alike.
            Assert.NotEqual(Show(Get(original, row)), Show(Get(target, row)));
        }
    }

    [Fact]
    public void The_registry_makes_ten_serializers_once_each_component_serializer_before_its_array()
    {
        // Start is called before the registry is examined. Other tests in the same process may
        // have called it already, so the counts of five and five also hold after repeated starts.
        ComponentSerialization.Start();
        var registry = ComponentSerialization.Registry;

        Assert.Equal(5, registry.Serializers.Count);
        Assert.Equal(5, registry.ArraySerializers.Count);
        Assert.Same(ClipAnimationSerializer.Instance, registry.For(typeof(ClipAnimation)));
        Assert.Same(AnimationControllerSerializer.Instance, registry.For(typeof(Animator)));
        Assert.Same(AudioComponentSerializer.Instance, registry.For(typeof(AudioSource)));
        Assert.Same(AudioComponentSerializer.Instance, registry.For(typeof(AudioListener)));
        Assert.Same(ListenerBypassAudioSerializer.Instance, registry.For(typeof(Kit.UI.ListenerBypassAudio)));
        Assert.Same(ParticleRendererSerializer.Instance, registry.For(typeof(ParticleSystemRenderer)));
        // A type without a serializer gives null, not an exception.
        Assert.Null(registry.For(typeof(Light)));
        Assert.Same(ClipAnimationSerializer.Instance, ClipAnimationArraySerializer.Instance!.ElementSerializer);
        Assert.Same(AnimationControllerSerializer.Instance, AnimationControllerArraySerializer.Instance!.ElementSerializer);
        Assert.Same(AudioComponentSerializer.Instance, AudioComponentArraySerializer.Instance!.ElementSerializer);
        Assert.Same(ListenerBypassAudioSerializer.Instance, ListenerBypassAudioArraySerializer.Instance!.ElementSerializer);
        Assert.Same(ParticleRendererSerializer.Instance, ParticleRendererArraySerializer.Instance!.ElementSerializer);
        Assert.Same(registry, ComponentSerialization.Registry);
        // The instance already exists by now, and constructing a second one is refused.
        Assert.Throws<InvalidOperationException>(() => new ClipAnimationSerializer());
    }

    [Fact]
    public void An_array_is_written_and_read_element_by_element()
    {
        using var from = SerializerFixture.Host();
        using var into = SerializerFixture.Host();
        var sources = new[] { from.Get<AudioSource>("Door"), from.Get<AudioSource>("Rig") };
        // The two elements are changed in different members, so swapped or repeated elements would
        // be noticed.
        sources[0].Enabled = false;
        sources[1].HideFlags = HideFlags.DontSave;
        var array = ComponentSerialization.Registry.ForArray(typeof(AudioSource))!;
        using var buffer = new MemoryStream();
        // Disposing of the writer at the end of this block flushes it, so the buffer is complete
        // before ToArray is called below.
        using (var json = new Utf8JsonWriter(buffer))
        {
            array.WriteArray(sources, json, new SerializationContext(from.World));
        }

        var targets = new[] { into.Get<AudioSource>("Door"), into.Get<AudioSource>("Rig") };
        // The context carries the world being read into, not the one the data came from.
        array.ReadArray(new PropertyReader(buffer.ToArray(), new SerializationContext(into.World)), targets);

        Assert.Same(AudioComponentArraySerializer.Instance, array);
        Assert.False(targets[0].Enabled);
        Assert.Equal(HideFlags.DontSave, targets[1].HideFlags);
        // Two stored elements meet a single target, so the read fails and the message names the
        // room available, 1.
        var tooShort = new[] { into.Get<AudioSource>("Door") };
        var error = Assert.Throws<SerializedDataException>(() => array.ReadArray(new PropertyReader(buffer.ToArray(), new SerializationContext(into.World)), tooShort));
        Assert.Contains("more than the 1", error.Message, StringComparison.Ordinal);
    }

    private static (Row[] Rows, Component Component, ComponentSerializerBase Serializer) Case(GameTestHost h, string kind)
    {
        // Comes before the Instance properties are used below. Case runs three times within one
        // round-trip test, so Start has to tolerate repeated calls.
        ComponentSerialization.Start();
        return kind switch
        {
            "ClipAnimation" => (SerializerTables.ClipAnimation, SerializerFixture.Clip(h), ClipAnimationSerializer.Instance!),
            "AnimationController" => (SerializerTables.AnimationController, SerializerFixture.Animator(h), AnimationControllerSerializer.Instance!),
            "AudioSource" => (AudioComponent, SerializerFixture.Source(h), AudioComponentSerializer.Instance!),
            "AudioListener" => (AudioComponent, h.Get<AudioListener>("Ears"), AudioComponentSerializer.Instance!),
            "ListenerBypassAudio" => (SerializerTables.ListenerBypassAudio, SerializerFixture.Bypass(h), ListenerBypassAudioSerializer.Instance!),
            _ => (SerializerTables.ParticleRenderer, SerializerFixture.Particles(h), ParticleRendererSerializer.Instance!),
        };
    }

    /// <summary>
    /// Int and UInt also try the conversion, so a fraction fails both and a negative number fails
    /// UInt. Vectors and boxes are judged by their member names in order, and the kinds not listed
    /// must be arrays.
    /// </summary>
    private static bool Shows(Kind kind, JsonElement v) => kind switch
    {
        Kind.Bool => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
        Kind.Float => v.ValueKind == JsonValueKind.Number,
        Kind.Int => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
        Kind.UInt => v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out _),
        Kind.Text or Kind.Enum => v.ValueKind == JsonValueKind.String,
        Kind.Vector3 => Members(v) == "x,y,z",
        Kind.Vector4 or Kind.Quaternion => Members(v) == "x,y,z,w",
        Kind.Box => Members(v) == "center,extents",
        Kind.Reference => v.ValueKind is JsonValueKind.Null or JsonValueKind.Object,
        _ => v.ValueKind == JsonValueKind.Array,
    };

    /// <summary>
    /// Anything but an object gives an empty string, which matches none of the expected name lists.
    /// </summary>
    private static string Members(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object ? string.Join(",", v.EnumerateObject().Select(m => m.Name)) : "";

    /// <summary>
    /// Turns a key into a property name, such as playbackTime into PlaybackTime. The key must not
    /// be empty, since its first character is read.
    /// </summary>
    private static string Upper(string key) => char.ToUpperInvariant(key[0]) + key[1..];

    /// <summary>
    /// Finds the member a row points to and returns its type with a getter and setter bound to the
    /// component. A Field row uses the key unchanged as the name of a public field; other rows use
    /// a property with a capital first letter.
    /// </summary>
    private static (Type Type, Func<object?> Get, Action<object?> Set) Member(Component c, Row row)
    {
        var type = c.GetType();
        if (row.Applied == Applied.Field)
        {
            var f = type.GetField(row.Key, BindingFlags.Public | BindingFlags.Instance)!;
            return (f.FieldType, () => f.GetValue(c), v => f.SetValue(c, v));
        }

        // Searches one visibility only, so a row marked Internal fails if its property is public,
        // and the reverse. That keeps the tables honest about where a value lands.
        var flags = BindingFlags.Instance | (row.Applied == Applied.Internal ? BindingFlags.NonPublic : BindingFlags.Public);
        var p = type.GetProperty(Upper(row.Key), flags) ?? throw new InvalidOperationException($"{type.Name} has no {(row.Applied == Applied.Internal ? "non-public" : "public")} property for '{row.Key}'");
        return (p.PropertyType, () => p.GetValue(c), v => p.SetValue(c, v));
    }

    private static object? Get(Component c, Row row) => Member(c, row).Get();

    // A value of the row's kind that differs from the component's own.
    private static void Set(GameTestHost h, Component c, Row row, int i)
    {
        var (type, get, set) = Member(c, row);
        // Booleans are inverted and enums take the last value other than the current one, so both
        // differ from the start. Numbers grow with the row: for i = 3 a float is 3.25, an int 10
        // and a uint 12. The playbackTime value stays at 0.75, below the last key of every track
        // in the scene. Objects, transforms, clips and sources come from the given host, which
        // must be the component's own. An unlisted type throws, so a new kind of member needs an
        // arm here.
        object? value = type switch
        {
            _ when type == typeof(bool) => !(bool)get()!,
            _ when type == typeof(float) => row.Key == "playbackTime" ? 0.75f : 0.25f + i,
            _ when type == typeof(int) => 7 + i,
            _ when type == typeof(uint) => 9u + (uint)i,
            _ when type == typeof(string) => "Layer" + i,
            _ when type == typeof(Vector3) => new Vector3(i, 2f, 3f),
            _ when type == typeof(Vector4) => new Vector4(i, 2f, 3f, 4f),
            _ when type == typeof(Quaternion) => Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, i)),
            _ when type == typeof(Bounds) => Bounds.FromCenterSize(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f)),
            _ when type.IsEnum => Enum.GetValues(type).Cast<object>().Last(e => !e.Equals(get())),
            _ when type == typeof(MeshAsset) => MeshAsset.Get("mesh" + i),
            _ when type == typeof(MaterialAsset) => MaterialAsset.Get("material" + i),
            _ when type == typeof(GameObject) => h.Get("Door"),
            _ when type == typeof(Transform) => h.Get("Door/Leaf").Transform,
            _ when type == typeof(AnimState) => SerializerFixture.Clip(h).FindClip("Spin"),
            _ when type == typeof(List<AudioSource>) => new List<AudioSource> { h.Get<AudioSource>("Door"), (AudioSource)h.Get("Rig").Components[1] },
            _ when type == typeof(MaterialAsset[]) => new[] { MaterialAsset.Get("first" + i), MaterialAsset.Get("second" + i) },
            _ => throw new InvalidOperationException($"no test value for {type.Name}"),
        };
        set(value);
    }

    // Values as text, references by name, so two worlds compare.
    private static string Show(object? v) => v switch
    {
        null => "null",
        GameObject go => "object " + go.Path,
        Transform t => "transform " + t.Path,
        Component c => $"{c.KindName} on {c.GameObject.Path} #{c.GameObject.Components.ToList().IndexOf(c)}",
        AnimState s => "clip " + s.name,
        string s => "'" + s + "'",
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Show)) + "]",
        _ => v.ToString()!,
    };
}
