/*
 * Reads, writes and lists the members of a live component through reflection, so a command can
 * name them without code for each component type. All lists them, Get and Set reach one by name
 * through Member, and Describe turns a value into text for printing. Set converts its text to the
 * member's type with Parse before it assigns anything. A name that matches no member, or text that
 * does not fit the type, ends in a ConsoleException.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;

namespace Pyramid.Engine.Console;

/// <summary>
/// A component's fields as the console reads and writes them, by the names the scene files use: its public
/// fields, "enabled", and properties written in scene style (a scroll bar's "value", an animator's "speed").
/// </summary>
public static class ComponentFields
{
    /// <summary>Every field and scene-named property with its value, fields first, in declaration order.</summary>
    public static IEnumerable<(string Name, object? Value)> All(Component component)
    {
        yield return ("enabled", component.Enabled);
        var type = component.GetType();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // A readonly field is skipped, so the fields listed are ones that can be assigned.
            if (!field.IsInitOnly)
            {
                yield return (field.Name, field.GetValue(component));
            }
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // A property needs a public setter, no index and a declaring type other than
            // Component. One whose scene name already belongs to a field is skipped: ClipAnimation
            // has both wrapMode and WrapMode, and only the field is listed.
            if (property.CanWrite && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0 && property.DeclaringType != typeof(Component)
                && FieldSchema.Get(type, SceneName(property.Name)) is null)
            {
                // Reading a property runs its getter, which may do work: ClipAnimation.Clip looks
                // up its default clip on the first read and keeps it.
                yield return (SceneName(property.Name), property.GetValue(component));
            }
        }
    }

    public static object? Get(Component component, string name) =>
        name == "enabled" ? component.Enabled : Member(component, name) switch
        {
            FieldInfo f => f.GetValue(component),
            PropertyInfo p => p.GetValue(component),
            _ => throw new ConsoleException($"'{component.KindName}' has no field '{name}'"),
        };

    public static void Set(World world, Component component, string name, string text)
    {
        if (name == "enabled")
        {
            // Parse returns a real bool or throws, so this cast never meets null; only the exact
            // texts "true" and "false" pass.
            component.Enabled = (bool)Parse(world, typeof(bool), text, name);
            return;
        }

        switch (Member(component, name))
        {
            case FieldInfo f:
                f.SetValue(component, Parse(world, f.FieldType, text, name));
                break;
            case PropertyInfo p:
                // Assigning a property runs its setter, so what is stored can differ from the
                // text: 3 written to an AudioListener's volume is clamped to 1.
                p.SetValue(component, Parse(world, p.PropertyType, text, name));
                break;
            default:
                throw new ConsoleException($"'{component.KindName}' has no field '{name}'");
        }
    }

    /// <summary>A value as the console prints it: references as object paths, lists comma-separated.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "none",
        string s => s,
        bool b => b ? "true" : "false",
        float f => GameConsole.Format(f),
        double d => GameConsole.Format((float)d),
        Vector3 v => GameConsole.Format(v),
        Vector2 v => $"{GameConsole.Format(v.X)} {GameConsole.Format(v.Y)}",
        Color c => $"{GameConsole.Format(c.R)} {GameConsole.Format(c.G)} {GameConsole.Format(c.B)} {GameConsole.Format(c.A)}",
        GameObject go => go.Path,
        Component c => c.GameObject.Path,
        EventBinding binding => $"{binding.target?.Path ?? "none"} {binding.component}.{binding.operation}{(binding.argument is null ? "" : " " + binding.argument)}",
        Audio.AudioClip clip => clip.Name,
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable list => string.Join(", ", list.Cast<object?>().Select(Describe)),
        _ => value.ToString() ?? "",
    };

    // A field by its name, else a property whose name is the scene's with a capital first letter.
    private static MemberInfo? Member(Component component, string name)
    {
        var type = component.GetType();
        // Fields are tried first, which keeps Get and Set on the same member that All lists when a
        // field and a property share a scene name.
        if (FieldSchema.Get(type, name) is { } field)
        {
            return field;
        }

        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.CanWrite && property.SetMethod!.IsPublic && property.GetIndexParameters().Length == 0 && SceneName(property.Name) == name)
            {
                return property;
            }
        }

        return null;
    }

    /// <summary>
    /// Only the first letter changes: PlayAutomatically becomes playAutomatically.
    /// </summary>
    private static string SceneName(string propertyName) =>
        propertyName.Length == 0 ? propertyName : char.ToLowerInvariant(propertyName[0]) + propertyName[1..];

    /// <summary>
    /// Each arm gives the value, or null when the text does not fit the type; an unknown object, a
    /// missing component or an unsupported type throws at once. Numbers are read with the invariant
    /// culture, so 0.5 means the same whatever the machine's settings.
    /// </summary>
    private static object Parse(World world, Type type, string text, string name)
    {
        // Only the vector and colour arms use these words. Empty entries are dropped, so extra
        // spaces between numbers do no harm. A colour of three numbers gets alpha 1, and any count
        // but 3 or 4 is passed on as -1, which no array length matches.
        var numbers = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        object? value = type switch
        {
            _ when type == typeof(string) => text,
            _ when type == typeof(bool) => text switch { "true" => true, "false" => false, _ => null },
            _ when type == typeof(int) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
            _ when type == typeof(long) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null,
            _ when type == typeof(float) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
            _ when type == typeof(double) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null,
            _ when type.IsEnum => Enum.TryParse(type, text, ignoreCase: true, out var e) ? e : null,
            _ when type == typeof(Vector3) => Floats(numbers, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null,
            _ when type == typeof(Vector2) => Floats(numbers, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : null,
            _ when type == typeof(Color) => Floats(numbers, numbers.Length is 3 or 4 ? numbers.Length : -1) is { } c ? new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f) : null,
            _ when type == typeof(Audio.AudioClip) => Audio.AudioClip.Get(text),
            _ when type == typeof(GameObject) => text == "none" ? null : world.FindByPath(text) ?? throw new ConsoleException($"unknown object '{text}'"),
            _ when typeof(Component).IsAssignableFrom(type) => text == "none" ? null : (world.FindByPath(text) ?? throw new ConsoleException($"unknown object '{text}'")).GetComponent(type)
                ?? throw new ConsoleException($"'{text}' has no {type.Name}"),
            _ => throw new ConsoleException($"'{name}' is a {type.Name}, which the console cannot set"),
        };

        // Null is a failure for value types and strings, but for an object or component it is the
        // result of "none", which clears the reference.
        if (value is null && (type.IsValueType || type == typeof(string)))
        {
            throw new ConsoleException($"'{text}' is not a value for '{name}' ({type.Name})");
        }

        return value!;
    }

    /// <summary>
    /// Gives exactly count numbers or null: "1 2" for a Vector3 is refused, not filled up with
    /// zero.
    /// </summary>
    private static float[]? Floats(string[] words, int count)
    {
        if (words.Length != count)
        {
            return null;
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                return null;
            }
        }

        return values;
    }
}
