using System.Text.Json;

namespace Pyramid.Services.Serialization.Values;

/// <summary>
/// The one serializer of every enumeration: a value by its name ("Loop"; several flags "A, B"). A name
/// the enumeration does not have, in any letter case but its own, is a fault.
/// </summary>
public sealed class EnumSerializer : ValueSerializer
{
    public override bool Handles(Type type) => type.IsEnum;

    public override void Write(Utf8JsonWriter json, object? value, SerializationContext context) =>
        json.WriteStringValue(((Enum)value!).ToString());

    public override object? Read(ref Utf8JsonReader json, Type type, SerializationContext context)
    {
        Expect(ref json, JsonTokenType.String, $"a name of {type.Name}");
        var text = json.GetString()!;
        if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, ignoreCase: false, out var value) && Defined(type, value))
        {
            return value;
        }

        throw new SerializedDataException($"'{text}' is not a value of {type.Name}");
    }

    private static bool Defined(Type type, object value)
    {
        if (Enum.IsDefined(type, value))
        {
            return true;
        }

        // Flags may combine: every bit must belong to a named value.
        if (type.IsDefined(typeof(FlagsAttribute), false))
        {
            var all = 0L;
            foreach (var v in Enum.GetValues(type))
            {
                all |= Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
            }

            return (Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) & ~all) == 0;
        }

        return false;
    }
}
