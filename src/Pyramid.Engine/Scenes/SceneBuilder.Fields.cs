/*
 * Turns the parsed value of a pending field into a typed object and stores it in the component by
 * reflection. AssignField finds the field and calls TryConvert, which picks a converter by field
 * type; lists and blocks call TryConvert again for their contents. The scene's objects must exist
 * by then, since references are resolved by path. Bad values are noted as errors instead of
 * thrown, so one build can report many mistakes, and a field that fails keeps the value it had.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Scenes;

// Setting component fields from scene values: one converter per field type, from a table.
public sealed partial class SceneBuilder
{
    private void AssignField(PendingField p)
    {
        var component = p.Component;
        var name = p.Field.Name;
        // "enabled" is set through the component's Enabled member and not through FieldSchema, so
        // it is dealt with before the lookup that refuses unknown names.
        if (name == "enabled")
        {
            if (TryBool(p.Field.Value, out var enabled))
            {
                component.Enabled = enabled;
            }
            else
            {
                Error(p, "expected true or false");
            }

            return;
        }

        var field = FieldSchema.Get(component.GetType(), name);
        if (field is null)
        {
            Error(p, $"'{component.KindName}' has no field '{name}'");
            return;
        }

        if (TryConvert(field.FieldType, p.Field.Value, p, out var value))
        {
            if (field.GetCustomAttribute<GreaterThanZeroAttribute>() is not null && !(Convert.ToDouble(value, CultureInfo.InvariantCulture) > 0))
            {
                Error(p, "must be greater than zero");
                return;
            }

            field.SetValue(component, value);
        }
    }

    /// <summary>
    /// An unquoted null clears a class-typed field without asking a converter; for a value type
    /// such as int it goes on to the converter, which refuses it as no number. A quoted "null" is
    /// ordinary text.
    /// </summary>
    private bool TryConvert(Type type, ValueNode node, PendingField where, out object? value)
    {
        value = null;
        if (node is AtomNode { IsNull: true } && !type.IsValueType)
        {
            return true;
        }

        return ConverterFor(type)(this, node, where, out value);
    }

    /// <summary>
    /// The builder is an argument because the converter tables are static and shared between
    /// builders, so a stored converter must not hold on to one.
    /// </summary>
    private delegate bool Converter(SceneBuilder builder, ValueNode node, PendingField where, out object? value);

    // Field types a scene writes directly. Any other type is matched by its shape (enum, reference,
    // list, block) the first time a scene sets a field of it, and the converter is kept for that type.
    private static readonly Dictionary<Type, Converter> Converters = new()
    {
        [typeof(string)] = static (b, n, w, out v) => b.ConvertText(n, w, out v),
        [typeof(bool)] = static (b, n, w, out v) => b.ConvertBool(n, w, out v),
        [typeof(int)] = static (b, n, w, out v) => b.ConvertNumber(typeof(int), n, w, out v),
        [typeof(float)] = static (b, n, w, out v) => b.ConvertNumber(typeof(float), n, w, out v),
        [typeof(double)] = static (b, n, w, out v) => b.ConvertNumber(typeof(double), n, w, out v),
        [typeof(Vector3)] = static (b, n, w, out v) => b.ConvertVector3(n, w, out v),
        [typeof(Vector2)] = static (b, n, w, out v) => b.ConvertVector2(n, w, out v),
        [typeof(Color)] = static (b, n, w, out v) => b.ConvertColor(n, w, out v),
        [typeof(float[])] = static (b, n, w, out v) => b.ConvertNumbers(n, w, out v),
        [typeof(AudioClip)] = static (b, n, w, out v) => b.ConvertClip(n, w, out v),
        [typeof(GameObject)] = static (b, n, w, out v) => b.ConvertReference(typeof(GameObject), n, w, out v),
        [typeof(EventBinding)] = static (b, n, w, out v) => b.TryBinding(n, w, out v),
    };

    /// <summary>
    /// Concurrent because a scene may be built on a worker thread. Two threads may both make a
    /// converter for one type; one is kept, and both behave alike.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Converter> ConvertersByShape = new();

    /// <summary>
    /// The table wins over the shape: float[] goes to ConvertNumbers and is written as plain
    /// numbers, while int[] has no entry and becomes a bracketed list through ConvertList.
    /// </summary>
    private static Converter ConverterFor(Type type) =>
        Converters.TryGetValue(type, out var converter) ? converter : ConvertersByShape.GetOrAdd(type, ConverterByShape);

    /// <summary>
    /// The order of tests matters. Components come before plain classes, or a field that refers to
    /// a component would be read as a block building a new one; lists come before them too, as List
    /// has a parameterless constructor and would pass the class test.
    /// </summary>
    private static Converter ConverterByShape(Type type)
    {
        if (type.IsEnum)
        {
            return (b, n, w, out v) => b.ConvertEnum(type, n, w, out v);
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return (b, n, w, out v) => b.ConvertReference(type, n, w, out v);
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            return (b, n, w, out v) => b.ConvertList(type, elementType, n, w, out v);
        }

        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            return (b, n, w, out v) => b.ConvertBlock(type, n, w, out v);
        }

        return (b, n, w, out v) => b.Fail(w, $"fields of type {type.Name} cannot be set from a scene", out v);
    }

    private bool ConvertText(ValueNode node, PendingField where, out object? value)
    {
        if (node is AtomNode a)
        {
            value = Substitute(a.Text, where);
            return true;
        }

        return Fail(where, "expected a text", out value);
    }

    private bool ConvertBool(ValueNode node, PendingField where, out object? value)
    {
        if (TryBool(node, out var b))
        {
            value = b;
            return true;
        }

        return Fail(where, "expected true or false", out value);
    }

    /// <summary>
    /// Parses as double for all three number types, then narrows: for an int field 1e3 gives 1000,
    /// 2.5 is refused as not whole, and 3000000000 is refused before the cast could overflow. A
    /// quoted "3" is text and fails.
    /// </summary>
    private bool ConvertNumber(Type type, ValueNode node, PendingField where, out object? value)
    {
        if (node is AtomNode { Quoted: false } n && double.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            if (!IsUsable(d) || (type == typeof(int) && d is < int.MinValue or > int.MaxValue))
            {
                return Fail(where, NotUsable(n.Text, type == typeof(int) ? "a whole number" : "a number"), out value);
            }

            if (type == typeof(int))
            {
                if (d != Math.Floor(d))
                {
                    return Fail(where, "expected a whole number", out value);
                }

                value = (int)d;
            }
            else
            {
                // The cast to object keeps a float boxed as float; without it both branches would
                // become double, which reflection refuses to store in a float field.
                value = type == typeof(float) ? (object)(float)d : d;
            }

            return true;
        }

        return Fail(where, "expected a number", out value);
    }

    /// <summary>
    /// Case is ignored and quotes make no difference, so water and "Water" both give a member named
    /// Water.
    /// </summary>
    private bool ConvertEnum(Type type, ValueNode node, PendingField where, out object? value)
    {
        if (node is AtomNode e && Enum.TryParse(type, e.Text, ignoreCase: true, out var parsed))
        {
            value = parsed;
            return true;
        }

        return Fail(where, $"expected one of {string.Join(", ", Enum.GetNames(type))}", out value);
    }

    private bool ConvertVector3(ValueNode node, PendingField where, out object? value)
    {
        if (TryVector(node, out var v))
        {
            value = v;
            return true;
        }

        return Fail(where, NumberProblem(node) ?? "expected three numbers", out value);
    }

    private bool ConvertVector2(ValueNode node, PendingField where, out object? value)
    {
        if (node is TupleNode { Items.Count: 2 } t && TryFloat(t.Items[0], out var x) && TryFloat(t.Items[1], out var y))
        {
            value = new Vector2(x, y);
            return true;
        }

        return Fail(where, NumberProblem(node) ?? "expected two numbers", out value);
    }

    private bool ConvertColor(ValueNode node, PendingField where, out object? value)
    {
        if (TryColor(node, out var color))
        {
            value = color;
            return true;
        }

        return Fail(where, NumberProblem(node) ?? "expected a colour: three or four numbers from 0 to 1, or #rrggbb", out value);
    }

    /// <summary>
    /// Accepts a tuple or one bare atom, so 0.5 gives an array of one element.
    /// </summary>
    private bool ConvertNumbers(ValueNode node, PendingField where, out object? value)
    {
        var items = node is TupleNode tuple ? tuple.Items : node is AtomNode single ? [single] : null;
        var numbers = new float[items?.Count ?? 0];
        for (var i = 0; items is not null && i < items.Count; i++)
        {
            if (!TryFloat(items[i], out numbers[i]))
            {
                // Null both ends the loop and marks the failure, which is why the loop condition
                // tests items before reading its Count.
                items = null;
            }
        }

        if (items is null)
        {
            return Fail(where, NumberProblem(node) ?? "expected numbers", out value);
        }

        value = numbers;
        return true;
    }

    private bool ConvertClip(ValueNode node, PendingField where, out object? value)
    {
        if (node is AtomNode clip)
        {
            value = AudioClip.Get(clip.Text);
            return true;
        }

        return Fail(where, "expected a clip name", out value);
    }

    // An object, or a component of it, named by path.
    private bool ConvertReference(Type type, ValueNode node, PendingField where, out object? value)
    {
        if (node is not AtomNode path)
        {
            return Fail(where, "expected a path to an object", out value);
        }

        // Substitute comes first so that "$name" is replaced before the search. The path is then
        // resolved with the object that holds the component as its starting point.
        var text = Substitute(path.Text, where);
        var target = ResolvePath(text, where.Component?.GameObject);
        if (target is null)
        {
            return Fail(where, $"'{path.Text}' names no object", out value);
        }

        NoteLookup(text, where, "the reference");

        if (type == typeof(GameObject))
        {
            value = target;
            return true;
        }

        // A field of a component type still names an object by path; the component is then looked
        // for on it, and an object without one is an error.
        value = target.GetComponent(type);
        return value is not null || Fail(where, $"'{target.Path}' has no {type.Name}", out value);
    }

    // Every item is converted, so a list with several bad items reports each of them at its own line.
    private bool ConvertList(Type type, Type elementType, ValueNode node, PendingField where, out object? value)
    {
        if (node is not ListNode list)
        {
            return Fail(where, "expected a list in [ ]", out value);
        }

        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var ok = true;
        foreach (var item in list.Items)
        {
            if (TryConvert(elementType, item, where with { Field = where.Field with { Line = item.Line } }, out var element))
            {
                items.Add(element);
            }
            else
            {
                ok = false;
            }
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            items.CopyTo(array, 0);
            value = array;
        }
        else
        {
            value = items;
        }

        // False if any item failed, so AssignField does not store the shortened list.
        return ok;
    }

    // A plain class written as a block of its own fields.
    private bool ConvertBlock(Type type, ValueNode node, PendingField where, out object? value)
    {
        if (node is not BlockNode block)
        {
            return Fail(where, $"expected a {type.Name} block in {{ }}", out value);
        }

        // The instance starts from its constructor's defaults, and a field the block leaves out
        // keeps them.
        var instance = Activator.CreateInstance(type)!;
        var ok = true;
        foreach (var f in block.Fields)
        {
            // Only the field changes; the component stays the owning one, so a reference inside
            // the block is still resolved from that component's object.
            var inner = where with { Field = f };
            var field = FieldSchema.Get(type, f.Name);
            if (field is null)
            {
                Error(inner, $"'{type.Name}' has no field '{f.Name}'");
                ok = false;
                continue;
            }

            if (TryConvert(field.FieldType, f.Value, inner, out var fieldValue))
            {
                field.SetValue(instance, fieldValue);
            }
            else
            {
                ok = false;
            }
        }

        value = instance;
        return ok;
    }
}
