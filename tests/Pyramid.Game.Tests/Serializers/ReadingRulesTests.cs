/*
 * Pins down the rules for reading saved JSON into a component. Keys are applied one after another
 * as they stand in the data, names must match exactly, unknown ones are ignored, and a bad value
 * stops the read without undoing earlier ones. Most tests go through ComponentSerialization; those
 * that need to see which keys were passed or skipped build a PropertyReader with the Reader helper
 * and call a serializer's Instance directly. Scenes and components come from SerializerFixture.
 */
using System.Text;
using System.Text.Json;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Platform;
using Pyramid.Game.Serializers;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Tests.Serializers;

/// <summary>How saved data is read: stored order, exact keys, keys passed over, and faults that keep what came before.</summary>
public sealed class ReadingRulesTests
{
    [Fact]
    public void Data_holding_only_enabled_changes_only_the_enabled_flag()
    {
        using var h = SerializerFixture.Host();
        var clip = SerializerFixture.Clip(h);
        var before = JsonNode(ComponentSerialization.WriteComponent(clip));

        ComponentSerialization.ReadComponent("""{"enabled": false}""", clip);

        var after = JsonNode(ComponentSerialization.WriteComponent(clip));
        Assert.False(clip.Enabled);
        // The whole written object is compared, so any other value disturbed by the read would
        // show up. The search text has no space after the colon, which matches only because
        // JsonNode has already compacted both strings.
        Assert.Equal(before.Replace("\"enabled\":true", "\"enabled\":false", StringComparison.Ordinal), after);
    }

    /// <summary>
    /// The singular key replaces the first slot, the plural key the whole array. In the first row
    /// a, b is stored and then c takes slot 0, giving "c b"; in the second the array arrives last
    /// and wipes out c. In the fourth, e, f becomes a, and d then replaces a, leaving only "d".
    /// </summary>
    [Theory]
    [InlineData("""{"materials": [{"material": "a"}, {"material": "b"}], "material": {"material": "c"}}""", "c b")]
    [InlineData("""{"material": {"material": "c"}, "materials": [{"material": "a"}, {"material": "b"}]}""", "a b")]
    [InlineData("""{"sharedMaterials": [{"material": "a"}], "sharedMaterial": {"material": "d"}, "materials": [{"material": "e"}, {"material": "f"}]}""", "e f")]
    [InlineData("""{"materials": [{"material": "e"}, {"material": "f"}], "sharedMaterials": [{"material": "a"}], "sharedMaterial": {"material": "d"}}""", "d")]
    public void Values_are_applied_in_stored_order(string data, string materials)
    {
        using var h = SerializerFixture.Host();
        var renderer = SerializerFixture.Particles(h);

        ComponentSerialization.ReadComponent(data, renderer);

        Assert.Equal(materials, string.Join(" ", renderer.Materials.Select(m => m?.Name)));
    }

    [Fact]
    public void A_key_stored_twice_is_applied_twice_the_later_staying()
    {
        using var h = SerializerFixture.Host();
        var animator = SerializerFixture.Animator(h);

        ComponentSerialization.ReadComponent("""{"speed": 2, "speed": 5}""", animator);

        Assert.Equal(5f, animator.Speed);
    }

