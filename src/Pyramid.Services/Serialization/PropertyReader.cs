using System.Collections;
using System.Text.Json;
using Pyramid.Engine.Core;

namespace Pyramid.Services.Serialization;

/// <summary>
/// What a component serializer reads saved properties through: the keys of one JSON object in stored
/// order, each value read with the serializer of its kind or passed over. Every fault is a
/// <see cref="SerializedDataException"/> naming the key and its line and column; after a fault the reader
/// refuses to go on, since its place in the data is lost.
/// </summary>
public sealed class PropertyReader
{
    private readonly ReadOnlyMemory<byte> data;
    private readonly List<string> passed = [];
    private readonly List<string> skipped = [];
    private int offset;
    private JsonReaderState state;
    private bool opened;
    private bool atEnd;
    private bool valuePending;
    private bool enumerating;
    private bool failed;
    private int keyOffset;

    /// <summary>A reader of the JSON object (or array of objects) that <paramref name="data"/> starts with.</summary>
    public PropertyReader(ReadOnlyMemory<byte> data, SerializationContext context)
        : this(data, 0, default, opened: false, context)
    {
    }

    // Goes on inside an object whose first members someone else has read already.
    internal PropertyReader(ReadOnlyMemory<byte> data, int offset, JsonReaderState state, bool opened, SerializationContext context)
    {
        this.data = data;
        this.offset = offset;
        this.state = state;
        this.opened = opened;
        Context = context;
    }

    public SerializationContext Context { get; }

    /// <summary>The key the reader stands at, or null before the first and after the last.</summary>
    public string? CurrentKey { get; private set; }

    /// <summary>True while an enumeration of keys is open.</summary>
    public bool IsEnumerating => enumerating;

    /// <summary>True once the end of the object was reached.</summary>
    public bool IsAtEnd => atEnd;

    /// <summary>The keys passed so far (read and applied, or skipped), in stored order.</summary>
    public IReadOnlyList<string> PassedKeys => passed;

    /// <summary>Those of <see cref="PassedKeys"/> that were skipped.</summary>
    public IReadOnlyList<string> SkippedKeys => skipped;

    /// <summary>Opens the enumeration of the object's keys; dispose it to close it.</summary>
    public PropertyNameEnumerator PropertyNames()
    {
        if (enumerating)
        {
            throw new InvalidOperationException("The keys of this object are being enumerated already.");
        }

        enumerating = true;
        return new PropertyNameEnumerator(this);
    }

    /// <summary>Reads the current value with the serializer of its kind.</summary>
    public T Read<T>(ValueSerializer serializer) => (T)ReadWith(serializer, typeof(T))!;

    /// <summary>Reads the current value as the type, the library picking the serializer.</summary>
    public object? ReadUntyped(Type type) => ReadWith(ValueSerializers.For(type), type);

    /// <summary>Passes over the current value without using it.</summary>
    public void Skip()
    {
        BeginValue();
        var r = Resume();
        try
        {
            Advance(ref r);
            r.Skip();
        }
        catch (JsonException ex)
        {
            throw Fail($"damaged data: {ex.Message}", offset + (int)r.BytesConsumed, ex);
        }

        Save(ref r);
        valuePending = false;
        if (CurrentKey is not null)
        {
            skipped.Add(CurrentKey);
        }
    }

    /// <summary>Sets the component's non-public property of that key.</summary>
    public void SetInternalProperty(string key, object? value, Component component)
    {
        var property = InternalProperties.Get(component, key);
        if (value is null ? property.PropertyType.IsValueType : !property.PropertyType.IsInstanceOfType(value))
        {
            throw Fail($"a {(value is null ? "null" : value.GetType().Name)} cannot be set on {component.KindName}'s {property.Name}, a {property.PropertyType.Name}", keyOffset, null);
        }

        property.SetValue(component, value);
    }

