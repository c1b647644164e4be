using System.Numerics;
using System.Text;
using System.Text.Json;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Services.Serialization;

namespace Pyramid.Services.Tests.Serialization;

/// <summary>The library's value serializers: what round-trips exactly and what is refused.</summary>
public sealed class ValueSerializerTests
{
    private static readonly SerializationContext Context = new(new World());

    public static TheoryData<object> Values => new()
    {
        true,
        float.NaN,
        float.NegativeInfinity,
        1.17549435E-38f,
        -0.1f,
        int.MinValue,
        uint.MaxValue,
        "tomb \"quoted\" \u0645\u0635\u0631",
        new Vector3(0.1f, -2f, 3e7f),
        new Vector4(1f, 2f, 3f, 4f),
        Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)),
        Bounds.FromCenterSize(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 4f, 8f)),
        HideFlags.HideInInspector | HideFlags.NotEditable,
        HideFlags.HideAndDontSave,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_comes_back_exactly(object value)
    {
        var serializer = ValueSerializers.For(value.GetType());

        var back = Read(Write(serializer, value), serializer, value.GetType());

        Assert.Equal(value, back);
    }

    [Theory]
    [InlineData("1.5", typeof(int), "expected a 32-bit whole number")]
    [InlineData("-1", typeof(uint), "expected an unsigned 32-bit whole number")]
    [InlineData("1e39", typeof(float), "does not fit a 32-bit float")]
    [InlineData("\"nan\"", typeof(float), "expected a number, found a string")]
    [InlineData("{\"x\": 1, \"y\": 2, \"z\": 3, \"x\": 4}", typeof(Vector3), "unexpected member 'x'")]
    [InlineData("{\"x\": 1, \"y\": 2, \"z\": 3}", typeof(Quaternion), "a vector needs all of x, y, z, w")]
    [InlineData("\"Visible\"", typeof(HideFlags), "'Visible' is not a value of HideFlags")]
    [InlineData("\"hideininspector\"", typeof(HideFlags), "not a value of HideFlags")]
    [InlineData("\"64\"", typeof(HideFlags), "not a value of HideFlags")]
    [InlineData("3", typeof(HideFlags), "expected a name of HideFlags")]
    [InlineData("{\"object\": \"Nowhere\"}", typeof(GameObject), "no object 'Nowhere' in the scene")]
    [InlineData("{\"path\": \"Door\"}", typeof(GameObject), "unexpected member 'path' in a reference")]
    public void A_value_of_another_shape_is_refused_with_its_reason(string json, Type type, string reason)
    {
        var error = Assert.Throws<SerializedDataException>(() => Read(Encoding.UTF8.GetBytes(json), ValueSerializers.For(type), type));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Door")]
    [InlineData("Door/Leaf")]
    [InlineData("Hall/Torch[1]/Fire")]
    [InlineData("Odd\\/name\\[x\\]")]
    public void Scene_paths_find_their_object_again(string path)
    {
        var world = new World();
        var door = world.CreateObject("Door");
        world.CreateObject("Leaf", door);
        var hall = world.CreateObject("Hall");
        world.CreateObject("Fire", world.CreateObject("Torch", hall));
        world.CreateObject("Fire", world.CreateObject("Torch", hall));
        world.CreateObject("Odd/name[x]");

        var found = ScenePath.Resolve(world, path);

        Assert.NotNull(found);
        Assert.Equal(path, ScenePath.Of(found));
        Assert.Null(ScenePath.Resolve(world, path + "/Missing"));
    }

    private static byte[] Write(ValueSerializer serializer, object value)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            serializer.Write(json, value, Context);
        }

        return buffer.ToArray();
    }

    private static object? Read(byte[] data, ValueSerializer serializer, Type type)
    {
        var json = new Utf8JsonReader(data);
        json.Read();
        return serializer.Read(ref json, type, Context);
    }
}