    /// <summary>
    /// The rows differ from real keys by case, by a trailing space or a trailing null character.
    /// The last row hides a real key inside an unknown object and uses one as a plain value;
    /// neither may be applied.
    /// </summary>
    [Theory]
    [InlineData("""{"Speed": 3}""")]
    [InlineData("""{"SPEED": 3, "Enabled": false}""")]
    [InlineData("""{"speed ": 3, "enabled\u0000": false}""")]
    [InlineData("""{"unknownKey": {"nested": [1, {"speed": 3}]}, "alsoUnknown": "enabled"}""")]
    public void Keys_that_are_not_exactly_table_keys_are_passed_over_in_silence(string data)
    {
        using var h = SerializerFixture.Host();
        var animator = SerializerFixture.Animator(h);
        var before = ComponentSerialization.WriteComponent(animator);

        ComponentSerialization.ReadComponent(data, animator);

        // Comparing the full written text catches a change to any saved value, not just to speed
        // or enabled.
        Assert.Equal(before, ComponentSerialization.WriteComponent(animator));
        Assert.DoesNotContain(h.Log.Last(10), l => l.Contains("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void Run_in_edit_mode_is_passed_over_and_the_key_after_it_applied()
    {
        using var h = SerializerFixture.Host();
        var bypass = SerializerFixture.Bypass(h);
        var reader = Reader("""{"runInEditMode": true, "enabled": false}""", bypass);

        ListenerBypassAudioSerializer.Instance!.ReadComponent<object>(reader, bypass);

        Assert.False(bypass.Enabled);
        // PassedKeys lists both names and SkippedKeys just the first, so a skipped key still
        // counts as passed, and skipping it leaves the reader at the right place for the next.
        Assert.Equal(["runInEditMode", "enabled"], reader.PassedKeys);
        Assert.Equal(["runInEditMode"], reader.SkippedKeys);
    }

    [Fact]
    public void A_failing_value_closes_the_enumeration_keeps_what_came_before_and_names_key_and_place()
    {
        using var h = SerializerFixture.Host();
        var animator = SerializerFixture.Animator(h);
        var reader = Reader("{\n  \"speed\": 2,\n  \"playbackTime\": \"soon\",\n  \"enabled\": false\n}", animator);

        var error = Assert.Throws<SerializedDataException>(() => AnimationControllerSerializer.Instance!.ReadComponent<object>(reader, animator));

        Assert.False(reader.IsEnumerating);
        Assert.Equal(2f, animator.Speed);
        // The stored false comes after the fault and is never reached, while the speed of 2 before
        // it stays. A failed read thus leaves the component partly updated.
        Assert.True(animator.Enabled);
        Assert.Equal("playbackTime", error.Key);
        Assert.Equal((3, 19), (error.Line, error.Column));
        Assert.Contains("expected a number, found a string", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one value and expects the error to name the top-level key, even when the
    /// fault lies deeper, as with the missing z inside localBounds. A number in quotes is refused
    /// as an enum value, although Enum.Parse would accept it.
    /// </summary>
    [Theory]
    [InlineData("""{"wrapMode": "loop"}""", "wrapMode", "'loop' is not a value of WrapMode")]
    [InlineData("""{"wrapMode": "3"}""", "wrapMode", "'3' is not a value of WrapMode")]
    [InlineData("""{"localBounds": {"center": {"x": 1, "y": 2}, "extents": {"x": 1, "y": 1, "z": 1}}}""", "localBounds", "a vector needs all of x, y, z")]
    [InlineData("""{"clip": {"clip": "Nope"}}""", "clip", "no clip 'Nope' on Stand")]
    [InlineData("""{"clip": {"object": "Door", "component": "AudioSource"}}""", "clip", "a reference to a AudioSource where a AnimState is expected")]
    [InlineData("""{"enabled": 1}""", "enabled", "expected a boolean, found a number")]
    public void A_value_of_the_wrong_shape_is_a_fault_of_its_key(string data, string key, string problem)
    {
        using var h = SerializerFixture.Host();
        var clip = SerializerFixture.Clip(h);

        var error = Assert.Throws<SerializedDataException>(() => ComponentSerialization.ReadComponent(data, clip));

        Assert.Equal(key, error.Key);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_component_of_another_kind_is_the_invalid_cast_error_before_anything_is_written_or_read()
    {
        using var h = SerializerFixture.Host();
        var source = SerializerFixture.Source(h);
        using var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer);
        var writer = new PropertyWriter(json, SerializationContext.For(source));

        var cast = Assert.Throws<SerializerCastException>(() => AnimationControllerSerializer.Instance!.WriteComponent(source, writer));
        // Utf8JsonWriter holds its output back until flushed, so the zero length below proves that
        // nothing was written only after this call.
        json.Flush();

        // Assert.Throws matches the exact type; this adds that code catching InvalidCastException
        // catches the error as well.
        Assert.IsAssignableFrom<InvalidCastException>(cast);
        Assert.Equal(0, buffer.Length);
        var reader = Reader("""{"speed": 3}""", source);
        Assert.Throws<SerializerCastException>(() => AnimationControllerSerializer.Instance!.ReadComponent<object>(reader, source));
        // The cast fails before the reader is touched: no enumeration has begun and no key has
        // been passed.
        Assert.False(reader.IsEnumerating);
        Assert.Empty(reader.PassedKeys);
        Assert.Throws<SerializerCastException>(() => ParticleRendererSerializer.Instance!.WriteComponent("not a component", writer));
    }

    [Fact]
    public void The_listener_bypass_component_applies_its_flags_to_its_sources()
    {
        using var h = SerializerFixture.Host();
        var bypass = SerializerFixture.Bypass(h);
        var clickSource = h.Get<Engine.Audio.AudioSource>("Rig");
        h.World.Audio.ListenerVolume = 0.25f;
        clickSource.volume = 0.8f;

        ComponentSerialization.ReadComponent("""{"ignoreListenerVolume": true, "ignoreListenerPause": true}""", bypass);
        // One step of the world runs between reading the flags and checking the source, giving the
        // component its turn to hand them on.
        h.Step();

        Assert.True(clickSource.ignoreListenerVolume);
        Assert.True(clickSource.ignoreListenerPause);
        // The source keeps its own 0.8 in spite of the listener volume of 0.25. The Door source is
        // not a target of the component, so it drops to 0.25 and is paused with the listener.
        Assert.Equal(0.8f, clickSource.EffectiveVolume);
        h.World.Audio.ListenerPaused = true;
        Assert.False(clickSource.IsListenerPaused);
        var door = SerializerFixture.Source(h);
        Assert.True(door.IsListenerPaused);
        Assert.Equal(0.25f, door.EffectiveVolume);
    }

    /// <summary>
    /// Starts the serialization before building the reader, because callers go straight to a
    /// serializer's Instance instead of through ComponentSerialization.
    /// </summary>
    private static PropertyReader Reader(string data, Engine.Core.Component target)
    {
        ComponentSerialization.Start();
        return new PropertyReader(Encoding.UTF8.GetBytes(data), SerializationContext.For(target));
    }

    /// <summary>
    /// Parses and writes the text again to drop its whitespace; the order of the keys is kept.
    /// </summary>
    private static string JsonNode(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement);
}