    internal string? NextKey()
    {
        if (!enumerating)
        {
            throw new InvalidOperationException("The enumeration of keys is closed.");
        }

        if (valuePending)
        {
            Skip();
        }

        if (CurrentKey is not null)
        {
            passed.Add(CurrentKey);
            CurrentKey = null;
        }

        if (atEnd)
        {
            return null;
        }

        ThrowIfFailed();
        var r = Resume();
        try
        {
            if (!opened)
            {
                Advance(ref r);
                if (r.TokenType != JsonTokenType.StartObject)
                {
                    throw Fail($"expected an object of properties, found {r.TokenType}", offset + (int)r.TokenStartIndex, null);
                }

                opened = true;
            }

            Advance(ref r);
            if (r.TokenType == JsonTokenType.EndObject)
            {
                Save(ref r);
                atEnd = true;
                return null;
            }

            keyOffset = offset + (int)r.TokenStartIndex;
            var key = r.GetString()!;
            Save(ref r);
            valuePending = true;
            CurrentKey = key;
            return key;
        }
        catch (JsonException ex)
        {
            throw Fail($"damaged data: {ex.Message}", offset + (int)r.BytesConsumed, ex);
        }
    }

    internal void CloseEnumeration() => enumerating = false;

    // Reads an array of component objects into the components, one by one through the element serializer.
    internal void ReadArray(ArraySerializerBase serializer, IList components)
    {
        ThrowIfFailed();
        var r = Resume();
        Advance(ref r);
        if (r.TokenType != JsonTokenType.StartArray)
        {
            throw Fail($"expected an array of {serializer.ElementSerializer.ComponentType.Name}, found {r.TokenType}", offset + (int)r.TokenStartIndex, null);
        }

        Save(ref r);
        var count = 0;
        while (true)
        {
            var peek = Resume();
            Advance(ref peek);
            if (peek.TokenType == JsonTokenType.EndArray)
            {
                Save(ref peek);
                break;
            }

            if (count >= components.Count)
            {
                throw Fail($"the data holds more than the {components.Count} components of the array", offset + (int)peek.TokenStartIndex, null);
            }

            opened = false;
            atEnd = false;
            passed.Clear();
            skipped.Clear();
            serializer.ElementSerializer.ReadComponent<object>(this, components[count]!);
            count++;
        }

        if (count != components.Count)
        {
            throw Fail($"the data holds {count} components, the array {components.Count}", offset, null);
        }
    }

    private object? ReadWith(ValueSerializer serializer, Type type)
    {
        BeginValue();
        var r = Resume();
        var start = offset;
        object? value;
        try
        {
            Advance(ref r);
            start = offset + (int)r.TokenStartIndex;
            value = serializer.Read(ref r, type, Context);
        }
        catch (SerializedDataException ex)
        {
            failed = true;
            var (line, column) = Where(start);
            throw ex.At(CurrentKey, line, column);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            throw Fail(ex.Message, start, ex);
        }

        Save(ref r);
        valuePending = false;
        return value;
    }

    private void BeginValue()
    {
        ThrowIfFailed();
        if (!valuePending)
        {
            throw new InvalidOperationException("The reader stands at no value: enumerate the keys first.");
        }
    }

    private void ThrowIfFailed()
    {
        if (failed)
        {
            throw new InvalidOperationException("The reader failed earlier and cannot go on.");
        }
    }

    private Utf8JsonReader Resume() => new(data.Span[offset..], isFinalBlock: true, state);

    private void Save(ref Utf8JsonReader r)
    {
        offset += (int)r.BytesConsumed;
        state = r.CurrentState;
    }

    private void Advance(ref Utf8JsonReader r)
    {
        if (!r.Read())
        {
            throw Fail("the data ends in the middle of an object", data.Length, null);
        }
    }

    private SerializedDataException Fail(string problem, int at, Exception? inner)
    {
        failed = true;
        var (line, column) = Where(at);
        return new SerializedDataException(problem, CurrentKey, line, column, inner: inner);
    }

    /// <summary>The 1-based line and byte column of a place in the data.</summary>
    internal (int Line, int Column) Where(int at) => Position(data.Span, at);

    internal static (int Line, int Column) Position(ReadOnlySpan<byte> bytes, int at)
    {
        at = Math.Clamp(at, 0, bytes.Length);
        var before = bytes[..at];
        var line = 1 + before.Count((byte)'\n');
        var lastBreak = before.LastIndexOf((byte)'\n');
        return (line, at - lastBreak);
    }
}
